using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Art.Procedural;

/// <summary>
/// The strips the avatar's tails are drawn with: u runs across the trail, v along it from the
/// avatar (0) to the end (1). Patterns are laid out in a frame squashed along the trail, so
/// stars and bubbles read round on a long, thin strip.
/// </summary>
public static class TailTextures
{
    public const int Width = 64;
    public const int Height = 256;

    /// <summary>How many trail widths long a trail is, roughly, at the game's speed.</summary>
    public const float Aspect = 12f;

    /// <summary>The look of a tail's strip.</summary>
    public enum Pattern
    {
        Beam,
        Squares,
        Smoke,
        Stars,
        Bling,
        Bubbles,
        Flame,
    }

    /// <summary>A strip: white shapes (tinted by the trail's colours), or rainbow coloured.</summary>
    public static Texture2D Draw(Pattern pattern, bool rainbow)
    {
        var canvas = new Canvas(Width, Height);
        canvas.PaintUv((u, v) =>
        {
            var p = new Vector2(u - 0.5f, v * Aspect);
            float a = Math.Clamp(Mask(pattern, p), 0, 1);
            if (a <= 0)
            {
                return Color.clear;
            }
            var c = pattern == Pattern.Flame ? FlameColour(v, u) : rainbow ? Rainbow(pattern == Pattern.Beam ? u : v * 2.5f) : Color.white;
            return c.WithAlpha(a);
        });
        return canvas.ToTexture("Tail/" + pattern + (rainbow ? "Rainbow" : ""));
    }

    private static float Mask(Pattern pattern, Vector2 p)
    {
        float core = MathF.Exp(-(p.X * p.X) / (0.045f * 0.045f * 4));
        switch (pattern)
        {
            case Pattern.Beam:
                return (0.85f * MathF.Exp(-(p.X * p.X) / 0.04f)) + (0.5f * core);
            case Pattern.Squares:
                return Shapes(p, 1.5f, 0, (q, i) => Box(Rotate(q, Vector2.Zero, i * 0.4f), Vector2.Zero, new Vector2(0.26f - (0.03f * (i % 3))), 0.04f)) + (0.25f * core);
            case Pattern.Smoke:
            {
                float n = Fbm((p.X + 0.5f) * 5, p.Y * 1.2f);
                float edge = 1 - SmoothStep(0.2f, 0.5f, MathF.Abs(p.X));
                return edge * SmoothStep(0.35f, 0.75f, n) * 0.9f;
            }
            case Pattern.Stars:
                return Shapes(p, 2.1f, 0.12f, (q, i) => Polygon(q, Star(Vector2.Zero, 0.34f - (0.04f * (i % 2)), 0.14f, 5))) + (0.3f * core);
            case Pattern.Bling:
            {
                float glint = Shapes(p, 1.3f, 0.24f, (q, i) => Polygon(q, Star(Vector2.Zero, 0.32f - (0.06f * (i % 3)), 0.06f, 4)));
                float dots = Shapes(p + new Vector2(0, 0.65f), 1.3f, 0.3f, (q, i) => Circle(q, Vector2.Zero, 0.05f));
                return glint + dots + (0.35f * core);
            }
            case Pattern.Bubbles:
                return Shapes(p, 1.1f, 0.2f, (q, i) =>
                {
                    float r = 0.14f + (0.05f * (i % 4));
                    return Union(Outline(Circle(q, Vector2.Zero, r), 0.035f), Circle(q, new Vector2(-0.35f * r, 0.35f * r), 0.04f));
                }) + Shapes(p, 1.1f, 0.2f, (q, i) => Circle(q, Vector2.Zero, 0.14f + (0.05f * (i % 4)))) * 0.18f;
            case Pattern.Flame:
            {
                float flicker = 0.75f + (0.25f * Fbm((p.X + 0.5f) * 6, p.Y * 2));
                float width = 0.5f * (1 - (0.5f * SmoothStep(0, Aspect, p.Y)));
                return (1 - SmoothStep(width * 0.4f, width, MathF.Abs(p.X))) * flicker;
            }
            default:
                return core;
        }
    }

    // A row of shapes spaced along the trail, each nudged across by a fixed pseudo-random amount.
    private static float Shapes(Vector2 p, float spacing, float jitter, Func<Vector2, int, float> shape)
    {
        int i = (int)MathF.Floor(p.Y / spacing);
        float best = 0;
        for (int k = i - 1; k <= i + 1; k++)
        {
            if (k < 0)
            {
                continue;
            }
            var centre = new Vector2(((Hash(k) * 2) - 1) * jitter, (k + 0.5f) * spacing);
            float d = shape(p - centre, k);
            float cover = Math.Clamp(0.5f - (d / 0.02f), 0, 1);
            best = MathF.Max(best, cover);
        }
        return best;
    }

    private static Color Rainbow(float t)
    {
        float h = t - MathF.Floor(t);
        return Color.HSVToRGB(h, 0.75f, 1f);
    }

    // White-hot at the nozzle, then blue, then a violet fade.
    private static Color FlameColour(float v, float u)
    {
        float heat = (1 - v) * (1 - (1.6f * MathF.Abs(u - 0.5f)));
        var hot = Color.white;
        var mid = ArtPalette.Hex("#5FD8FF");
        var cool = ArtPalette.Hex("#7A4DFF");
        return heat > 0.5f ? Color.Lerp(mid, hot, (heat - 0.5f) * 2) : Color.Lerp(cool, mid, heat * 2);
    }

    private static float Hash(int k)
    {
        uint x = unchecked((uint)k * 2654435761u) ^ 0x9E3779B9u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFF) / 65535f;
    }

    private static float Fbm(float x, float y) => Texels.Fbm<TrailLattice>(x, y, 2f);

    // The trail's noise keeps its own lattice hash: the shipped strips were painted with it.
    private readonly struct TrailLattice : Texels.ILattice
    {
        public static float At(int x, int y) => Hash((x * 73856093) ^ (y * 19349663));
    }
}
