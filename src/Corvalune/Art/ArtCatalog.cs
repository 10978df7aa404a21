using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;

namespace Corvalune.Art;

/// <summary>
/// Registers every asset path the game loads, each with the code that makes it. One line per
/// area; a new area (the avatar, effects, the overlay) adds its own Register here.
/// </summary>
public static class ArtCatalog
{
    public static void RegisterAll(World world)
    {
        RoadArt.Register(world);
        ItemArt.Register(world);
        CourseArt.Register(world);
        FxArt.Register(world);
        SoundArt.Register(world);
        UiArt.Register(world);
        PlanetArt.Register(world);
    }

    /// <summary>
    /// Starts painting what a fresh lobby shows (the first planet and skins), and making the
    /// sounds, on worker threads, so the main scene finds them ready instead of painting them
    /// in its first frame. The largest go first.
    /// </summary>
    public static void PaintLobbyAhead()
    {
        _ = SoundArt.WarmUpAsync();
        string planet = ArtPalette.Planets[0];
        var paths = new List<string>
        {
            AssetPaths.Planets.Skybox(planet),
            AssetPaths.Planets.Icon(planet),
            AssetPaths.Course.RoadMaterial(RoadArt.RoadSkins[0], planet),
            AssetPaths.Player.SkinSprite(AvatarSprites.Skins[0], 1),
        };
        for (int colour = 1; colour <= ItemArt.Colours; colour++)
        {
            paths.Add(AssetPaths.Course.ItemSprite(ItemArt.ItemSkins[0], colour));
            paths.Add(AssetPaths.Course.SwitchSprite(colour));
        }
        paths.AddRange(PlanetArt.KitTextures);
        paths.AddRange(UiArt.SpritePaths);
        _ = PaintCache.PaintAhead(paths);
    }
}
