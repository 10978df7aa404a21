using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>Geometry of a radial (pie) fill over a rectangle.</summary>
public static class UiRadialFill
{
    /// <summary>
    /// Builds the fan: centre, then rim points from the origin (0 bottom, 1 right, 2 top,
    /// 3 left) round by <paramref name="amount"/> of a turn. Returns the vertex count (0 when
    /// the amount is 0, at most 8). Texture coordinates cover <paramref name="source"/> of
    /// <paramref name="texture"/> (0 to 1 over the rectangle without one), v running down.
    /// </summary>
    public static int Build(Rect rect, Rect source, Texture2D? texture, float amount, int origin, bool clockwise, Span<Vector2> positions, Span<Vector2> texcoords)
    {
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0 || positions.Length < 8 || texcoords.Length < 8)
        {
            return 0;
        }
        float start = (((origin % 4) + 4) % 4) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        int n = 0;
        Emit(rect, source, texture, Vector2.Zero, positions, texcoords, ref n);
        Emit(rect, source, texture, Rim(start), positions, texcoords, ref n);
        // Corners of the square sit at 45 + 90k degrees; add those the sweep passes.
        float step = clockwise ? -90f : 90f;
        float corner = clockwise
            ? (MathF.Ceiling((start - 45f) / 90f) * 90f) + 45f - 90f
            : (MathF.Floor((start - 45f) / 90f) * 90f) + 45f + 90f;
        for (int i = 0; i < 4; i++, corner += step)
        {
            if (MathF.Abs(corner - start) >= MathF.Abs(sweep))
            {
                break;
            }
            Emit(rect, source, texture, Rim(corner), positions, texcoords, ref n);
        }
        Emit(rect, source, texture, Rim(start + sweep), positions, texcoords, ref n);
        return n;
    }

    // Where a ray from the centre at an angle meets the square [-1, 1]².
    private static Vector2 Rim(float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static void Emit(Rect rect, Rect source, Texture2D? texture, Vector2 q, Span<Vector2> positions, Span<Vector2> texcoords, ref int n)
    {
        float fx = (q.X + 1f) * 0.5f;
        float fy = (q.Y + 1f) * 0.5f;
        positions[n] = new Vector2(rect.x + (fx * rect.width), rect.y + (fy * rect.height));
        if (texture is null)
        {
            texcoords[n] = new Vector2(fx, 1f - fy);
        }
        else
        {
            texcoords[n] = new Vector2(
                (source.x + (fx * source.width)) / texture.width,
                (source.y + ((1f - fy) * source.height)) / texture.height);
        }
        n++;
    }
}
