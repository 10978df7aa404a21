using System.Collections.Concurrent;
using Corvalune.Ads;
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Track;
using Corvalune.Tests.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Session;

/// <summary>
/// The main scene on in-memory services, stepped at a fixed 1/60 s. Any exception the
/// frame loop catches fails the step that raised it.
/// </summary>
internal sealed class MainSceneRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<Exception> exceptions = new();
    private readonly ConcurrentQueue<string> log = new();
    private UIManager? watched;

    public MainSceneRig(
        Action<InMemoryKeyValueStore>? prefs = null,
        Action<InMemoryRemoteConfig>? remote = null,
        bool autoStart = false,
        bool development = false,
        string appVersion = "1.0.0",
        int seed = 7,
        Action? quit = null,
        Func<InMemoryKeyValueStore, IKeyValueStore>? wrapStore = null,
        bool recordEvents = true,
        Action? beforeLoad = null)
    {
        world = new World(seed);
        world.MakeCurrent();
        // A retried scene starts its run at once: the way to begin without pressing start.
        GameManager.IS_RETRY = autoStart;
        Config.APP_VERSION = appVersion;
        RecordedEvents.Clear();
        Debug.SetSink((_, line) => log.Enqueue(line));

        store = new InMemoryKeyValueStore();
        prefs?.Invoke(store);
        remoteConfig = new InMemoryRemoteConfig();
        remoteConfig.SetDefaults(RemoteConfigDefaults.Build(appVersion));
        if (remote is not null)
        {
            remote(remoteConfig);
            remoteConfig.Fetch(TimeSpan.Zero, _ => { });
            remoteConfig.Activate();
        }

        world.exceptionCaught += e => exceptions.Add(e);
        GameApp.Install(world, TestServices.Create(
            wrapStore?.Invoke(store) ?? store,
            remoteConfig,
            // A long run keeps no events: the recording doubles would hold every one.
            analytics: recordEvents ? null : new NoAnalytics(),
            attribution: recordEvents ? null : new NoAttribution(),
            isDevelopmentBuild: development,
            quit: quit));
        // Class-level settings and hooks live in the world: set them once it is there.
        beforeLoad?.Invoke();
        screen = new ScreenView(world);
        world.scenes.sceneLoaded += _ => WatchEffects();
        world.scenes.LoadSceneImmediate(MainScene.NAME);
    }

    public World world { get; }

    public InMemoryKeyValueStore store { get; }

    public InMemoryRemoteConfig remoteConfig { get; }

    public GameManager gm => world.FindObjectOfType<GameManager>()!;

    public UIManager ui => world.FindObjectOfType<UIManager>()!;

    /// <summary>The overlay's counters and labels, read from the widgets.</summary>
    public ScreenView screen { get; }

    /// <summary>The pop-ups and flying icons of the current run screen (a reloaded scene starts afresh).</summary>
    public HudEffects effects { get; private set; } = new();

    public ItemManager items => world.FindObjectOfType<ItemManager>()!;

    public PathFollower follower => world.Find("PlayerContainer")!.GetComponent<PathFollower>()!;

    public AdvertisingManager ads => world.FindObjectOfType<AdvertisingManager>(includeInactive: true)!;

    public ScriptedAdvertisingSdk adSdk => (ScriptedAdvertisingSdk)GameServices.For(world).ads;

    public SoundManager sound => world.FindObjectOfType<SoundManager>(includeInactive: true)!;

    public Camera camera => world.Find("MainCamera")!.GetComponent<Camera>()!;

    public CameraFollow follow => world.Find("MainCamera")!.GetComponent<CameraFollow>()!;

    public IReadOnlyList<string> logLines => log.ToArray();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.input.BeginFrame();
            world.Step(Frame);
            ThrowIfFailed();
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            Step();
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
        return -1;
    }

    public void Press(KeyCode key)
    {
        world.input.BeginFrame();
        world.input.TapKey(key);
        world.Step(Frame);
        ThrowIfFailed();
    }

    /// <summary>Steps until the avatar stands on the first road, in the lobby.</summary>
    public void ReachLobby() => StepUntil(() => gm.isStartGameReady, 120);

    /// <summary>Steps until the run has begun.</summary>
    public void ReachRun() => StepUntil(() => gm.didStartGame, 120);

    public void Dispose() => Debug.SetSink(null);

    private void WatchEffects()
    {
        if (watched is { isAlive: true })
        {
            return;
        }
        watched = world.FindObjectOfType<UIManager>(includeInactive: true);
        if (watched is not null)
        {
            effects = new HudEffects();
            watched.effectShown += effects.Record;
        }
    }

    private void ThrowIfFailed()
    {
        if (exceptions.Count > 0)
        {
            throw new InvalidOperationException("the frame loop caught an exception", exceptions[0]);
        }
    }
}
