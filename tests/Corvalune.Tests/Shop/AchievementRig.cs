/*
 * Prepares the store, the remote settings and the services before it adds the achievement manager,
 * and only then routes its toasts into a list. The toast callback and the recorded events are
 * static, so two rigs must not overlap, and Dispose has to run to put the previous callback back.
 */
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Shop;

namespace Corvalune.Tests.Shop;

// A world with the built-in remote defaults, an achievement manager and a record of its toasts.
internal sealed class AchievementRig : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the callback from before
    /// the rig replaced it.
    /// </summary>
    private readonly Action<string> previousToast = AchievementManager.onUnlockToast;

    public AchievementRig(string? remoteRules = null)
    {
        RecordedEvents.Clear();
        var remote = new InMemoryRemoteConfig();
        remote.SetDefaults(RemoteConfigDefaults.Build("1.0.0"));
        if (remoteRules is not null)
        {
            // Fetched and activated before the manager exists, so the manager starts with these
            // rules.
            remote.SetRemoteValue(RemoteConfigs.achievement_data, remoteRules);
            remote.Fetch(TimeSpan.Zero, _ => { });
            remote.Activate();
        }
        world = new World(seed: 3);
        world.MakeCurrent();
        GameServices.Bind(world, TestServices.Create(store, remote));
        manager = new SceneObject("AchievementManager", world).AddComponent<AchievementManager>();
        world.Step(1f / 60f);
        // Set after the first step, so a toast raised during start-up would not be recorded.
        AchievementManager.onUnlockToast = toasts.Add;
    }

    public World world { get; }

    public InMemoryKeyValueStore store { get; } = new();

    public AchievementManager manager { get; }

    public List<string> toasts { get; } = [];

    public IEnumerable<string> events => RecordedEvents.All.Select(e => e.name);

    // What the collision rules do at a road's finish point: count the road, then check.
    public void FinishRoad(int road)
    {
        string key = "GAMEPLAY_NUM_CLEAR_ROAD_" + road;
        // Stored before the check, which compares the new count with the targets.
        store.SetInt(key, store.GetInt(key, 0) + 1);
        manager.checkUnlock();
    }

    public void Dispose() => AchievementManager.onUnlockToast = previousToast;
}
