/*
 * Serves names and paths from arrays indexed by colour 0 to 7, and builds the string afresh for a
 * colour outside that range. The item and glow tables are filled when the class initialises; a
 * skin's table is made at the first request for it and then kept.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Corvalune.Content;

namespace Corvalune.Player;

// A colour switch renames the avatar and reloads two assets; their names are made once, not at every switch.
internal static class SwitchNames
{
    private const int Count = 8;

    private static readonly string[] ItemNames = Table(c => "Item-" + c);
    private static readonly string[] GlowPaths = Table(c => AssetPaths.Player.GlowMaterialFolder + c);
    private static readonly ConcurrentDictionary<string, string[]> SkinPaths = new(StringComparer.Ordinal);

    public static string ItemName(int colour) => IsKept(colour) ? ItemNames[colour] : "Item-" + colour;

    public static string GlowPath(int colour) => IsKept(colour) ? GlowPaths[colour] : AssetPaths.Player.GlowMaterialFolder + colour;

    public static string SkinPath(string skin, int colour)
    {
        if (!IsKept(colour))
        {
            return AssetPaths.Player.SkinSprite(skin, colour);
        }
        // Two threads asking for a new skin at once may both build a table, but GetOrAdd gives
        // both the one that was stored.
        var paths = SkinPaths.GetOrAdd(skin, static s => Table(c => AssetPaths.Player.SkinSpriteFolder + s + "/Skin" + c));
        return paths[colour];
    }

    private static bool IsKept(int colour) => colour >= 0 && colour < Count;

    private static string[] Table(Func<string, string> make)
    {
        var t = new string[Count];
        for (int c = 0; c < Count; c++)
        {
            t[c] = make(c.ToString(CultureInfo.InvariantCulture));
        }
        return t;
    }
}
