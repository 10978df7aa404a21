using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>Small rectangle helpers the overlay needs beside <see cref="Rect"/>.</summary>
public static class UiRectMath
{
    /// <summary>Width and height as a vector.</summary>
    public static Vector2 Size(this Rect r) => new(r.width, r.height);

    /// <summary>The overlap of two rectangles (empty, at the nearer edge, when they do not meet).</summary>
    public static Rect Intersect(this Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x);
        float y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width);
        float y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>True when the rectangles share some area.</summary>
    public static bool Overlaps(this Rect a, Rect b)
        => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
