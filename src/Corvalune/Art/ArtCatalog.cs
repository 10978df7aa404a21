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
        if (!lobbyPainted.IsCompleted)
        {
            // Under way already (the host started it before the launch scene): a second queue would only wait on the first.
            return;
        }
        _ = SoundArt.WarmUpAsync();
        var paths = LobbyTextures();
        lobbyPainted = PaintCache.PaintAhead(paths);
    }

    /// <summary>The paint cache keys of <see cref="PaintLobbyAhead"/>, the largest first.</summary>
    public static IReadOnlyList<string> LobbyTextures()
    {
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
        // Small, but the main scene's first frame builds with them.
        paths.AddRange(FxArt.KitTextures);
        paths.AddRange(PlayerArt.KitTextures().Take(3));
        paths.Add(RoadArt.BridgeGlowTexture);
        paths.Add(AssetPaths.Course.Glow);
        paths.AddRange(UiArt.PaintedSpritePaths);
        return paths;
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
        return WarmUpThreads.Track(lobbyPainted.ContinueWith(_ => PaintCache.PaintAhead(paths), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap());
    }

    /// <summary>
    /// Makes this world's road pieces (roads, bridge, target, items, switches, coins, tunnels,
    /// gates) on a warm-up thread after the lobby's painting, so the first road build that meets
    /// one finds its meshes made instead of making them in its frame.
    /// </summary>
    public static Task BuildRunAssetsAhead(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var jobs = RunPrefabs().Select(path => (Action)(() => world.assets.Load<Prefab>(path))).ToArray();
        return WarmUpThreads.Track(lobbyPainted.ContinueWith(_ => WarmUpThreads.Run(jobs, 2), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap());
    }

    private static IEnumerable<string> RunPrefabs()
    {
        yield return AssetPaths.Course.RoadBridge;
        yield return AssetPaths.Course.FlyingBridge;
        yield return AssetPaths.Course.RoadBridgeTarget;
        for (int shape = 1; shape <= Track.RoadShapes.Count; shape++)
        {
            yield return AssetPaths.Course.Road(shape);
        }
        yield return AssetPaths.Course.Item;
        yield return AssetPaths.Course.Coin;
        yield return AssetPaths.Course.BridgeCoin;
        yield return AssetPaths.Course.BridgeLife;
        yield return AssetPaths.Course.SwitchRandom;
        for (int colour = 1; colour <= ItemArt.Colours; colour++)
        {
            yield return AssetPaths.Course.Switch(colour);
        }
        yield return AssetPaths.Course.Tunnel;
        yield return AssetPaths.Course.TunnelBlock;
        yield return AssetPaths.Course.StartPoint;
        yield return AssetPaths.Course.FinishPoint;
        yield return AssetPaths.Course.PostScoreArea;
        yield return AssetPaths.Course.RoadPattern;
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
