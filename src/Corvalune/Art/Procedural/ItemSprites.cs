using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Item and switch pictures: each colour has its own shape (1 circle, 2 triangle, 3 square,
/// 4 diamond) filled with that colour, and each skin its own white glyph on top.
/// </summary>
public static class ItemSprites
{
    public const int Size = 128;

    /// <summary>Texels per world unit of the item sprites (a sprite is 1.28 units across).</summary>
    public const float PixelsPerUnit = 100f;

    private static readonly Vector2[] Triangle = RegularPolygon(new Vector2(0, -0.1f), 0.8f, 3, MathF.PI / 2);
    private static readonly Vector2[] Diamond = RegularPolygon(Vector2.Zero, 0.84f, 4, MathF.PI / 2);
    private static readonly Vector2[] Fallback = Star(Vector2.Zero, 0.86f, 0.42f, 5);

    /// <summary>The outline of a colour's shape in the unit square.</summary>
    public static Func<Vector2, float> ShapeOf(int colour) => colour switch
    {
        1 => p => Circle(p, Vector2.Zero, 0.74f),
        2 => p => Polygon(p, Triangle) - 0.07f,
        3 => p => Box(p, Vector2.Zero, new Vector2(0.64f, 0.64f), 0.14f),
        4 => p => Polygon(p, Diamond) - 0.05f,
        _ => p => Polygon(p, Fallback) - 0.03f,
    };

    /// <summary>The picture of an item of a skin and colour.</summary>
    public static Texture2D Draw(string skin, int colour) => Draw(skin, colour, Size);

    /// <summary>The picture of an item of a skin and colour, <paramref name="size"/> texels square.</summary>
    public static Texture2D Draw(string skin, int colour, int size)
    {
        var c = ArtPalette.Item(colour);
        var shape = ShapeOf(colour);
        var motif = Framed(ItemMotifs.For(skin), colour);
        var canvas = new Canvas(size, size);
        Body(canvas, shape, c);
        canvas.Fill(p => motif(p) - 0.045f, ArtPalette.Darken(c, 0.6f).WithAlpha(0.85f));
        canvas.Fill(motif, ArtPalette.Lighten(c, 0.86f));
        canvas.Fill(p => Intersect(shape(p) + 0.1f, Ellipse(p, new Vector2(-0.18f, 0.42f), new Vector2(0.42f, 0.16f))), Color.white.WithAlpha(0.22f));
        return canvas.ToTexture(skin + "/Skin" + colour);
    }

    /// <summary>An item's sprite, 1.28 units across.</summary>
    public static Sprite Create(string skin, int colour) => new(Draw(skin, colour), "Skin" + colour, PixelsPerUnit);

    /// <summary>The core of a colour switch: a ring of the colour's shape around a turn arrow; colour 0 is the rainbow random switch.</summary>
    public static Texture2D DrawSwitch(int colour)
    {
        var canvas = new Canvas(Size, Size);
        Func<Vector2, float> ring = colour == 0 ? p => Outline(Circle(p, Vector2.Zero, 0.66f), 0.1f) : p => Outline(ShapeOf(colour)(p) + 0.06f, 0.1f);
        Func<Vector2, Color> paint = colour == 0 ? Rainbow : _ => ArtPalette.Item(colour);
        canvas.Glow(ring, (colour == 0 ? Color.white : ArtPalette.Item(colour)).WithAlpha(0.7f), 0.07f);
        canvas.Fill(ring, p => ArtPalette.Lighten(paint(p), 0.15f));
        Func<Vector2, float> glyph = colour == 0 ? Question : TurnArrow;
        // The triangle's middle sits low and is narrow: a smaller glyph, lowered, fits inside it.
        var (scale, offset) = colour == 2 ? (0.5f, new Vector2(0, -0.16f)) : (0.62f, Vector2.Zero);
        Func<Vector2, float> framed = p => glyph((p - offset) / scale) * scale;
        canvas.Fill(p => framed(p) - 0.04f, new Color(0, 0, 0, 0.55f));
        canvas.Fill(framed, Color.white);
        return canvas.ToTexture(colour == 0 ? "SwitchRandom" : "Switch" + colour);
    }

    /// <summary>A soft round halo, white in the middle, for additive glows.</summary>
    public static Texture2D DrawGlow(int size = 64)
    {
        var canvas = new Canvas(size, size);
        canvas.Paint(p =>
        {
            float r = p.Length();
            float a = MathF.Pow(Math.Clamp(1 - r, 0, 1), 2.2f);
            return Color.white.WithAlpha(a);
        });
        return canvas.ToTexture("Glow");
    }

    /// <summary>A soft white ring with a bright rim, tinted by whoever draws it: the mark of what ended a run.</summary>
    public static Texture2D DrawRing(int size = 128)
    {
        var canvas = new Canvas(size, size);
        canvas.Paint(p =>
        {
            float d = MathF.Abs(p.Length() - 0.78f);
            float rim = Math.Clamp(1 - (d / 0.07f), 0, 1);
            float halo = MathF.Pow(Math.Clamp(1 - (d / 0.22f), 0, 1), 2f) * 0.5f;
            return Color.white.WithAlpha(MathF.Max(rim, halo));
        });
        return canvas.ToTexture("Ring");
    }

    private static void Body(Canvas canvas, Func<Vector2, float> shape, Color c)
    {
        canvas.Glow(shape, c.WithAlpha(0.75f), 0.06f);
        var light = ArtPalette.Lighten(c, 0.5f);
        canvas.Fill(shape, p => Color.Lerp(light, c, Math.Clamp(Vector2.Distance(p, new Vector2(-0.25f, 0.3f)) / 1.1f, 0, 1)));
        canvas.Fill(p => Intersect(shape(p), -(shape(p) + 0.07f)), ArtPalette.Darken(c, 0.45f));
        canvas.Fill(p => Outline(shape(p) + 0.1f, 0.008f), ArtPalette.Lighten(c, 0.7f).WithAlpha(0.55f));
    }

    private static Func<Vector2, float> Framed(Func<Vector2, float> motif, int colour)
    {
        var (scale, offset) = colour switch
        {
            2 => (0.36f, new Vector2(0, -0.22f)),
            4 => (0.38f, Vector2.Zero),
            _ => (0.45f, Vector2.Zero),
        };
        return p => motif((p - offset) / scale) * scale;
    }

    private static Color Rainbow(Vector2 p)
    {
        float a = (MathF.Atan2(p.Y, p.X) / (2 * MathF.PI)) + 0.5f;
        return ArtPalette.Item(1 + Math.Clamp((int)(a * 4), 0, 3));
    }

    private static float Question(Vector2 q)
    {
        var c = new Vector2(0, 0.32f);
        float arc = Outline(Circle(q, c, 0.34f), 0.11f);
        if (q.X < 0 && q.Y < c.Y)
        {
            arc = MathF.Max(arc, 0.05f + MathF.Min(-q.X, c.Y - q.Y));
        }
        float stem = Segment(q, new Vector2(0, -0.02f), new Vector2(0, -0.3f), 0.11f);
        return Union(Union(arc, stem), Circle(q, new Vector2(0, -0.66f), 0.13f));
    }

    private static float TurnArrow(Vector2 q)
    {
        const float radius = 0.52f;
        const float from = 1.35f;
        const float to = 0.15f + (2 * MathF.PI);
        float arc = Arc(q, radius, from, to, 0.12f);
        var end = new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        var ahead = new Vector2(MathF.Sin(from), -MathF.Cos(from));
        var outward = Vector2.Normalize(end);
        Vector2[] head = { end + (outward * 0.27f), end - (outward * 0.27f), end + (ahead * 0.34f) };
        return Union(arc, Polygon(q, head));
    }

    // A thick arc of a circle from angle "from" to "to" (radians, counter-clockwise), round ends.
    private static float Arc(Vector2 q, float radius, float from, float to, float halfWidth)
    {
        float a = MathF.Atan2(q.Y, q.X);
        while (a < from)
        {
            a += 2 * MathF.PI;
        }
        if (a <= to)
        {
            return MathF.Abs(q.Length() - radius) - halfWidth;
        }
        var p0 = new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        var p1 = new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
        return MathF.Min(Vector2.Distance(q, p0), Vector2.Distance(q, p1)) - halfWidth;
    }
}
