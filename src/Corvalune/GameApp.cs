using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune;

/// <summary>Wires the game into a world: services, assets and scenes, then the launch scene.</summary>
public static class GameApp
{
    /// <summary>Binds the services, registers the assets and both scenes, and loads the launch scene.</summary>
    public static void Configure(World world, GameServices services)
    {
        Install(world, services);
        world.scenes.LoadSceneImmediate(LaunchScene.NAME);
    }

    /// <summary>
    /// Registers the game's art in <paramref name="world"/> and starts painting the lobby on
    /// warm-up threads. Needs no services: a host calls it before opening them, so the painting
    /// overlaps the store, analytics and the rest of the boot; <see cref="Install"/> registers
    /// the art itself where no host did, and the launch scene starts the painting.
    /// </summary>
    public static void PrepareArt(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        RegisterArt(world);
        Art.ArtCatalog.PaintLobbyAhead();
    }

    private static void RegisterArt(World world)
    {
        var state = world.Local<ArtState>();
        if (state.registered)
        {
            return;
        }
        state.registered = true;
        Art.PlayerArt.Register(world);
        Art.ArtCatalog.RegisterAll(world);
    }

    private sealed class ArtState
    {
        public bool registered;
    }

    /// <summary>Everything <see cref="Configure"/> does except loading a scene.</summary>
    public static void Install(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        world.MakeCurrent();
        GameServices.Bind(world, services);
        GameManager.IS_PRODUCTION = !services.isDevelopmentBuild;
        RegisterArt(world);
        world.scenes.Register(LaunchScene.NAME, scene =>
        {
            // The cover shows while the boot's service answers and a second after: paint the lobby meanwhile
            // (unless the host has already started it).
            Art.ArtCatalog.PaintLobbyAhead();
            Track.ItemManager.PrepareRoadShapes();
            LaunchScene.Build(scene);
        });
        world.scenes.Register(MainScene.NAME, MainScene.Build);
    }
}
