/*
 * Builds the list of house advertisements once, then deals them out in a circle. The constructor
 * interleaves planets and skins and picks the starting place from the seed; Next returns one and
 * steps on. A creative carries a Picture delegate rather than a sprite, so painting waits until it
 * is called and later calls get the stored sprite. The rotation and the picture store have
 * separate locks, so slow painting does not hold up Next.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Services.Ads;

/// <summary>
/// The house advertisements in rotation: the game's own planets and item skins, taking
/// turns. Pictures are painted on first use and kept.
/// </summary>
internal sealed class HouseAdCreatives
{
    private const int PictureSize = 256;

    private readonly List<HouseAdCreative> all = new();
    private readonly Dictionary<string, Sprite> pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Index of the creative to hand out next, kept below all.Count and changed under the lock on
    /// all.
    /// </summary>
    private int next;

    public HouseAdCreatives(int seed)
    {
        var planets = ArtPalette.Planets;
        var skins = ItemArt.ItemSkins;
        // Runs to the longer list and drops out of the shorter one: two planets and three skins
        // give planet, skin, planet, skin, skin.
        for (int i = 0; i < Math.Max(planets.Length, skins.Length); i++)
        {
            if (i < planets.Length)
            {
                all.Add(Planet(planets[i]));
            }
            if (i < skins.Length)
            {
                // Colours count from 1 and wrap round after ItemArt.Colours.
                all.Add(Skin(skins[i], (i % ItemArt.Colours) + 1));
            }
        }
        // The unsigned cast keeps a negative seed in range: -1 becomes 4294967295, which with ten
        // creatives starts at index 5. The list must not be empty, or the remainder throws.
        next = (int)((uint)seed % (uint)all.Count);
    }

    public int Count => all.Count;

    public HouseAdCreative Next()
    {
        lock (all)
        {
            var creative = all[next];
            next = (next + 1) % all.Count;
            return creative;
        }
    }

    private HouseAdCreative Planet(string planet)
    {
        var palette = ArtPalette.Road(planet);
        return new HouseAdCreative(
            "theme_" + planet,
            "Fly to " + planet,
            "Ride the glowing roads of " + planet + ". Unlock its theme in the lobby.",
            "Play now",
            ArtPalette.Lighten(palette.baseDark, 0.04f),
            palette.accent,
            () => Picture("planet:" + planet, () => PaintPlanet(planet, palette)));
    }

    private HouseAdCreative Skin(string skin, int colour)
    {
        string name = skin.Replace('_', ' ');
        var accent = ArtPalette.Item(colour);
        return new HouseAdCreative(
            "skin_" + skin,
            "New skin: " + name,
            "Collect " + name + " on every road. Find it in the skin shop.",
            "Get it",
            ArtPalette.Night,
            accent,
            () => Picture("skin:" + skin, () => ItemSprites.Create(skin, colour)));
    }

    private Sprite Picture(string key, Func<Sprite> paint)
    {
        // Held while painting, so two callers cannot paint the same key twice. If paint throws,
        // nothing is stored and the next call tries again.
        lock (pictures)
        {
            if (!pictures.TryGetValue(key, out var sprite))
            {
                sprite = paint();
                pictures[key] = sprite;
            }
            return sprite;
        }
    }

    private static Sprite PaintPlanet(string planet, RoadPalette palette)
    {
        var canvas = new Art.Procedural.Canvas(PictureSize, PictureSize);
        var centre = Vector2.Zero;
        canvas.Glow(p => Circle(p, centre, 0.6f), palette.accent.WithAlpha(0.7f), 0.09f);
        // The blend is 0.5 at the centre and grows towards positive x and negative y; the clamp
        // matters only near the rim.
        canvas.Fill(
            p => Circle(p, centre, 0.6f),
            p => Color.Lerp(ArtPalette.Lighten(palette.accent, 0.35f), ArtPalette.Darken(palette.baseLight, 0.2f), Math.Clamp(((p.X - p.Y) * 0.6f) + 0.5f, 0, 1)));
        // Bands of the road's pattern colour across the surface.
        canvas.Fill(
            p => Intersect(Circle(p, centre, 0.6f), MathF.Abs(MathF.Sin((p.Y + (0.25f * p.X)) * 9f)) - 0.25f),
            palette.pattern.WithAlpha(0.35f));
        // Drawn last, so the ring lies over the disc and its bands.
        if (planet == "Saturn")
        {
            canvas.Fill(p => Outline(Ellipse(p, centre, new Vector2(0.92f, 0.22f)), 0.04f), palette.pattern);
        }
        return new Sprite(canvas.ToTexture("HousePlanet" + planet), "HousePlanet" + planet, UiImagePixels);
    }

    private const float UiImagePixels = 100f;
}
