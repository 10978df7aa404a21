using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Road tops: one square tile of the road (u across from the left edge, v forward), dark with
/// glowing edges and the skin's pattern in the planet's colours. Skins ending in "_tsp" are see-through.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class RoadTextures
{
    public const int Size = 128;

    /// <summary>World units one tile covers, across and along the road.</summary>
    public const float TileUnits = 7f;

    private static readonly float[] LaneCentres = { 1.1f, 2.7f, 4.3f, 5.9f };
    private static readonly float[] Dividers = { 1.9f, 3.5f, 5.1f };

    /// <summary>True for the see-through skins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsSeeThrough(string skin) => skin.EndsWith("_tsp", StringComparison.Ordinal);

    /// <summary>The tile of a road skin in a palette.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Draw(string skin, RoadPalette palette)
    {
        bool seeThrough = IsSeeThrough(skin);
        var pattern = PatternOf(skin);
        float aa = TileUnits / Size;
        var canvas = new Canvas(Size, Size);
        canvas.PaintUv((u, v) =>
        {
            float x = u * TileUnits;
            float y = v * TileUnits;
            float centre = MathF.Abs(u - 0.5f) * 2;
            var c = Color.Lerp(palette.baseLight, palette.baseDark, centre * centre);
            c = c.WithAlpha(seeThrough ? 0.38f : 1f);
            // A faint seam every tile gives a sense of speed.
            c = Texels.Over(c, palette.accent.WithAlpha(0.07f * Cover(MathF.Abs(y - 0.05f) - 0.04f, aa)));
            c = Texels.Over(c, palette.pattern.WithAlpha((seeThrough ? 0.95f : 0.65f) * Cover(pattern(new Vector2(x, y)), aa)));
            float edge = MathF.Min(x, TileUnits - x);
            c = Texels.Over(c, palette.accent.WithAlpha(0.55f * MathF.Exp(-edge / 0.35f)));
            c = Texels.Over(c, ArtPalette.Lighten(palette.accent, 0.35f).WithAlpha(Cover(MathF.Abs(edge - 0.16f) - 0.07f, aa)));
            return c;
        });
        return canvas.ToTexture(skin, repeat: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Func<Vector2, float> PatternOf(string skin) => skin.Replace("_tsp", "", StringComparison.Ordinal) switch
    {
        "Road_Ball" => p => Lanes(p, q => Circle(q, Vector2.Zero, 0.34f)),
        "Road_Triangle" => p => Lanes(p, q => Polygon(q, Chevron) - 0.02f),
        "Road_Runway" => Runway,
        "Road_Arrow" => p => Lanes(p, q => Polygon(q, Arrow)),
        "Road_Hive" => Hive,
        "Road_Dot" => p => Cells(p, 0.8f, q => Circle(q, Vector2.Zero, 0.11f)),
        "Road_Wave" => p => Dividers.Min(d => MathF.Abs(p.X - d - (0.28f * MathF.Sin(p.Y * 2 * MathF.PI / TileUnits))) - 0.05f),
        "Road_Line" => p => MathF.Abs(((p.X + 0.2f) % 0.8f) - 0.4f) - 0.035f,
        "Road_Saw" => p => Dividers.Min(d => MathF.Abs(p.X - d - (0.5f * Saw(p.Y / 1.75f))) - 0.05f),
        "Road_Window" => p => Lanes(p, q => Outline(Box(q, Vector2.Zero, new Vector2(0.55f, 1.2f), 0.25f), 0.05f)),
        _ => p => Dividers.Min(d => Box(p, new Vector2(d, 2.2f), new Vector2(0.035f, 1.5f), 0.03f)),
    };

    private static readonly Vector2[] Chevron = { new(-0.5f, -0.35f), new(0, 0.25f), new(0.5f, -0.35f), new(0.5f, 0.05f), new(0, 0.65f), new(-0.5f, 0.05f) };
    private static readonly Vector2[] Arrow = { new(-0.18f, -0.8f), new(0.18f, -0.8f), new(0.18f, 0.1f), new(0.45f, 0.1f), new(0, 0.8f), new(-0.45f, 0.1f), new(-0.18f, 0.1f) };

    // One motif in the middle of every lane, half way along the tile, pointing forward (+y).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Lanes(Vector2 p, Func<Vector2, float> motif)
    {
        float best = float.MaxValue;
        foreach (float lane in LaneCentres)
        {
            best = MathF.Min(best, motif(new Vector2(p.X - lane, p.Y - (TileUnits / 2))));
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cells(Vector2 p, float pitch, Func<Vector2, float> motif)
    {
        var q = new Vector2(Mod(p.X - 0.1f, pitch) - (pitch / 2), Mod(p.Y, pitch * 1.25f) - (pitch * 0.625f));
        return motif(q);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Runway(Vector2 p)
    {
        float centre = Box(p, new Vector2(3.5f, 3.5f), new Vector2(0.08f, 1.6f), 0.02f);
        float keysLeft = Box(new Vector2(Mod(p.X - 0.5f, 0.42f), p.Y), new Vector2(0.21f, 0.9f), new Vector2(0.1f, 0.7f), 0.02f);
        bool nearEdge = p.X > 0.45f && p.X < 1.75f || p.X > TileUnits - 1.75f && p.X < TileUnits - 0.45f;
        float keys = nearEdge ? keysLeft : float.MaxValue;
        float sides = Dividers.Where((_, i) => i != 1).Min(d => MathF.Abs(p.X - d) - 0.03f);
        return MathF.Min(MathF.Min(centre, keys), sides);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hive(Vector2 p)
    {
        // Pointy-top honeycomb whose rows repeat four times per tile, so the tile joins its neighbours.
        float size = TileUnits / (4 * MathF.Sqrt(3));
        var s = new Vector2(1, MathF.Sqrt(3));
        var g = p / size;
        var c1 = new Vector2(MathF.Floor(g.X / s.X) + 0.5f, MathF.Floor(g.Y / s.Y) + 0.5f);
        var c2 = new Vector2(MathF.Floor((g.X - 0.5f) / s.X) + 0.5f, MathF.Floor((g.Y - 1) / s.Y) + 0.5f);
        var h1 = g - (c1 * s);
        var h2 = g - ((c2 + new Vector2(0.5f)) * s);
        var h = Vector2.Abs(h1.LengthSquared() < h2.LengthSquared() ? h1 : h2);
        float hex = MathF.Max(Vector2.Dot(h, s * 0.5f), h.X);
        return (MathF.Abs(hex - 0.5f) * size) - 0.045f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Saw(float t) => (MathF.Abs((Mod(t, 1) * 2) - 1) * 2) - 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Mod(float a, float m) => a - (m * MathF.Floor(a / m));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cover(float d, float aa) => Math.Clamp(0.5f - (d / aa), 0, 1);
}
