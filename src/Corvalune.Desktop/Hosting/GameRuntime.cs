using System.Globalization;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Services.Ads;
using Corvalune.Services.Analytics;
using Corvalune.Services.RemoteConfig;
using Corvalune.Services.Store;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// The real services behind one game: the store in the data folder, the remote
/// configuration from the chosen source, analytics written to the data folder, and the
/// overlay drawing. Disposed at exit so every write reaches the disk.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    /// <summary>Optional address that receives the analytics events in batches.</summary>
    public const string AnalyticsEndpointVariable = "CORVALUNE_ANALYTICS_ENDPOINT";

    /// <summary>Replaces the built-in developer key of the attribution service.</summary>
    public const string AttributionDevKeyVariable = "CORVALUNE_ATTRIBUTION_DEV_KEY";

    /// <summary>Replaces the built-in application identifier of the social SDK.</summary>
    public const string SocialAppIdVariable = "CORVALUNE_SOCIAL_APP_ID";

    /// <summary>The share of advertisement loads the local network fills, 0 to 1 (default 1).</summary>
    public const string AdFillRateVariable = "CORVALUNE_AD_FILL_RATE";

    private SqliteKeyValueStore? store;
    private RemoteConfigService? remote;
    private AnalyticsBackend? analytics;
    private LocalAdvertisingSdk? ads;
    private EventHandler? flushAtProcessExit;

    /// <summary>The host bootstrap: services, the game's scenes, then the launch scene.</summary>
    public void Bootstrap(World world, HostContext context)
    {
        var options = context.options;
        // The store opens on a worker (its lines still go to this world's log) while the art
        // registers and the lobby's painting starts; nothing else runs before it is open.
        var opening = Task.Run(() =>
        {
            SqliteKeyValueStore? opened = null;
            world.RunAsCurrent(() => opened = new SqliteKeyValueStore(context.dataDir, context.storeReadOnlyReason));
            return opened!;
        });
        GameApp.PrepareArt(world);
        store = opening.GetAwaiter().GetResult();
        remote = new RemoteConfigService(
            new RemoteConfigOptions { Source = options.remoteConfig },
            FileRemoteConfigCache.InFolder(context.dataDir));
        analytics = OpenAnalytics(context.dataDir);
        // Headless runs outpace real time, so their advertisements load in a moment.
        ads = new LocalAdvertisingSdk(world, new LocalAdvertisingOptions
        {
            FillRate = AdFillRate(),
            LoadDelay = context.headless ? TimeSpan.FromMilliseconds(30) : TimeSpan.FromSeconds(0.8),
        });
        var services = new GameServices(store, remote, analytics.Analytics, analytics.Attribution, analytics.SocialSdk, ads)
        {
            isDevelopmentBuild = options.dev,
            // Only a window has a player to quit it; headless runs end by time.
            quit = context.headless ? null : context.requestQuit,
        };
        if (context.renderer is { } renderer)
        {
            renderer.AddPass(RenderStage.Overlay, new UiOverlayPass());
            UiText.measurer = renderer.fonts;
        }
        new StorePageOpener(new SystemProcessStarter()).Connect();
        GameApp.Configure(world, services);
        // The bot plays on whatever the window's focus; a player who looks away finds the run paused.
        if (!options.autoplay)
        {
            context.pausedChanged += paused =>
            {
                if (paused && context.hadFocus)
                {
                    UIManager.instance?.pauseInBackground();
                }
            };
        }
    }

    // The environment's settings first: the services and the redactor must see the values in use.
    private AnalyticsBackend OpenAnalytics(string dataDir)
    {
        Config.ATTRIBUTION_DEV_KEY = Setting(AttributionDevKeyVariable) ?? Config.ATTRIBUTION_DEV_KEY;
        Config.SOCIAL_APP_ID = Setting(SocialAppIdVariable) ?? Config.SOCIAL_APP_ID;
        var backend = AnalyticsBackend.Open(dataDir, TimeProvider.System, Config.SOCIAL_APP_ID, Setting(AnalyticsEndpointVariable));
        // Known before the first event, not only once the attribution service starts.
        backend.Redactor.Add(Config.ATTRIBUTION_DEV_KEY);
        // A terminated process skips Dispose; what is queued still reaches the file.
        flushAtProcessExit = (_, _) => backend.Flush();
        AppDomain.CurrentDomain.ProcessExit += flushAtProcessExit;
        return backend;
    }

    private static double AdFillRate()
    {
        if (Setting(AdFillRateVariable) is not { } text)
        {
            return 1;
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double rate) && rate >= 0 && rate <= 1)
        {
            return rate;
        }
        Debug.LogWarning($"{AdFillRateVariable}=\"{text}\" is not a number from 0 to 1; every advertisement load fills");
        return 1;
    }

    private static string? Setting(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { } value && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;

    public void Dispose()
    {
        if (flushAtProcessExit is not null)
        {
            AppDomain.CurrentDomain.ProcessExit -= flushAtProcessExit;
            flushAtProcessExit = null;
        }
        ads?.Dispose();
        ads = null;
        analytics?.Dispose();
        analytics = null;
        remote?.Dispose();
        store?.Dispose();
        remote = null;
        store = null;
    }
}
