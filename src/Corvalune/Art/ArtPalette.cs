using Corvalune.Engine.Core;

namespace Corvalune.Art;

/// <summary>The game's colours: the four item colours, gold, and each planet's road palette.</summary>
public static class ArtPalette
{
    /// <summary>The planets whose road materials exist, in the order of the planet list.</summary>
    public static readonly string[] Planets = { "Galaxy", "Xmas", "Moon", "Mars", "Saturn", "Neptune" };

    public static readonly Color Gold = Hex("#FFC53D");
    public static readonly Color GoldLight = Hex("#FFE89A");
    public static readonly Color GoldDeep = Hex("#B8741A");
    public static readonly Color Danger = Hex("#FF3D7F");
    public static readonly Color Night = Hex("#0A0B1C");

    /// <summary>Item colour 1 to 4: red, green, blue, violet; far apart in hue, each also with its own shape.</summary>
    public static Color Item(int colour) => colour switch
    {
        1 => Hex("#FF4B4B"),
        2 => Hex("#4DFF6A"),
        3 => Hex("#38B6FF"),
        4 => Hex("#C45CFF"),
        _ => Color.white,
    };

    /// <summary>The palette of a road top on a planet; the neutral one for a name not in <see cref="Planets"/>.</summary>
    public static RoadPalette Road(string planet) => planet switch
    {
        "Galaxy" => new(Hex("#0B0A24"), Hex("#17133F"), Hex("#36E8FF"), Hex("#B25CFF")),
        "Xmas" => new(Hex("#0A1E14"), Hex("#123222"), Hex("#FF4040"), Hex("#F4F7FF")),
        "Moon" => new(Hex("#111318"), Hex("#20242D"), Hex("#DCE6FF"), Hex("#8FA4CC")),
        "Mars" => new(Hex("#1F0B07"), Hex("#30140C"), Hex("#FF7A2E"), Hex("#FFB870")),
        "Saturn" => new(Hex("#1C1407"), Hex("#2C200C"), Hex("#FFD45C"), Hex("#E59A3A")),
        "Neptune" => new(Hex("#04152A"), Hex("#0A2446"), Hex("#2EF2D2"), Hex("#4C8DFF")),
        _ => new(Hex("#090E1F"), Hex("#121A33"), Hex("#82E9FF"), Hex("#FFFFFF")),
    };

    /// <summary>A colour from "#RRGGBB".</summary>
    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;

    /// <summary>Mixes towards white by <paramref name="t"/>.</summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white.WithAlpha(c.a), t);

    /// <summary>Mixes towards black by <paramref name="t"/>.</summary>
    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.black.WithAlpha(c.a), t);
}
