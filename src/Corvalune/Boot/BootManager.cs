using System.Collections;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Boot;

/// <summary>
/// The launch scene's component: records the version, prepares the remote configuration
/// (defaults, fetch, activation), decides whether a newer version is published and then
/// loads the main scene. Whatever the service does, the main scene is reached.
/// </summary>
public sealed class BootManager : Component
{
    /// <summary>Seconds of scaled time between the hand-over and the main scene.</summary>
    public const float MAIN_SCENE_DELAY = 1f;

    /// <summary>A version text handed in by the host, used instead of the program's own.</summary>
    public static string? hostAppVersion { get => PerWorld<HostSettings>.read.hostAppVersion; set => PerWorld<HostSettings>.write.hostAppVersion = value; }

    private IRemoteConfig? remoteConfig;
    private MainThreadQueue? mainThread;
    private World? bootWorld;
    private int handedOver;

    /// <summary>True once the main scene has been asked for.</summary>
    public bool didRequestMainScene { get; private set; }

    public override void Awake()
    {
        Config.APP_VERSION = hostAppVersion ?? NativeAppVersion.GetVersionName();
        remoteConfig = GameServices.For(world).remoteConfig;
        mainThread = world.mainThread;
        bootWorld = world;
        DontDestroyOnLoad(gameObject);
        // Ended at the hand-over, whichever way the boot gets there.
        world.BeginExternalWork();
        try
        {
            remoteConfig.CheckAndFixDependencies(status => inBootWorld(() => onDependencyChecked(status)));
        }
        catch (Exception e)
        {
            Debug.LogError("boot: the remote configuration could not be checked: " + e.Message);
            continueWithDefaults();
        }
    }

    public override void Start() => world.time.targetFrameRate = 60;

    // The service answers on a worker thread: the class-level state it reads and sets is the boot world's.
    private void inBootWorld(Action action)
    {
        if (bootWorld is { } booting)
        {
            booting.RunAsCurrent(action);
        }
        else
        {
            action();
        }
    }

    // Worker thread from here to the hand-over: only the service and Config are touched.
    private void onDependencyChecked(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("boot: remote configuration dependencies: " + status);
            continueWithDefaults();
            return;
        }
        var service = remoteConfig!;
        try
        {
            if (!GameManager.IS_PRODUCTION)
            {
                service.SetDeveloperMode(true);
            }
            service.SetDefaults(RemoteConfigDefaults.Build(Config.APP_VERSION));
            service.Fetch(TimeSpan.Zero, result => inBootWorld(() => onFetched(result)));
        }
        catch (Exception e)
        {
            Debug.LogError("boot: the remote configuration could not be prepared: " + e.Message);
            handOver();
        }
    }

    private void onFetched(FetchResult result)
    {
        if (!result.IsSuccess)
        {
            // The service has already said why, as loudly as it deserves.
            Debug.Log("boot: fetch " + result.Status + ": " + result.Message);
        }
        try
        {
            remoteConfig!.Activate();
        }
        catch (Exception e)
        {
            Debug.LogError("boot: activation failed: " + e.Message);
        }
        handOver();
    }

    private void continueWithDefaults()
    {
        try
        {
            remoteConfig?.SetDefaults(RemoteConfigDefaults.Build(Config.APP_VERSION));
        }
        catch (Exception e)
        {
            Debug.LogError("boot: the defaults could not be set: " + e.Message);
        }
        handOver();
    }

    private void handOver()
    {
        string latest = remoteConfig?.GetValue(RemoteConfigs.latest_app_version).StringValue ?? "";
        Config.SHOULD_UPDATE_NEW_APP_VER = VersionText.IsNewerPublished(latest, Config.APP_VERSION);
        if (Interlocked.Exchange(ref handedOver, 1) != 0)
        {
            return;
        }
        mainThread!.Enqueue(() =>
        {
            if (isAlive)
            {
                StartSequence(loadMainScene());
            }
        });
        bootWorld?.EndExternalWork();
    }

    private IEnumerator loadMainScene()
    {
        yield return new WaitForSeconds(MAIN_SCENE_DELAY);
        didRequestMainScene = true;
        world.scenes.LoadScene(AssetPaths.Scenes.Main);
    }

    private sealed class HostSettings
    {
        public string? hostAppVersion;
    }
}
