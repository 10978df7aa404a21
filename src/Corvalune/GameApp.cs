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

    /// <summary>Everything <see cref="Configure"/> does except loading a scene.</summary>
    public static void Install(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        world.MakeCurrent();
        GameServices.Bind(world, services);
        GameManager.IS_PRODUCTION = !services.isDevelopmentBuild;
        Art.PlayerArt.Register(world);
        Art.ArtCatalog.RegisterAll(world);
        world.scenes.Register(LaunchScene.NAME, scene =>
        {
            // The cover shows while the boot's service answers and a second after: paint the lobby meanwhile.
            Art.ArtCatalog.PaintLobbyAhead();
            Track.ItemManager.PrepareRoadShapes();
            LaunchScene.Build(scene);
        });
        world.scenes.Register(MainScene.NAME, MainScene.Build);
    }
}
