using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;

namespace Corvalune.Platform;

/// <summary>
/// The platform services one running game uses, bound to its world: the key-value store,
/// the remote configuration and the rest. Tests bind in-memory and recording doubles.
/// </summary>
public sealed class GameServices
{
    private static readonly ConditionalWeakTable<World, GameServices> Bound = new();

    /// <summary>
    /// Creates a set of services. Anything not given does nothing and keeps nothing, except
    /// the store, which keeps its values in memory, so a game given none plays unsaved.
    /// </summary>
    public GameServices(
        IKeyValueStore? store = null,
        IRemoteConfig? remoteConfig = null,
        IAnalyticsService? analytics = null,
        IAttributionService? attribution = null,
        ISocialSdk? social = null,
        IAdvertisingSdk? ads = null)
    {
        this.store = store ?? new InMemoryKeyValueStore();
        this.remoteConfig = remoteConfig ?? new NoRemoteConfig();
        this.analytics = analytics ?? new NoAnalytics();
        this.attribution = attribution ?? new NoAttribution();
        this.social = social ?? new NoSocialSdk();
        this.ads = ads ?? new NoAdvertisingSdk();
    }

    /// <summary>The advertising SDK.</summary>
    public IAdvertisingSdk ads { get; }

    /// <summary>The analytics service.</summary>
    public IAnalyticsService analytics { get; }

    /// <summary>The attribution analytics service.</summary>
    public IAttributionService attribution { get; }

    /// <summary>The social SDK.</summary>
    public ISocialSdk social { get; }

    /// <summary>The device key-value store.</summary>
    public IKeyValueStore store { get; }

    /// <summary>The remote-configuration service.</summary>
    public IRemoteConfig remoteConfig { get; }

    /// <summary>Development build behaviour (debug panels, test shop rows, speed from the store).</summary>
    public bool isDevelopmentBuild { get; set; }

    /// <summary>Ends the game as a normal quit would (the desktop window's host sets it); null where the game cannot quit itself.</summary>
    public Action? quit { get; set; }

    /// <summary>The services of the current thread's world (the defaults are bound on first use).</summary>
    public static GameServices Current => For(World.Current);

    /// <summary>The services bound to a world.</summary>
    public static GameServices For(World world) => Bound.GetValue(world, static _ => new GameServices());

    /// <summary>Binds services to a world, replacing any bound before.</summary>
    public static void Bind(World world, GameServices services) => Bound.AddOrUpdate(world, services);
}
