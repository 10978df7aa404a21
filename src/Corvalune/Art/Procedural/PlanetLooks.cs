/*
 * Builds planet looks in static readonly fields and hands the stored value out by name through
 * For, so nothing is computed per call. The name match is exact: "xmas", null or an unknown name
 * falls through to Galaxy, which has no case of its own. BandThrough runs inside the field
 * initialisers to turn two angles into a sky band's axis, so it must depend on its arguments
 * alone. A look holds separate settings for the sky's body and for the icon; PlanetIcons.Draw
 * reads only icon, snow and planet, so a change to body leaves the icon as it was.
 */
using System.Numerics;
using static Corvalune.Art.ArtPalette;

namespace Corvalune.Art.Procedural;

/// <summary>
/// The look of each planet: sky, main body, icon and decorations, in colours drawn from the
/// planet's road palette so the road and its sky belong together. Skies stay dark enough
/// for the neon road and items to read in front of them.
/// </summary>
public static partial class PlanetLooks
{
    /// <summary>The look of a planet; the first planet's look for a name not in the list.</summary>
    public static SkyLook For(string planet) => planet switch
    {
        "Xmas" => Xmas,
        "Moon" => Moon,
        "Mars" => Mars,
        "Saturn" => Saturn,
        "Neptune" => Neptune,
        _ => Galaxy,
    };

    /// <summary>The axis of a band that crosses straight ahead at <paramref name="latitude"/>, slanted by <paramref name="slant"/> (degrees).</summary>
    public static Vector3 BandThrough(float latitude, float slant)
    {
        // A negative latitude puts the crossing point below the horizon, as y is up here. Any
        // finite angle works, since a full turn more gives the same band.
        float lat = latitude * MathF.PI / 180f;
        // A slant of 0 leaves the band level, a positive one makes it rise towards +x, and 90
        // stands it upright. Adding 180 only flips the sign of the resulting axis.
        float a = slant * MathF.PI / 180f;
        // The point the band must cross, with +z as straight ahead: latitude 0 gives (0, 0, 1) and
        // -22 about (0, -0.375, 0.927). Its length is 1 for any angle.
        var p = new Vector3(0f, MathF.Sin(lat), MathF.Cos(lat));
        // The direction in which latitude rises at p. It is a unit vector at right angles to both
        // p and UnitX, so any mix of it with UnitX stays at right angles to p. For -22 it is about
        // (0, 0.927, 0.375).
        var north = new Vector3(0f, MathF.Cos(lat), -MathF.Sin(lat));
        // The way the band runs through p. The Galaxy's slant of 38 takes 0.788 of UnitX and 0.616
        // of north, about (0.788, 0.571, 0.231).
        var along = (MathF.Cos(a) * Vector3.UnitX) + (MathF.Sin(a) * north);
        // The axis is the pole of the great circle that passes through p in that direction.
        // Latitude 0 and slant 0 give (0, 1, 0), a band round the horizon; -22 and 38 give about
        // (-0.616, 0.731, 0.295). Swapping the operands would return the opposite pole. Both
        // inputs are unit vectors at right angles, so the product cannot be zero and Normalize
        // only removes rounding.
        return Vector3.Normalize(Vector3.Cross(p, along));
    }

    // Violet nebula and a slanted spiral galaxy over a rich band of stars.
    private static readonly SkyLook Galaxy = new()
    {
        planet = "Galaxy",
        seed = 11,
        zenith = Hex("#010006"),
        deep = Hex("#030209"),
        glow = Hex("#0A0418"),
        nebulaA = Hex("#3A1470"),
        nebulaB = Hex("#66145A"),
        nebulaHot = Hex("#36E8FF"),
        nebula = 0.8f,
        nebulaScale = 1.7f,
        bandAxis = BandThrough(-22f, 38f),
        bandWidth = 0.24f,
        band = Hex("#120A2C"),
        bandDust = 0.8f,
        starA = Hex("#CFE0FF"),
        starB = Hex("#FFD0F0"),
        starCount = 1000,
        body = new BodyLook
        {
            kind = BodyKind.Spiral,
            longitude = 11f,
            latitude = -9f,
            radius = 13f,
            tilt = 24f,
            poleLean = 38f,
            light = Hex("#FFE6F6"),
            dark = Hex("#8C4CFF"),
            accent = Hex("#36E8FF"),
            atmosphere = Hex("#FF6FD8"),
            seed = 5,
        },
        icon = new BodyLook
        {
            kind = BodyKind.Nebula,
            light = Hex("#B25CFF"),
            dark = Hex("#2A1060"),
            accent = Hex("#5CF2FF"),
            atmosphere = Hex("#B25CFF"),
            sun = Vector3.Normalize(new Vector3(-0.55f, 0.5f, 0.67f)),
            seed = 21,
        },
        twinkleA = Hex("#D8C4FF"),
        twinkleB = Hex("#8FF2FF"),
        meteor = Hex("#9FF4FF"),
        cloud = Hex("#3A1A70"),
        cloudAlpha = 0.5f,
        dust = Hex("#B25CFF"),
    };

    // Night green sky with aurora curtains, a snowball planet in a candy ring, gold stars.
    private static readonly SkyLook Xmas = new()
    {
        planet = "Xmas",
        seed = 23,
        zenith = Hex("#010305"),
        deep = Hex("#010604"),
        glow = Hex("#030E09"),
        nebulaA = Hex("#0A3A26"),
        nebulaB = Hex("#3A0A16"),
        nebulaHot = Hex("#D8FFF0"),
        nebula = 0.6f,
        nebulaScale = 1.5f,
        bandAxis = BandThrough(-18f, -28f),
        bandWidth = 0.2f,
        band = Hex("#06140F"),
        bandDust = 0.45f,
        aurora = 0.22f,
        auroraLow = Hex("#2DFF9A"),
        auroraHigh = Hex("#FF3A6A"),
        starA = Hex("#FFE7A8"),
        starB = Hex("#F4F7FF"),
        starCount = 900,
        body = new BodyLook
        {
            kind = BodyKind.Snowy,
            longitude = -10f,
            latitude = -8f,
            radius = 5.5f,
            tilt = -14f,
            poleLean = 18f,
            light = Hex("#F4F7FF"),
            dark = Hex("#1E5A3C"),
            accent = Hex("#BFE2FF"),
            atmosphere = Hex("#9FE8FF"),
            ringInner = 1.35f,
            ringOuter = 1.95f,
            ringA = Hex("#FF4040"),
            ringB = Hex("#F4F7FF"),
            ringStripes = true,
            ringOpacity = 0.92f,
            sun = Vector3.Normalize(new Vector3(0.55f, 0.45f, 0.7f)),
            seed = 7,
        },
        icon = new BodyLook
        {
            kind = BodyKind.Snowy,
            tilt = -14f,
            poleLean = 18f,
            light = Hex("#F4F7FF"),
            dark = Hex("#1E6B45"),
            accent = Hex("#BFE2FF"),
            atmosphere = Hex("#9FE8FF"),
            ringInner = 1.3f,
            ringOuter = 1.85f,
            ringA = Hex("#FF4040"),
            ringB = Hex("#F4F7FF"),
            ringStripes = true,
            sun = Vector3.Normalize(new Vector3(-0.5f, 0.5f, 0.7f)),
            seed = 7,
        },
        twinkleA = Hex("#FFD76A"),
        twinkleB = Hex("#F4F7FF"),
        meteor = Hex("#FFE2E2"),
        cloud = Hex("#8FD8C0"),
        cloudAlpha = 0.22f,
        dust = Hex("#F4F7FF"),
        snow = true,
    };

    // Stark black sky, a silver band, a great cratered moon and a small blue world far off.
    private static readonly SkyLook Moon = new()
    {
        planet = "Moon",
        seed = 37,
        zenith = Hex("#010102"),
        deep = Hex("#030406"),
        glow = Hex("#080B10"),
        nebulaA = Hex("#141A26"),
        nebulaB = Hex("#1A1A22"),
        nebulaHot = Hex("#8FA4CC"),
        nebula = 0.55f,
        nebulaScale = 1.4f,
        bandAxis = BandThrough(-28f, 52f),
        bandWidth = 0.18f,
        band = Hex("#10141C"),
        bandDust = 0.9f,
        starA = Hex("#E6EEFF"),
        starB = Hex("#C8D6FF"),
        starCount = 1200,
        body = new BodyLook
        {
            kind = BodyKind.Cratered,
            longitude = 10f,
            latitude = -9f,
            radius = 8f,
            light = Hex("#C9CED8"),
            dark = Hex("#4C5260"),
            atmosphere = Hex("#1A2030"),
            sun = Vector3.Normalize(new Vector3(-0.8f, 0.35f, 0.5f)),
            seed = 3,
        },
        moon = new BodyLook
        {
            kind = BodyKind.Icy,
            longitude = -12f,
            latitude = -20f,
            radius = 2.2f,
            tilt = 10f,
            light = Hex("#5FA8FF"),
            dark = Hex("#123C8C"),
            accent = Hex("#F4F8FF"),
            atmosphere = Hex("#6FB8FF"),
            sun = Vector3.Normalize(new Vector3(-0.8f, 0.35f, 0.5f)),
            seed = 4,
        },
        icon = new BodyLook
        {
            kind = BodyKind.Cratered,
            light = Hex("#D4D9E2"),
            dark = Hex("#50586A"),
            atmosphere = Hex("#3A4660"),
            sun = Vector3.Normalize(new Vector3(-0.6f, 0.45f, 0.66f)),
            seed = 3,
        },
        twinkleA = Hex("#E6EEFF"),
        twinkleB = Hex("#B4C6EE"),
        meteor = Hex("#DCE6FF"),
        cloud = Hex("#343A48"),
        cloudAlpha = 0.35f,
        dust = Hex("#8FA4CC"),
    };
}
