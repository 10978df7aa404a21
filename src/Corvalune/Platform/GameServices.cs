using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;

namespace Corvalune.Platform;

/// <summary>
/// The platform services one running game uses, bound to its world: the key-value store,
/// the remote configuration and the rest. Tests bind in-memory doubles.
/// </summary>
public sealed class GameServices
{
    private static readonly ConditionalWeakTable<World, GameServices> Bound = new();

    /// <summary>Creates a set of services; anything not given is an in-memory stand-in.</summary>
    public GameServices(IKeyValueStore? store = null, IRemoteConfig? remoteConfig = null)
    {
        this.store = store ?? new InMemoryKeyValueStore();
        this.remoteConfig = remoteConfig ?? new InMemoryRemoteConfig();
    }

    /// <summary>The device key-value store.</summary>
    public IKeyValueStore store { get; }

    /// <summary>The remote-configuration service.</summary>
    public IRemoteConfig remoteConfig { get; }

    /// <summary>Development build behaviour (debug panels, test shop rows, speed from the store).</summary>
    public bool isDevelopmentBuild { get; set; }

    /// <summary>The services of the current thread's world (in-memory ones are bound on first use).</summary>
    public static GameServices Current => For(World.Current);

    /// <summary>The services bound to a world.</summary>
    public static GameServices For(World world) => Bound.GetValue(world, static _ => new GameServices());

    /// <summary>Binds services to a world, replacing any bound before.</summary>
    public static void Bind(World world, GameServices services) => Bound.AddOrUpdate(world, services);
}
