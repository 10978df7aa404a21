using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Player;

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
            PlanetArt.SkyboxPath(planet),
            PlanetArt.IconPath(planet),
            "Materials/Roads/" + RoadArt.RoadSkins[0] + "_" + planet,
            PlayerController.SKIN_TEXTURE_FOLDER + AvatarSprites.Skins[0] + "/Skin1",
        };
        for (int colour = 1; colour <= ItemArt.Colours; colour++)
        {
            paths.Add("Textures/Items/" + ItemArt.ItemSkins[0] + "/Skin" + colour);
            paths.Add("Textures/Switch/Switch" + colour);
        }
        paths.AddRange(PlanetArt.KitTextures);
        paths.AddRange(UiArt.SpritePaths);
        _ = PaintCache.PaintAhead(paths);
    }
}
