/*
 * Paints the avatar's pictures from distance functions, which are negative inside a shape and
 * positive outside, with y pointing up and the canvas running from -1 to 1. A picture is built in
 * layers, each over the last: a halo, a dark rim, the skin's own details and finally the emblem of
 * the colour. The outline of a skin and its detailed painting are written separately but repeat
 * the same shapes, so a change to one usually needs the same change in the other. Each call draws
 * on a new canvas and keeps nothing afterwards, which lets the paint cache run it on worker
 * threads; callers do the caching.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Art.Procedural;

/// <summary>
/// The avatar's pictures: a bright body per skin, haloed in the avatar's colour, carrying the
/// colour's own shape as its core (1 circle, 2 triangle, 3 square, 4 diamond, as on the items).
/// </summary>
public static class AvatarSprites
{
    /// <summary>
    /// Texels along each side of the in-game picture. PixelsPerUnit is derived from it (160 / 1.75
    /// is about 91.4), so changing it alters the detail and not the size in the world.
    /// </summary>
    public const int Size = 160;

    /// <summary>Texels per world unit: a picture is 1.75 units across.</summary>
    public const float PixelsPerUnit = Size / 1.75f;

    /// <summary>The body fills this share of the picture, so its halo fits inside.</summary>
    public const float BodyZoom = 0.74f;

    /// <summary>
    /// Corners are listed in order round the shape, in body units. BodyOf subtracts a small margin
    /// from the distance, which grows the shape and rounds its corners.
    /// </summary>
    private static readonly Vector2[] RockOutline =
    {
        new(-0.82f, -0.18f), new(-0.7f, 0.38f), new(-0.3f, 0.74f), new(0.28f, 0.7f), new(0.76f, 0.36f),
        new(0.84f, -0.22f), new(0.42f, -0.72f), new(-0.2f, -0.8f), new(-0.66f, -0.58f),
    };

    private static readonly Vector2[] ShieldOutline = { new(-0.7f, 0.72f), new(0.7f, 0.72f), new(0.7f, 0.02f), new(0, -0.86f), new(-0.7f, 0.02f) };
    private static readonly Vector2[] DeltaOutline = { new(0, 0.9f), new(0.88f, -0.56f), new(0.34f, -0.4f), new(0, -0.66f), new(-0.34f, -0.4f), new(-0.88f, -0.56f) };
    private static readonly Vector2[] HatOutline = { new(-0.66f, -0.46f), new(0.66f, -0.46f), new(0.3f, 0.36f), new(0.62f, 0.6f), new(0.12f, 0.72f), new(-0.16f, 0.3f) };
    private static readonly Vector2[] FinLeft = { new(-0.24f, -0.2f), new(-0.7f, -0.72f), new(-0.2f, -0.6f) };
    /// <summary>
    /// FinLeft mirrored point by point; change both together. Mirroring reverses the direction of
    /// the corners, so Polygon has to accept either winding.
    /// </summary>
    private static readonly Vector2[] FinRight = { new(0.24f, -0.2f), new(0.7f, -0.72f), new(0.2f, -0.6f) };
    /// <summary>
    /// Built once, because the nut's distance function reads it for each texel.
    /// </summary>
    private static readonly Vector2[] Hexagon = RegularPolygon(Vector2.Zero, 0.86f, 6, 0);

    private static readonly Color Silver = ArtPalette.Hex("#D6DEEE");
    private static readonly Color Steel = ArtPalette.Hex("#8E9BB5");
    private static readonly Color Ink = ArtPalette.Hex("#141628");

    /// <summary>The player skins of the shop's player tab.</summary>
    public static readonly string[] Skins =
    {
        "UFO_V2", "Battery_V2", "Stone", "UFO_V3", "Planet", "Gear_Wheel",
        "Nut", "Spaceship", "Shield", "Spaceship_V3", "Xmas_Hat", "Xmas_Ball",
    };

    /// <summary>Where on a skin's picture the colour's shape sits, and how large it is (unit space).</summary>
    public static (Vector2 centre, float scale) EmblemOf(string skin) => skin switch
    {
        "UFO_V2" => (new Vector2(0, 0.12f), 0.3f),
        "UFO_V3" => (new Vector2(0, 0.14f), 0.26f),
        "Battery_V2" => (new Vector2(0, -0.12f), 0.34f),
        "Spaceship" => (new Vector2(0, 0.18f), 0.22f),
        "Shield" => (new Vector2(0, 0.06f), 0.36f),
        "Spaceship_V3" => (new Vector2(0, -0.02f), 0.26f),
        "Xmas_Hat" => (new Vector2(-0.04f, -0.06f), 0.26f),
        "Xmas_Ball" => (new Vector2(0, -0.12f), 0.34f),
        _ => (Vector2.Zero, 0.36f),
    };

    /// <summary>The avatar's picture for a skin and colour.</summary>
    public static Texture2D Draw(string skin, int colour) => Draw(skin, colour, Size);

    /// <summary>The avatar's picture for a skin and colour, <paramref name="size"/> texels square (shop icons are larger).</summary>
    public static Texture2D Draw(string skin, int colour, int size)
    {
        // The same colour as the matching item on the road, so the avatar and what it may collect
        // look alike.
        var c = ArtPalette.Item(colour);
        // Shapes are given in body units and land smaller on the canvas: a point at 0.9 is drawn
        // at 0.9 * 0.74 = 0.67, which leaves the outer third for the halo.
        var canvas = new Board(new Canvas(size, size), BodyZoom);
        var body = BodyOf(skin);
        canvas.Glow(body, c.WithAlpha(0.9f), 0.05f);
        // Grown past the body so that a dark rim stays visible round the details painted next. At
        // 160 texels, or 80 per canvas unit, it is 0.035 * 0.74 * 80, about 2 texels wide.
        canvas.Fill(p => body(p) - 0.035f, Ink.WithAlpha(0.9f));
        Paint(canvas, skin, c);
        // Painted last so that no detail of the skin covers the shape that tells the colour.
        Emblem(canvas, skin, colour);
        return canvas.inner.ToTexture("Skins/" + skin + "/Skin" + colour);
    }

    /// <summary>The avatar's sprite for a skin and colour, 1.5 units across.</summary>
    public static Sprite Create(string skin, int colour) => new(Draw(skin, colour), "Skin" + colour, PixelsPerUnit);

    /// <summary>A soft dark oval for the avatar's shadow on the road.</summary>
    public static Sprite Shadow()
    {
        // Painted round; the avatar prefab stretches it to 1.5 by 1.2 to make the oval.
        var canvas = new Canvas(64, 64);
        canvas.Paint(p =>
        {
            // Alpha falls from 0.6 at the centre to about 0.2 at half the radius and 0 at the rim.
            // The clamp keeps the corners, where r exceeds 1, from raising a negative number to a
            // power.
            float r = p.Length();
            return Color.black.WithAlpha(0.6f * MathF.Pow(Math.Clamp(1 - r, 0, 1), 1.6f));
        });
        return new Sprite(canvas.ToTexture("AvatarShadow"), "AvatarShadow", 64);
    }

    /// <summary>A white round glow for additive halos.</summary>
    public static Texture2D Glow()
    {
        var canvas = new Canvas(64, 64);
        // White, so the material using it supplies the colour. Half way out the alpha is 0.25, and
        // it reaches 0 at the border so no square edge shows.
        canvas.Paint(p => Color.white.WithAlpha(MathF.Pow(Math.Clamp(1 - p.Length(), 0, 1), 2f)));
        return canvas.ToTexture("AvatarGlow");
    }

    /// <summary>The outline of a skin's body.</summary>
    public static Func<Vector2, float> BodyOf(string skin) => skin switch
    {
        "UFO_V2" => p => Union(Ellipse(p, new Vector2(0, -0.16f), new Vector2(0.94f, 0.32f)), Dome(p, new Vector2(0, 0.0f), 0.48f, -0.18f)),
        "UFO_V3" => p => Union(Union(Ellipse(p, new Vector2(0, -0.1f), new Vector2(0.96f, 0.22f)), Dome(p, new Vector2(0, 0.04f), 0.38f, -0.1f)), Ellipse(p, new Vector2(0, -0.34f), new Vector2(0.36f, 0.16f))),
        "Battery_V2" => p => Union(Box(p, new Vector2(0, -0.1f), new Vector2(0.44f, 0.72f), 0.14f), Box(p, new Vector2(0, 0.7f), new Vector2(0.18f, 0.1f), 0.04f)),
        "Stone" => p => Polygon(p, RockOutline) - 0.05f,
        "Planet" => p => Union(Circle(p, Vector2.Zero, 0.6f), Outline(Ellipse(Rotate(p, Vector2.Zero, 0.3f), Vector2.Zero, new Vector2(0.96f, 0.24f)), 0.06f)),
        "Gear_Wheel" => Gear,
        "Nut" => p => Polygon(p, Hexagon) - 0.04f,
        "Spaceship" => p => Union(Union(Ellipse(p, new Vector2(0, 0.04f), new Vector2(0.32f, 0.84f)), Polygon(p, FinLeft) - 0.04f), Polygon(p, FinRight) - 0.04f),
        "Shield" => p => Polygon(p, ShieldOutline) - 0.06f,
        "Spaceship_V3" => p => Polygon(p, DeltaOutline) - 0.04f,
        "Xmas_Hat" => p => Union(Union(Polygon(p, HatOutline) - 0.04f, Box(p, new Vector2(0, -0.5f), new Vector2(0.76f, 0.16f), 0.14f)), Circle(p, new Vector2(0.62f, 0.62f), 0.18f)),
        "Xmas_Ball" => p => Union(Union(Circle(p, new Vector2(0, -0.12f), 0.68f), Box(p, new Vector2(0, 0.62f), new Vector2(0.2f, 0.12f), 0.04f)), Outline(Circle(p, new Vector2(0, 0.82f), 0.1f), 0.035f)),
        _ => p => Circle(p, Vector2.Zero, 0.8f),
    };

    /// <summary>
    /// A circle cut flat from below: the second term is negative only above the floor. With centre
    /// 0, radius 0.48 and floor -0.18, the dome spans heights -0.18 to 0.48.
    /// </summary>
    private static float Dome(Vector2 p, Vector2 c, float r, float floor) => Intersect(Circle(p, c, r), floor - p.Y);

    private static float Gear(Vector2 p)
    {
        // Teeth run from about 0.54 to 0.86 from the centre, so each starts inside this disc and
        // no gap opens between them.
        float d = Circle(p, Vector2.Zero, 0.62f);
        for (int i = 0; i < 10; i++)
        {
            // Ten teeth, 36 degrees apart. The point is turned instead of the tooth, so one box on
            // the x axis serves for all.
            float a = i * MathF.PI / 5;
            var q = Rotate(p, Vector2.Zero, -a);
            d = Union(d, Box(q, new Vector2(0.7f, 0), new Vector2(0.16f, 0.11f), 0.03f));
        }
        return d;
    }

    // Shading towards a light at the top left.
    private static Func<Vector2, Color> Lit(Color baseColor, float spread = 1.3f)
    {
        // Worked out before the lambda, which runs for each texel.
        var light = ArtPalette.Lighten(baseColor, 0.55f);
        var dark = ArtPalette.Darken(baseColor, 0.35f);
        return p =>
        {
            // Distance from the light, scaled so that the plain colour falls at half the spread
            // and the dark one at the full spread. With 1.3, the picture's centre is 0.57 away,
            // giving t = 0.44, slightly lighter than the base. A smaller spread darkens sooner.
            float t = Math.Clamp(Vector2.Distance(p, new Vector2(-0.35f, 0.45f)) / spread, 0, 1);
            return t < 0.5f ? Color.Lerp(light, baseColor, t * 2) : Color.Lerp(baseColor, dark, (t - 0.5f) * 2);
        };
    }

    /// <summary>
    /// Cuts the highlight to the body shrunk by 0.06, so it never touches the edge.
    /// </summary>
    private static void Sheen(Board canvas, Func<Vector2, float> body, Vector2 centre, Vector2 radii)
        => canvas.Fill(p => Intersect(body(p) + 0.06f, Ellipse(p, centre, radii)), Color.white.WithAlpha(0.3f));

    /// <summary>
    /// Fills cover those before them, so the order within a case decides what lies in front. Parts
    /// are filled one by one because each has its own colour, but together they should cover the
    /// outline from BodyOf, or the dark rim layer shows through.
    /// </summary>
    private static void Paint(Board canvas, string skin, Color c)
    {
        var body = BodyOf(skin);
        var glass = ArtPalette.Lighten(c, 0.35f).WithAlpha(0.95f);
        switch (skin)
        {
            case "UFO_V2":
                canvas.Fill(p => Ellipse(p, new Vector2(0, -0.16f), new Vector2(0.94f, 0.32f)), Lit(Silver));
                // Adding 0.12 shrinks the hull, and Outline keeps a thin line there, a little
                // inside the edge.
                canvas.Fill(p => Outline(Ellipse(p, new Vector2(0, -0.16f), new Vector2(0.94f, 0.32f)) + 0.12f, 0.025f), ArtPalette.Darken(c, 0.2f));
                canvas.Fill(p => Dome(p, Vector2.Zero, 0.48f, -0.18f), Lit(glass, 1f));
                for (int i = -3; i <= 3; i++)
                {
                    // Seven lamps from x = -0.72 to 0.72. The outermost sit 0.045 higher than the
                    // middle one to follow the hull's curve; the even ones are white and the odd
                    // ones tinted.
                    var at = new Vector2(i * 0.24f, -0.26f + (MathF.Abs(i) * 0.015f));
                    canvas.Fill(p => Circle(p, at, 0.055f), i % 2 == 0 ? Color.white : ArtPalette.Lighten(c, 0.4f));
                }
                Sheen(canvas, body, new Vector2(-0.2f, 0.3f), new Vector2(0.16f, 0.1f));
                break;
            case "UFO_V3":
                // The pod goes first because the hull overlaps its top, between heights -0.32 and
                // -0.18.
                canvas.Fill(p => Ellipse(p, new Vector2(0, -0.34f), new Vector2(0.36f, 0.16f)), ArtPalette.Lighten(c, 0.3f));
                canvas.Fill(p => Ellipse(p, new Vector2(0, -0.1f), new Vector2(0.96f, 0.22f)), Lit(Steel));
                // Tints the hull only above height -0.12 and leaves bare steel below.
                canvas.Fill(p => Intersect(Ellipse(p, new Vector2(0, -0.1f), new Vector2(0.96f, 0.22f)), -p.Y - 0.12f), ArtPalette.Darken(c, 0.1f));
                canvas.Fill(p => Dome(p, new Vector2(0, 0.04f), 0.38f, -0.1f), Lit(glass, 0.9f));
                // The antennae and their tips are not in BodyOf, so they get no rim or halo of
                // their own.
                canvas.Fill(p => Union(Segment(p, new Vector2(-0.2f, 0.36f), new Vector2(-0.36f, 0.62f), 0.02f), Segment(p, new Vector2(0.2f, 0.36f), new Vector2(0.36f, 0.62f), 0.02f)), Silver);
                canvas.Fill(p => Union(Circle(p, new Vector2(-0.36f, 0.64f), 0.05f), Circle(p, new Vector2(0.36f, 0.64f), 0.05f)), ArtPalette.Lighten(c, 0.5f));
                Sheen(canvas, body, new Vector2(-0.16f, 0.28f), new Vector2(0.12f, 0.08f));
                break;
            case "Battery_V2":
                canvas.Fill(body, Lit(Silver));
                canvas.Fill(p => Box(p, new Vector2(0, -0.24f), new Vector2(0.34f, 0.5f), 0.08f), Lit(c, 1f));
                for (int i = 0; i < 3; i++)
                {
                    // With the offset below, the lines fall at heights 0.48, 0.26 and 0.04; the
                    // middle one lies on the top edge of the coloured charge.
                    float y = 0.22f - (i * 0.22f);
                    canvas.Fill(p => Box(p, new Vector2(0, y + 0.26f), new Vector2(0.3f, 0.015f)), Ink.WithAlpha(0.25f));
                }
                canvas.Fill(p => Box(p, new Vector2(0.3f, 0.42f), new Vector2(0.05f, 0.12f), 0.02f), Color.white.WithAlpha(0.7f));
                Sheen(canvas, body, new Vector2(-0.24f, 0.3f), new Vector2(0.1f, 0.3f));
                break;
            case "Stone":
                canvas.Fill(body, Lit(ArtPalette.Hex("#8C7D72"), 1.5f));
                canvas.Fill(p => Union(Union(Segment(p, new Vector2(-0.62f, 0.2f), new Vector2(-0.2f, 0.02f), 0.035f), Segment(p, new Vector2(0.2f, -0.1f), new Vector2(0.6f, -0.4f), 0.035f)), Segment(p, new Vector2(0.1f, 0.32f), new Vector2(0.36f, 0.6f), 0.03f)), ArtPalette.Lighten(c, 0.2f));
                canvas.Fill(p => Union(Circle(p, new Vector2(-0.5f, -0.42f), 0.08f), Circle(p, new Vector2(0.5f, 0.22f), 0.06f)), ArtPalette.Darken(ArtPalette.Hex("#8C7D72"), 0.4f));
                // A dark disc under the emblem, to set the colour's shape off from the stone.
                canvas.Fill(p => Circle(p, Vector2.Zero, 0.44f), ArtPalette.Darken(c, 0.55f));
                break;
            case "Planet":
                canvas.Fill(p => Circle(p, Vector2.Zero, 0.6f), p =>
                {
                    // Wavy bands between 0 and 1, slightly tilted by the x term. They darken the
                    // surface by at most 35 percent.
                    float band = 0.5f + (0.5f * MathF.Sin((p.Y * 9) + (p.X * 2)));
                    return Color.Lerp(Lit(ArtPalette.Darken(c, 0.25f), 1.1f)(p), ArtPalette.Darken(c, 0.5f), band * 0.35f);
                });
                // The ring's far half hides behind the planet.
                canvas.Fill(p => Intersect(Outline(Ellipse(Rotate(p, Vector2.Zero, 0.3f), Vector2.Zero, new Vector2(0.96f, 0.24f)), 0.06f), Union(Rotate(p, Vector2.Zero, 0.3f).Y, -Circle(p, Vector2.Zero, 0.6f))), ArtPalette.GoldLight);
                Sheen(canvas, body, new Vector2(-0.24f, 0.3f), new Vector2(0.14f, 0.1f));
                break;
            case "Gear_Wheel":
                canvas.Fill(body, Lit(Steel, 1.4f));
                canvas.Fill(p => Outline(Circle(p, Vector2.Zero, 0.5f), 0.03f), ArtPalette.Darken(Steel, 0.4f));
                canvas.Fill(p => Circle(p, Vector2.Zero, 0.44f), ArtPalette.Darken(c, 0.5f));
                for (int i = 0; i < 6; i++)
                {
                    // Six bolts, 60 degrees apart. Their outer edge is at 0.595, within the
                    // wheel's 0.62 disc, so none reaches into the gaps between teeth.
                    var at = new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3)) * 0.56f;
                    canvas.Fill(p => Circle(p, at, 0.035f), Silver);
                }
                break;
            case "Nut":
                canvas.Fill(body, Lit(ArtPalette.Hex("#C7B37A"), 1.4f));
                // The body is grown by 0.04 and this line shrunk by 0.16, so it runs about 0.2
                // inside the edge.
                canvas.Fill(p => Outline(Polygon(p, Hexagon) + 0.16f, 0.02f), ArtPalette.Hex("#8A7440"));
                canvas.Fill(p => Circle(p, Vector2.Zero, 0.46f), ArtPalette.Darken(c, 0.6f));
                canvas.Fill(p => Outline(Circle(p, Vector2.Zero, 0.46f), 0.025f), ArtPalette.Lighten(c, 0.3f));
                break;
            case "Spaceship":
                // The flame reaches down to -1.14, below the body outline, and so has no rim.
                // After the zoom that is -0.84, still on the canvas. The hull painted later covers
                // its top.
                canvas.Fill(p => Ellipse(p, new Vector2(0, -0.9f), new Vector2(0.16f, 0.24f)), ArtPalette.Lighten(c, 0.4f).WithAlpha(0.9f));
                canvas.Fill(p => Union(Polygon(p, FinLeft) - 0.04f, Polygon(p, FinRight) - 0.04f), Lit(c, 1.2f));
                canvas.Fill(p => Ellipse(p, new Vector2(0, 0.04f), new Vector2(0.32f, 0.84f)), Lit(Silver, 1.2f));
                // Repeats the hull and keeps what lies above height 0.56, which makes the nose
                // cone.
                canvas.Fill(p => Intersect(Ellipse(p, new Vector2(0, 0.04f), new Vector2(0.32f, 0.84f)), 0.56f - p.Y), Color.Lerp(Silver, c, 0.7f));
                // Shares its centre with this skin's entry in EmblemOf; move both together.
                canvas.Fill(p => Circle(p, new Vector2(0, 0.18f), 0.24f), ArtPalette.Darken(c, 0.55f));
                break;
            case "Shield":
                canvas.Fill(body, Lit(Silver));
                // The body is grown by 0.06 and this panel shrunk by 0.08, which leaves a silver
                // border about 0.14 wide.
                canvas.Fill(p => Polygon(p, ShieldOutline) + 0.08f, Lit(ArtPalette.Darken(c, 0.35f), 1.2f));
                Sheen(canvas, body, new Vector2(-0.3f, 0.42f), new Vector2(0.18f, 0.1f));
                break;
            case "Spaceship_V3":
                canvas.Fill(body, Lit(Steel, 1.3f));
                // A stripe 0.12 wide down the middle, held 0.02 inside the hull.
                canvas.Fill(p => Intersect(Polygon(p, DeltaOutline) + 0.02f, MathF.Abs(p.X) - 0.06f), ArtPalette.Lighten(c, 0.2f));
                canvas.Fill(p => Union(Circle(p, new Vector2(-0.34f, -0.46f), 0.08f), Circle(p, new Vector2(0.34f, -0.46f), 0.08f)), ArtPalette.Lighten(c, 0.5f));
                canvas.Fill(p => Circle(p, new Vector2(0, -0.02f), 0.3f), ArtPalette.Darken(c, 0.55f));
                canvas.Fill(p => Ellipse(p, new Vector2(0, 0.42f), new Vector2(0.09f, 0.18f)), Lit(glass, 0.5f));
                break;
            case "Xmas_Hat":
                canvas.Fill(p => Polygon(p, HatOutline) - 0.04f, Lit(ArtPalette.Darken(c, 0.2f), 1.2f));
                // Painted over the lower edge of the hat, so the brim hides where they meet.
                canvas.Fill(p => Box(p, new Vector2(0, -0.5f), new Vector2(0.76f, 0.16f), 0.14f), Lit(Color.white, 1.6f));
                canvas.Fill(p => Circle(p, new Vector2(0.62f, 0.62f), 0.18f), Lit(Color.white, 0.8f));
                break;
            case "Xmas_Ball":
                canvas.Fill(p => Circle(p, new Vector2(0, -0.12f), 0.68f), Lit(ArtPalette.Darken(c, 0.15f), 1.2f));
                // A gold band between heights 0.21 and 0.31, clipped to the ball.
                canvas.Fill(p => Intersect(Circle(p, new Vector2(0, -0.12f), 0.68f), MathF.Abs(p.Y - 0.26f) - 0.05f), ArtPalette.GoldLight);
                canvas.Fill(p => Box(p, new Vector2(0, 0.62f), new Vector2(0.2f, 0.12f), 0.04f), Lit(ArtPalette.Gold, 0.6f));
                canvas.Fill(p => Outline(Circle(p, new Vector2(0, 0.82f), 0.1f), 0.035f), ArtPalette.Gold);
                Sheen(canvas, body, new Vector2(-0.3f, 0.18f), new Vector2(0.16f, 0.1f));
                break;
            default:
                // An unknown skin name gives a plain lit disc, matching the fallback outline in
                // BodyOf, rather than an error.
                canvas.Fill(body, Lit(c));
                break;
        }
    }

    // The colour's shape: a dark rim, then the colour, lit from the top left.
    private static void Emblem(Board canvas, string skin, int colour)
    {
        var (centre, scale) = EmblemOf(skin);
        var shape = ItemSprites.ShapeOf(colour);
        // Dividing the point shrinks the shape, and multiplying the result turns the distance back
        // into body units. Without that, at scale 0.3 the 0.035 rim below would be only about 0.01
        // wide.
        Func<Vector2, float> at = p => shape((p - centre) / scale) * scale;
        var c = ArtPalette.Item(colour);
        canvas.Glow(at, ArtPalette.Lighten(c, 0.3f).WithAlpha(0.8f), 0.03f);
        canvas.Fill(p => at(p) - 0.035f, Ink);
        // Lightest up and to the left of the emblem's centre, reaching the full colour 1.4 scales
        // away from there, so the shading looks alike at each size.
        canvas.Fill(at, p => Color.Lerp(ArtPalette.Lighten(c, 0.55f), c, Math.Clamp(Vector2.Distance(p, centre + new Vector2(-0.3f, 0.3f) * scale) / (1.4f * scale), 0, 1)));
        // A faint white line inside the edge; its inset follows the scale, 0.043 at scale 0.36.
        canvas.Fill(p => Outline(at(p) + (0.12f * scale), 0.012f), Color.white.WithAlpha(0.6f));
    }

    /// <summary>A canvas seen through a zoom: shapes are given in body units and drawn smaller.</summary>
    private sealed class Board
    {
        /// <summary>
        /// Canvas units per body unit. Points are divided by it, so it must not be zero.
        /// </summary>
        private readonly float zoom;

        public Board(Canvas inner, float zoom)
        {
            this.inner = inner;
            this.zoom = zoom;
        }

        public Canvas inner { get; }

        /// <summary>
        /// The point goes into body units for the shape, and the distance comes back in canvas
        /// units, which is what the inner canvas works in.
        /// </summary>
        public void Fill(Func<Vector2, float> shape, Color color) => inner.Fill(p => shape(p / zoom) * zoom, color);

        /// <summary>
        /// The shader also gets body units, so the light and the bands stay in place on the body
        /// whatever the zoom.
        /// </summary>
        public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> shader) => inner.Fill(p => shape(p / zoom) * zoom, p => shader(p / zoom));

        /// <summary>A soft halo that also fades out before the picture's border (some outlines underestimate their distance).</summary>
        public void Glow(Func<Vector2, float> shape, Color color, float radius)
        {
            inner.Paint(p =>
            {
                // Inside the shape the distance counts as 0, so the halo has full strength under
                // the body and leaves no gap at the rim.
                float d = MathF.Max(shape(p / zoom) * zoom, 0);
                // The radius is in canvas units, not body units. At 0.05 the glow has dropped to 5
                // percent at distance 0.15, and the smooth step takes it to exactly 0 by 0.2,
                // where the exponential alone would leave a trace.
                float a = MathF.Exp(-d / radius) * (1 - SmoothStep(radius * 3, radius * 4, d));
                // Full strength up to 0.8 from the centre along either axis, and nothing from 0.97
                // on.
                float edge = 1 - SmoothStep(0.8f, 0.97f, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
                return color.WithAlpha(color.a * a * edge);
            });
        }
    }
}
