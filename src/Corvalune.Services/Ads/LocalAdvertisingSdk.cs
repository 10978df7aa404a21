using System.Collections.Concurrent;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>
/// The advertising network of the desktop game, our own: loads answer after a delay on a
/// worker thread and fill at a settable rate; events are reported on that worker thread, as
/// a real SDK does; full-screen house advertisements for the game's planets and skins, and
/// the banner strip, are drawn over the game in its world. Ad unit ids are opaque: any id
/// is served.
/// </summary>
public sealed class LocalAdvertisingSdk : IAdvertisingSdk, IDisposable
{
    private readonly World world;
    private readonly LocalAdEventThread events = new();
    private readonly Random random;
    private readonly object timersGate = new();
    private readonly HashSet<ITimer> timers = new();
    private readonly ConcurrentDictionary<object, byte> pendingLoads = new();
    private readonly HouseAdCreatives creatives;
    private double fillRate;
    private bool disposed;

    public LocalAdvertisingSdk(World world, LocalAdvertisingOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Options = options ?? new LocalAdvertisingOptions();
        random = new Random(Options.Seed);
        FillRate = Options.FillRate;
        creatives = new HouseAdCreatives(Options.Seed);
    }

    public LocalAdvertisingOptions Options { get; }

    /// <summary>The share of loads that find an advertisement, 0 to 1; settable at any time, from any thread.</summary>
    public double FillRate
    {
        get => Volatile.Read(ref fillRate);
        set => Volatile.Write(ref fillRate, double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1));
    }

    /// <summary>The thread every event is reported on.</summary>
    public int EventThreadId => events.ManagedThreadId;

    /// <summary>The full-screen advertisement on the screen, or null (main thread).</summary>
    public HouseAdOverlay? Overlay { get; private set; }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Post(onInitialized);
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new LocalBannerView(this, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new LocalRewardedAd(this, adUnitId);

    public void Dispose()
    {
        ITimer[] stopping;
        lock (timersGate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            stopping = timers.ToArray();
            timers.Clear();
        }
        foreach (var timer in stopping)
        {
            timer.Dispose();
        }
        // Loads that will never answer must not hold a host that waits for them.
        foreach (var load in pendingLoads.Keys)
        {
            if (pendingLoads.TryRemove(load, out _))
            {
                world.EndExternalWork();
            }
        }
        events.Dispose();
    }

    internal World GameWorld => world;

    internal AdReward RewardFor(string adUnitId) =>
        Options.Rewards.TryGetValue(adUnitId, out var reward) ? reward : Options.DefaultReward;

    internal HouseAdCreative NextCreative() => creatives.Next();

    // A host that runs faster than real time holds its frames while a load is under way.
    internal void StartLoad(LocalAd ad)
    {
        var load = new object();
        pendingLoads[load] = 0;
        world.BeginExternalWork();
        bool scheduled = Schedule(Options.LoadDelay, () => Post(() =>
        {
            if (!pendingLoads.TryRemove(load, out _))
            {
                return;
            }
            try
            {
                ad.FinishLoad(Fills());
            }
            finally
            {
                world.EndExternalWork();
            }
        }));
        if (!scheduled && pendingLoads.TryRemove(load, out _))
        {
            world.EndExternalWork();
        }
    }

    internal void Post(Action action) => events.Post(action);

    /// <summary>Runs now when called on the world's thread, otherwise at the start of its next frame.</summary>
    internal void OnMainThread(Action action)
    {
        if (World.HasCurrent && ReferenceEquals(World.Current, world))
        {
            action();
        }
        else
        {
            world.mainThread.Enqueue(action);
        }
    }

    internal bool Schedule(TimeSpan due, Action action)
    {
        ITimer? timer = null;
        int ran = 0;
        lock (timersGate)
        {
            if (disposed)
            {
                return false;
            }
            timer = Options.Time.CreateTimer(
                _ =>
                {
                    if (Interlocked.Exchange(ref ran, 1) == 1)
                    {
                        return;
                    }
                    lock (timersGate)
                    {
                        if (disposed)
                        {
                            return;
                        }
                        if (timer is not null)
                        {
                            timers.Remove(timer);
                        }
                    }
                    timer?.Dispose();
                    action();
                },
                null,
                due,
                Timeout.InfiniteTimeSpan);
            if (Volatile.Read(ref ran) == 0)
            {
                timers.Add(timer);
            }
        }
        return true;
    }

    // Main thread.
    internal void Present(LocalFullScreenAd ad)
    {
        if (Overlay is not null)
        {
            ad.Blocked();
            return;
        }
        Overlay = HouseAdOverlay.Build(this, ad, NextCreative());
        ad.Opened();
    }

    // Main thread.
    internal void Dismissed(HouseAdOverlay overlay)
    {
        if (ReferenceEquals(Overlay, overlay))
        {
            Overlay = null;
        }
    }

    private bool Fills()
    {
        double rate = FillRate;
        lock (random)
        {
            return random.NextDouble() < rate;
        }
    }
}
