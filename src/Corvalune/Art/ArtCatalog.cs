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

    // The lobby's painting goes first: a run's starts once it is done, so it never holds the first lobby frame.
    private static Task lobbyPainted = Task.CompletedTask;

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
        lobbyPainted = PaintCache.PaintAhead(paths);
    }

    /// <summary>
    /// Paints on warm-up threads, after the lobby's, every texture a run with these skins can
    /// need and that is painted on first use (the avatar in each colour, the items in each
    /// colour, effects, tails, switches, gates), so no frame of the run paints. Called when the
    /// session starts and again whenever the shop changes a skin; what is painted already is
    /// skipped. The task ends when all are painted.
    /// </summary>
    public static Task PaintRunAhead(string avatarSkin, string itemSkin)
    {
        var paths = RunTextures(avatarSkin, itemSkin);
        return lobbyPainted.ContinueWith(_ => PaintCache.PaintAhead(paths), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The paint cache keys of <see cref="PaintRunAhead"/>: the ones a colour switch meets first.</summary>
    public static IReadOnlyList<string> RunTextures(string avatarSkin, string itemSkin)
    {
        var paths = new List<string>();
        for (int colour = 1; colour <= PlayerArt.Colours; colour++)
        {
            paths.Add(AssetPaths.Player.SkinSprite(avatarSkin, colour));
        }
        for (int colour = 1; colour <= ItemArt.Colours; colour++)
        {
            paths.Add(AssetPaths.Course.ItemSprite(itemSkin, colour));
            paths.Add(AssetPaths.Course.SwitchSprite(colour));
        }
        paths.Add(AssetPaths.Course.SwitchRandomSprite);
        paths.Add(AssetPaths.Course.Glow);
        paths.Add(AssetPaths.Course.DeathRing);
        paths.Add(CourseArt.FinishBand);
        paths.Add(RoadArt.BridgeGlowTexture);
        paths.AddRange(FxArt.KitTextures);
        paths.AddRange(PlayerArt.KitTextures());
        return paths;
    }
}
