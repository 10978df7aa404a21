using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Signed distances to the shapes the overlay sprites are made of: negative inside, in
/// design units (y down). Angles are degrees with 0 pointing right and 90 pointing down.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class UiSdf
{
    /// <summary>A disc.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Sdf.Circle(p, centre, radius);

    /// <summary>A band of <paramref name="thickness"/> centred on a circle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness)
        => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness / 2f);

    /// <summary>A box with rounded corners (<paramref name="radius"/> no more than the smaller half size).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(Vector2 p, Vector2 centre, Vector2 halfSize, float radius = 0f) => Sdf.Box(p, centre, halfSize, radius);

    /// <summary>A box turned by <paramref name="degrees"/> about its centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RotatedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float degrees, float radius = 0f)
    {
        float t = -degrees * MathF.PI / 180f;
        var d = p - centre;
        var local = new Vector2((d.X * MathF.Cos(t)) - (d.Y * MathF.Sin(t)), (d.X * MathF.Sin(t)) + (d.Y * MathF.Cos(t)));
        return Box(local, Vector2.Zero, halfSize, radius);
    }

    /// <summary>A line from a to b with round caps, <paramref name="width"/> thick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Line(Vector2 p, Vector2 from, Vector2 to, float width) => SegmentDistance(p, from, to) - (width / 2f);

    /// <summary>Connected lines through the points, with round joins and caps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polyline(Vector2 p, float width, params Vector2[] points)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            d = MathF.Min(d, SegmentDistance(p, points[i], points[i + 1]));
        }
        return d - (width / 2f);
    }

    /// <summary>
    /// An arc of a circle with round caps, <paramref name="width"/> thick, from
    /// <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/> (positive: clockwise on screen).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Arc(Vector2 p, Vector2 centre, float radius, float startDegrees, float sweepDegrees, float width)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float from = sweepDegrees >= 0 ? startDegrees : startDegrees + sweepDegrees;
        float sweep = MathF.Abs(sweepDegrees);
        float rel = (((angle - from) % 360f) + 360f) % 360f;
        if (rel <= sweep)
        {
            return MathF.Abs(d.Length() - radius) - (width / 2f);
        }
        var a = PointOnCircle(centre, radius, from);
        var b = PointOnCircle(centre, radius, from + sweep);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (width / 2f);
    }

    /// <summary>A closed polygon (any simple outline, either winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, Vector2[] v) => Sdf.Polygon(p, v);

    /// <summary>The point at an angle on a circle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 PointOnCircle(Vector2 centre, float radius, float degrees)
    {
        float t = degrees * MathF.PI / 180f;
        return centre + (new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius);
    }

    /// <summary>A regular star: <paramref name="points"/> tips, the first pointing up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] StarOutline(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = PointOnCircle(centre, i % 2 == 0 ? outer : inner, -90f + (i * 180f / points));
        }
        return v;
    }

    /// <summary>A heart fitted to a box (centre and half size), from the classic parametric curve.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] HeartOutline(Vector2 centre, Vector2 halfSize, int samples = 120)
    {
        var raw = new Vector2[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = i * 2f * MathF.PI / samples;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = -((13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t));
            raw[i] = new Vector2(x, y);
        }
        // The curve spans x -16..16 and y about -12..17 (y down); fit it into the box.
        var min = raw.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = raw.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        var mid = (min + max) / 2f;
        var k = halfSize * 2f / (max - min);
        float f = MathF.Min(k.X, k.Y);
        for (int i = 0; i < samples; i++)
        {
            raw[i] = centre + ((raw[i] - mid) * f);
        }
        return raw;
    }

    /// <summary>Distance from a point to a segment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float len = Vector2.Dot(ba, ba);
        float h = len > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
        return (pa - (ba * h)).Length();
    }
}
