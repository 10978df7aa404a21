/*
 * Paints the overlay icons on the CPU and returns them as textures. An icon method hands Draw a
 * texture name and a painting callback; Draw creates a UiRaster, runs the callback on it and
 * converts the result with ToTexture. Callbacks describe shapes as signed distance functions from
 * UiSdf, negative inside: Min joins shapes, Max with a negated distance cuts one from another, and
 * subtracting a number grows a shape and rounds its corners. Fill and Erase act at once in call
 * order, so later layers cover earlier ones and an erase cuts only what is already painted.
 * DrawCoin and DrawHeart take the caller's raster, so they can be part of a larger picture.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.UiSdf;

namespace Corvalune.Art.Procedural;

/// <summary>
/// The overlay's icons, drawn on a 100 × 100 design box (y down). Line icons share one
/// stroke weight and symbols (plus, close, tick) a heavier one; glyph icons are white so a
/// button or label tints them, while coin, life, star, trophy and crown carry their own
/// gold and red with a dark outline that keeps them readable on any background.
/// </summary>
public static class UiIcons
{
    /// <summary>Side of an icon texture, texels.</summary>
    public const int Size = 192;

    /// <summary>Stroke of the line icons, design units.</summary>
    public const float Stroke = 10f;

    /// <summary>Stroke of the symbol icons, design units.</summary>
    public const float SymbolStroke = 14f;

    /// <summary>
    /// Width of the dark edge in design units, about 6 texels at 192 texels per 100 units. It does
    /// not scale with the shape, so a small coin or heart gets a relatively thicker edge.
    /// </summary>
    private const float Outline = 3.2f;

    private static readonly Color White = Color.white;
    private static readonly Color GoldLight = new(1f, 0.93f, 0.6f);
    private static readonly Color Gold = new(1f, 0.79f, 0.22f);
    private static readonly Color GoldDeep = new(0.9f, 0.58f, 0.05f);
    private static readonly Color GoldDark = new(0.45f, 0.25f, 0f);
    private static readonly Color HeartLight = new(1f, 0.45f, 0.6f);
    private static readonly Color HeartDeep = new(0.88f, 0.07f, 0.28f);
    private static readonly Color HeartDark = new(0.42f, 0.02f, 0.13f);

    /// <summary>
    /// Centre of the 100 × 100 box that Draw sets up; the literal coordinates in the icons assume
    /// the same box.
    /// </summary>
    private static readonly Vector2 Mid = new(50f, 50f);

    /// <summary>A gold coin with a rim, an embossed star and a gloss.</summary>
    public static Texture2D Coin() => Draw("UI/Icons/Coin", r => DrawCoin(r, Mid, 46f));

    /// <summary>A red heart with a gloss.</summary>
    public static Texture2D Life() => Draw("UI/Icons/Life", r => DrawHeart(r, new Vector2(50f, 52f), new Vector2(46f, 42f)));

    /// <summary>A gold five-pointed star.</summary>
    public static Texture2D Star() => Draw("UI/Icons/Star", r =>
    {
        // The outline is built once here because the shape function runs again for every sampled
        // point.
        var v = StarOutline(new Vector2(50f, 53f), 47f, 20f);
        // The gradient starts at the upper tip, 53 - 47 = 6. The 1.5 grows the star and rounds its
        // tips.
        Outlined(r, p => Polygon(p, v) - 1.5f, VerticalGold(6f, 96f));
        r.Fill(p => Polygon(p, StarOutline(new Vector2(50f, 53f), 24f, 10f)), new Color(1f, 1f, 0.85f, 0.35f));
    });

    /// <summary>An eight-toothed gear with a hole.</summary>
    public static Texture2D Settings() => Draw("UI/Icons/Settings", r =>
    {
        r.Fill(p =>
        {
            float d = Circle(p, Mid, 31f);
            // Tooth i sits at i × 45° and is turned by the same angle, so its long side points
            // outwards. It reaches from radius 36 - 9 = 27 to 45, and starting inside the disc of
            // radius 31 leaves no gap at the root.
            for (int i = 0; i < 8; i++)
            {
                float angle = i * 45f;
                var c = PointOnCircle(Mid, 36f, angle);
                // Min keeps the result changing by no more than one unit per unit moved. UiRaster
                // relies on that when it skips or fully covers a whole 8-texel block from its
                // centre alone; a distance scaled up would lose parts of the shape.
                d = MathF.Min(d, RotatedBox(p, c, new Vector2(9f, 7.5f), angle, 3f));
            }
            return d;
        }, White);
        // Has to follow the fill. Erasing leaves clear texels, so the background shows through the
        // hole.
        r.Erase(p => Circle(p, Mid, 13f));
    });

    /// <summary>A speaker sending two sound waves.</summary>
    public static Texture2D SoundOn() => Draw("UI/Icons/SoundOn", r =>
    {
        Speaker(r, 0f);
        // Both sweeps are centred on 0°, pointing right: -48 to 48 and -52 to 52. With a stroke of
        // 10 the bands cover radii 12 to 22 and 28 to 38, which leaves 6 units clear between the
        // waves.
        r.Fill(p => MathF.Min(
            Arc(p, new Vector2(50f, 50f), 17f, -48f, 96f, Stroke),
            Arc(p, new Vector2(50f, 50f), 33f, -52f, 104f, Stroke)), White);
    });

    /// <summary>A speaker crossed out.</summary>
    public static Texture2D SoundOff() => Draw("UI/Icons/SoundOff", r =>
    {
        Speaker(r, 0f);
        r.Fill(p => MathF.Min(
            Line(p, new Vector2(64f, 36f), new Vector2(88f, 64f), Stroke),
            Line(p, new Vector2(88f, 36f), new Vector2(64f, 64f), Stroke)), White);
    });

    /// <summary>A phone shaking.</summary>
    public static Texture2D VibrationOn() => Draw("UI/Icons/VibrationOn", r =>
    {
        Phone(r);
        // With half a stroke of 5 added, the left bars cover x 0 to 10 and 12 to 22, and the phone
        // starts at 26. The right side mirrors this up to x 100, so a thicker stroke would close
        // the gaps and run out of the box.
        r.Fill(p => MathF.Min(
            MathF.Min(Line(p, new Vector2(17f, 38f), new Vector2(17f, 62f), Stroke), Line(p, new Vector2(5f, 44f), new Vector2(5f, 56f), Stroke)),
            MathF.Min(Line(p, new Vector2(83f, 38f), new Vector2(83f, 62f), Stroke), Line(p, new Vector2(95f, 44f), new Vector2(95f, 56f), Stroke))), White);
    });

    /// <summary>A phone with a slash through it.</summary>
    public static Texture2D VibrationOff() => Draw("UI/Icons/VibrationOff", r =>
    {
        Phone(r);
        var a = new Vector2(16f, 14f);
        var b = new Vector2(84f, 86f);
        // Cuts a 24-unit channel before the 10-unit slash is painted in it, leaving 7 clear units
        // on each side. In the reverse order the erase would remove the slash as well.
        r.Erase(p => Line(p, a, b, Stroke * 2.4f));
        r.Fill(p => Line(p, a, b, Stroke), White);
    });

    /// <summary>Two upright bars.</summary>
    public static Texture2D Pause() => Draw("UI/Icons/Pause", r => r.Fill(p => MathF.Min(
        Box(p, new Vector2(35f, 50f), new Vector2(8.5f, 29f), 4f),
        Box(p, new Vector2(65f, 50f), new Vector2(8.5f, 29f), 4f)), White));

    /// <summary>A rounded triangle pointing right.</summary>
    public static Texture2D Play() => Draw("UI/Icons/Play", r =>
    {
        var v = new[] { new Vector2(35f, 25f), new Vector2(35f, 75f), new Vector2(77f, 50f) };
        // Growing by 5 moves the flat left side from x 35 to 30 and the tip from 77 to 82, so the
        // visible triangle is larger than its corner points.
        r.Fill(p => Polygon(p, v) - 5f, White);
    });

    /// <summary>A house: roof, walls and a door.</summary>
    public static Texture2D Home() => Draw("UI/Icons/Home", r =>
    {
        r.Fill(p => MathF.Min(
            Polyline(p, Stroke, new Vector2(12f, 50f), new Vector2(50f, 15f), new Vector2(88f, 50f)),
            Polyline(p, Stroke, new Vector2(25f, 44f), new Vector2(25f, 85f), new Vector2(75f, 85f), new Vector2(75f, 44f))), White);
        // The door is solid white inside the hollow walls. It ends at y 86, within the floor
        // stroke of 80 to 90, so the two merge.
        r.Fill(p => Box(p, new Vector2(50f, 72f), new Vector2(9f, 14f), 3f), White);
    });

    /// <summary>A circular arrow going round clockwise.</summary>
    public static Texture2D Retry() => Draw("UI/Icons/Retry", r =>
    {
        var centre = new Vector2(50f, 53f);
        const float radius = 31f;
        const float start = -40f;
        const float sweep = 275f;
        // The arc stops 12° before the arrowhead's anchor, about 6.5 units along the circle. Its
        // round cap adds 5, so it ends under the head and does not poke out past it.
        r.Fill(p => Arc(p, centre, radius, start, sweep - 12f, Stroke), White);
        var tip = PointOnCircle(centre, radius, start + sweep);
        float t = (start + sweep) * MathF.PI / 180f;
        // Derivative of (cos t, sin t): the direction of travel as the angle grows, which is
        // clockwise on screen because y points down. The head therefore follows the curve if start
        // or sweep changes; across is the outward radius.
        var along = new Vector2(-MathF.Sin(t), MathF.Cos(t));
        var across = new Vector2(MathF.Cos(t), MathF.Sin(t));
        var head = new[] { tip + (along * 14f), tip - (along * 8f) + (across * 16f), tip - (along * 8f) - (across * 16f) };
        r.Fill(p => Polygon(p, head) - 2f, White);
    });

    /// <summary>A shopping cart.</summary>
    public static Texture2D Shop() => Draw("UI/Icons/Shop", r =>
    {
        r.Fill(p => Polyline(p, Stroke, new Vector2(6f, 20f), new Vector2(19f, 20f), new Vector2(30f, 66f), new Vector2(78f, 66f)), White);
        var basket = new[] { new Vector2(24f, 31f), new Vector2(90f, 31f), new Vector2(80f, 61f), new Vector2(32f, 61f) };
        // Grown by 3, the basket reaches down to y 64 and overlaps the frame stroke, which covers
        // 61 to 71.
        r.Fill(p => Polygon(p, basket) - 3f, White);
        r.Fill(p => MathF.Min(Circle(p, new Vector2(36f, 82f), 8f), Circle(p, new Vector2(72f, 82f), 8f)), White);
    });

    /// <summary>A painter's palette with four paint dots.</summary>
    public static Texture2D Skin() => Draw("UI/Icons/Skin", r =>
    {
        // Max with the negated circle subtracts it, biting a notch through the lower right edge.
        // The corner radius of 38 must stay within the smaller half size, 40.
        r.Fill(p => MathF.Max(Box(p, Mid, new Vector2(45f, 40f), 38f), -Circle(p, new Vector2(74f, 72f), 17f)), White);
        r.Erase(p => MathF.Min(
            MathF.Min(Circle(p, new Vector2(24f, 50f), 7.5f), Circle(p, new Vector2(33f, 29f), 7.5f)),
            MathF.Min(Circle(p, new Vector2(55f, 22f), 7.5f), Circle(p, new Vector2(75f, 34f), 7.5f))));
        r.Erase(p => Circle(p, new Vector2(44f, 68f), 8.5f));
    });

    /// <summary>A chevron pointing left.</summary>
    public static Texture2D ArrowLeft() => Draw("UI/Icons/ArrowLeft", r =>
        r.Fill(p => Polyline(p, SymbolStroke, new Vector2(62f, 16f), new Vector2(30f, 50f), new Vector2(62f, 84f)), White));

    /// <summary>A chevron pointing right.</summary>
    public static Texture2D ArrowRight() => Draw("UI/Icons/ArrowRight", r =>
        r.Fill(p => Polyline(p, SymbolStroke, new Vector2(38f, 16f), new Vector2(70f, 50f), new Vector2(38f, 84f)), White));

    /// <summary>A cross.</summary>
    public static Texture2D Close() => Draw("UI/Icons/Close", r => r.Fill(p => MathF.Min(
        Line(p, new Vector2(24f, 24f), new Vector2(76f, 76f), SymbolStroke),
        Line(p, new Vector2(76f, 24f), new Vector2(24f, 76f), SymbolStroke)), White));

    /// <summary>A padlock with a keyhole.</summary>
    public static Texture2D Lock() => Draw("UI/Icons/Lock", r =>
    {
        // Starting at 180° and sweeping 180° passes through 270°, which is up, so this is the
        // upper half circle. It ends at (33, 36) and (67, 36), where the two legs take over and
        // run down into the body, whose top is at y 44.
        r.Fill(p => MathF.Min(
            Arc(p, new Vector2(50f, 36f), 17f, 180f, 180f, Stroke),
            MathF.Min(Line(p, new Vector2(33f, 36f), new Vector2(33f, 50f), Stroke), Line(p, new Vector2(67f, 36f), new Vector2(67f, 50f), Stroke))), White);
        r.Fill(p => Box(p, new Vector2(50f, 67f), new Vector2(30f, 23f), 8f), White);
        r.Erase(p => MathF.Min(Circle(p, new Vector2(50f, 62f), 6.5f), Box(p, new Vector2(50f, 72f), new Vector2(3f, 9f), 3f)));
    });

    /// <summary>A check mark.</summary>
    public static Texture2D Tick() => Draw("UI/Icons/Tick", r =>
        r.Fill(p => Polyline(p, SymbolStroke, new Vector2(18f, 52f), new Vector2(40f, 74f), new Vector2(83f, 29f)), White));

    /// <summary>A screen with a play mark: watch an advertisement.</summary>
    public static Texture2D Ad() => Draw("UI/Icons/Ad", r =>
    {
        // The absolute distance turns the filled box into a frame centred on its edge: half a
        // stroke outwards and half inwards, so the half size runs from 35 × 24 to 45 × 34.
        r.Fill(p => MathF.Abs(Box(p, new Vector2(50f, 47f), new Vector2(40f, 29f), 10f)) - (Stroke / 2f), White);
        r.Fill(p => Line(p, new Vector2(34f, 88f), new Vector2(66f, 88f), Stroke), White);
        var v = new[] { new Vector2(42f, 35f), new Vector2(42f, 59f), new Vector2(63f, 47f) };
        r.Fill(p => Polygon(p, v) - 2.5f, White);
    });

    /// <summary>A plus sign.</summary>
    public static Texture2D Plus() => Draw("UI/Icons/Plus", r => r.Fill(p => MathF.Min(
        Line(p, new Vector2(50f, 20f), new Vector2(50f, 80f), SymbolStroke),
        Line(p, new Vector2(20f, 50f), new Vector2(80f, 50f), SymbolStroke)), White));

    /// <summary>A gold cup on a stand: the best score.</summary>
    public static Texture2D Trophy() => Draw("UI/Icons/Trophy", r =>
    {
        Func<Vector2, float> shape = p =>
        {
            // Cuts off everything above y 14, turning the circle, which spans y -6 to 50, into a
            // bowl with a flat rim.
            float bowl = MathF.Max(Circle(p, new Vector2(50f, 22f), 28f), -Box(p, new Vector2(50f, 0f), new Vector2(40f, 14f)));
            // Angles from 90° to 270° give the left half of a circle and from -90° to 90° the
            // right half, so both handles bulge outwards.
            float handles = MathF.Min(
                Arc(p, new Vector2(24f, 32f), 11f, 90f, 180f, 6.5f),
                Arc(p, new Vector2(76f, 32f), 11f, -90f, 180f, 6.5f));
            float stem = Box(p, new Vector2(50f, 62f), new Vector2(6f, 10f), 1f);
            float foot = Box(p, new Vector2(50f, 75f), new Vector2(17f, 5f), 2.5f);
            float plinth = Box(p, new Vector2(50f, 87f), new Vector2(25f, 7f), 3f);
            return MathF.Min(MathF.Min(bowl, handles), MathF.Min(stem, MathF.Min(foot, plinth)));
        };
        Outlined(r, shape, VerticalGold(8f, 95f));
        r.Fill(p => Polygon(p, StarOutline(new Vector2(50f, 31f), 12f, 5f)), new Color(1f, 0.98f, 0.8f, 0.8f));
    });

    /// <summary>A gold crown.</summary>
    public static Texture2D Crown() => Draw("UI/Icons/Crown", r =>
    {
        var v = new[]
        {
            new Vector2(10f, 30f), new Vector2(31f, 52f), new Vector2(50f, 20f), new Vector2(69f, 52f),
            new Vector2(90f, 30f), new Vector2(82f, 78f), new Vector2(18f, 78f),
        };
        // Inside a union, Min gives the depth within the deepest single part, not the distance to
        // the merged edge. Where parts barely overlap, the outline colour stays visible between
        // them: the body ends at y 80 and the band starts at 79, so at 79.5 the depth is only 0.5,
        // less than Outline.
        Outlined(r, p => MathF.Min(
            MathF.Min(Polygon(p, v) - 2f, Box(p, new Vector2(50f, 84f), new Vector2(33f, 5f), 2.5f)),
            MathF.Min(Circle(p, new Vector2(10f, 27f), 6f), MathF.Min(Circle(p, new Vector2(50f, 16f), 6f), Circle(p, new Vector2(90f, 27f), 6f)))), VerticalGold(10f, 90f));
        r.Fill(p => Circle(p, new Vector2(50f, 62f), 6f), new Color(1f, 0.3f, 0.5f));
    });

    /// <summary>An upward arrow in a ring: a new version.</summary>
    public static Texture2D Update() => Draw("UI/Icons/Update", r => r.Fill(p => MathF.Min(
        Ring(p, Mid, 41f, Stroke),
        MathF.Min(
            Line(p, new Vector2(50f, 70f), new Vector2(50f, 32f), Stroke),
            Polyline(p, Stroke, new Vector2(34f, 46f), new Vector2(50f, 30f), new Vector2(66f, 46f)))), White));

    /// <summary>A power mark: a ring open at the top with a bar through the gap.</summary>
    public static Texture2D Power() => Draw("UI/Icons/Power", r => r.Fill(p => MathF.Min(
        Arc(p, new Vector2(50f, 55f), 31f, 305f, 290f, SymbolStroke),
        Line(p, new Vector2(50f, 14f), new Vector2(50f, 50f), SymbolStroke)), White));

    /// <summary>Draws a coin centred at <paramref name="c"/> (shared by the shop's coin piles).</summary>
    public static void DrawCoin(UiRaster r, Vector2 c, float radius)
    {
        // All layers share one gradient scale over the whole coin, 0 at its top and 1 at its
        // bottom. The face, at 0.66 of the radius, therefore uses only about 0.17 to 0.83 of its
        // colour range.
        float top = c.Y - radius;
        float span = radius * 2f;
        r.Fill(p => Circle(p, c, radius), GoldDark);
        // The rim darkens downwards while the two discs inside it lighten downwards, and this
        // contrast sets the face apart from the rim. The rim shows only while radius - Outline
        // exceeds 0.72 × radius, that is for radii above about 11.4.
        r.Fill(p => Circle(p, c, radius - Outline), p => Color.Lerp(GoldLight, GoldDeep, (p.Y - top) / span));
        r.Fill(p => Circle(p, c, radius * 0.72f), p => Color.Lerp(GoldDeep, Gold, (p.Y - top) / span));
        r.Fill(p => Circle(p, c, radius * 0.66f), p => Color.Lerp(Gold, GoldLight, (p.Y - top) / span));
        // An engraved star: a light edge below a darker star reads as cut into the face.
        var star = StarOutline(c + new Vector2(0f, radius * 0.02f), radius * 0.44f, radius * 0.19f);
        // Moving the sampled point up moves the star down, by 2.3 units at radius 46. The darker
        // star painted next hides all but that lower sliver.
        r.Fill(p => Polygon(p - new Vector2(0f, radius * 0.05f), star) - (radius * 0.02f), GoldLight);
        r.Fill(p => Polygon(p, star) - (radius * 0.02f), p => Color.Lerp(GoldDeep, new Color(0.95f, 0.66f, 0.12f), (p.Y - top) / span));
        // From 195° to 255° is the upper left of the rim, so the gloss sits there.
        r.Fill(p => Arc(p, c, radius * 0.86f, 195f, 60f, radius * 0.08f), new Color(1f, 1f, 1f, 0.7f));
    }

    /// <summary>Draws a heart fitted in a box (shared by the shop's life picture).</summary>
    public static void DrawHeart(UiRaster r, Vector2 centre, Vector2 halfSize)
    {
        // HeartOutline keeps the curve's proportions and fits the tighter side, so the heart may
        // not fill the box in the other direction. The gradient below runs over the box, not over
        // the fitted outline.
        var v = HeartOutline(centre, halfSize);
        float top = centre.Y - halfSize.Y;
        float span = halfSize.Y * 2f;
        r.Fill(p => Polygon(p, v), HeartDark);
        r.Fill(p => Polygon(p, v) + Outline, p => Color.Lerp(HeartLight, HeartDeep, (p.Y - top) / span));
        var gloss = centre + new Vector2(-halfSize.X * 0.45f, -halfSize.Y * 0.45f);
        // A negative angle turns the box anticlockwise on screen, along the left lobe. The corner
        // radius equals the half height, which makes the ends fully round.
        r.Fill(p => RotatedBox(p, gloss, new Vector2(halfSize.X * 0.2f, halfSize.Y * 0.09f), -40f, halfSize.Y * 0.09f), new Color(1f, 1f, 1f, 0.65f));
    }

    /// <summary>A dark outline around a shape painted inside.</summary>
    private static void Outlined(UiRaster r, Func<Vector2, float> shape, Func<Vector2, Color> paint)
    {
        // The full shape is painted dark, then the same shape shrunk by Outline is painted over
        // it. A part thinner than twice Outline, 6.4 units, keeps little or no inner colour. The
        // shape is evaluated in both passes, so it must give the same answer for the same point.
        r.Fill(shape, GoldDark);
        r.Fill(p => shape(p) + Outline, paint);
    }

    /// <summary>
    /// Blends from GoldLight at y = top to GoldDeep at y = bottom; with 6 and 96, y 51 is the
    /// halfway mix. The two values must differ, since their difference is the divisor.
    /// </summary>
    private static Func<Vector2, Color> VerticalGold(float top, float bottom)
        => p => Color.Lerp(GoldLight, GoldDeep, (p.Y - top) / (bottom - top));

    /// <summary>
    /// Shifts the speaker sideways by dx; both callers pass 0. Grown by 3, its right edge is then
    /// at x 49, which the waves and the cross are placed against.
    /// </summary>
    private static void Speaker(UiRaster r, float dx)
    {
        var v = new[]
        {
            new Vector2(11f + dx, 37f), new Vector2(26f + dx, 37f), new Vector2(46f + dx, 19f),
            new Vector2(46f + dx, 81f), new Vector2(26f + dx, 63f), new Vector2(11f + dx, 63f),
        };
        r.Fill(p => Polygon(p, v) - 3f, White);
    }

    private static void Phone(UiRaster r)
    {
        // The frame reaches half a stroke beyond the box, so the phone covers x 26 to 74 and y 12
        // to 88. The vibration bars depend on that width.
        r.Fill(p => MathF.Abs(Box(p, Mid, new Vector2(19f, 33f), 8f)) - (Stroke / 2f), White);
        r.Fill(p => Line(p, new Vector2(45f, 72f), new Vector2(55f, 72f), Stroke * 0.8f), White);
    }

    /// <summary>
    /// Each call paints from scratch and returns a new texture; nothing is cached here. The square
    /// design box matches the square texture, as the UiRaster constructor throws when the aspect
    /// ratios differ.
    /// </summary>
    private static Texture2D Draw(string name, Action<UiRaster> paint)
    {
        var r = new UiRaster(Size, Size, 100f, 100f);
        paint(r);
        return r.ToTexture(name);
    }
}
