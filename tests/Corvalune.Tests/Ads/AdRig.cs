using Corvalune.Ads;
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Tests.Ads;

/// <summary>
/// A world with only the advertising manager, on the scripted SDK and in-memory services,
/// stepped at 1/60 s. Any exception the frame loop catches fails the step.
/// </summary>
public sealed class AdRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<Exception> exceptions = new();
    private readonly List<string> log = new();

    /// <param name="remote">Remote values the manager reads.</param>
    /// <param name="prefs">What the store holds at the start.</param>
    /// <param name="beforeStart">Runs in the rig's world before the manager starts (its class-level settings).</param>
    public AdRig(Action<InMemoryRemoteConfig>? remote = null, Action<InMemoryKeyValueStore>? prefs = null, Action? beforeStart = null)
    {
        Debug.SetSink((_, line) =>
        {
            lock (log)
            {
                log.Add(line);
            }
        });
        prefs?.Invoke(store);
        remoteConfig.SetDefaults(RemoteConfigDefaults.Build("1.0.0"));
        if (remote is not null)
        {
            remote(remoteConfig);
            remoteConfig.Fetch(TimeSpan.Zero, _ => { });
            remoteConfig.Activate();
        }
        world.MakeCurrent();
        world.exceptionCaught += e => exceptions.Add(e);
        GameServices.Bind(world, TestServices.Create(store, remoteConfig, analytics, ads: sdk));
        beforeStart?.Invoke();
        manager = AddManager();
        Step();
    }

    public World world { get; } = new();

    public InMemoryKeyValueStore store { get; } = new();

    public InMemoryRemoteConfig remoteConfig { get; } = new();

    public RecordingAnalytics analytics { get; } = new();

    public ScriptedAdvertisingSdk sdk { get; } = new();

    public AdvertisingManager manager { get; }

    /// <summary>Every analytics event name so far.</summary>
    public IReadOnlyList<string> events => analytics.Names;

    public IReadOnlyList<string> logLines
    {
        get
        {
            lock (log)
            {
                return log.ToArray();
            }
        }
    }

    public AdvertisingManager AddManager() =>
        new SceneObject("AdvertisingManager", world).AddComponent<AdvertisingManager>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.input.BeginFrame();
            world.Step(Frame);
            if (exceptions.Count > 0)
            {
                throw new InvalidOperationException("the frame loop caught an exception", exceptions[0]);
            }
        }
    }

    /// <summary>The latest rewarded advertisement made for a placement.</summary>
    public ScriptedRewardedAd Rewarded(string adName) => sdk.RewardedAdsFor(AdRemote.UnitOf(adName))[^1];

    /// <summary>The latest interstitial made for a placement.</summary>
    public ScriptedInterstitialAd Interstitial(string adName) => sdk.InterstitialsFor(AdRemote.UnitOf(adName))[^1];

    /// <summary>Events logged since <paramref name="from"/>.</summary>
    public string[] EventsSince(int from) => events.Skip(from).ToArray();

    public void Dispose() => Debug.SetSink(null);
}
