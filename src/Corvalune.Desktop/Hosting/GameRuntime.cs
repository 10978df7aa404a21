using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Services.RemoteConfig;
using Corvalune.Services.Store;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// The real services behind one game: the store in the data folder, the remote
/// configuration from the chosen source, and the overlay drawing. Disposed at exit so
/// every write reaches the disk.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private SqliteKeyValueStore? store;
    private RemoteConfigService? remote;

    /// <summary>The host bootstrap: services, the game's scenes, then the launch scene.</summary>
    public void Bootstrap(World world, HostContext context)
    {
        var options = context.options;
        store = new SqliteKeyValueStore(context.dataDir);
        remote = new RemoteConfigService(
            new RemoteConfigOptions { Source = options.remoteConfig },
            FileRemoteConfigCache.InFolder(context.dataDir));
        var services = new GameServices(store, remote) { isDevelopmentBuild = options.dev };
        if (context.renderer is { } renderer)
        {
            renderer.AddPass(RenderStage.Overlay, new UiOverlayPass());
            UiText.measurer = renderer.fonts;
        }
        GameApp.Configure(world, services);
    }

    public void Dispose()
    {
        UiText.measurer = null!;
        remote?.Dispose();
        store?.Dispose();
        remote = null;
        store = null;
    }
}
