/*
 * Steps a world by hand and checks when components get their callbacks and when changes to objects
 * take hold. Probe writes its callbacks to a log that is compared as a whole, so an extra, missing
 * or misplaced call fails; Callback runs a test's own code in the middle of a frame. Some changes
 * must show at once and others after the next Step, so where a Step stands between a change and
 * its check matters. The last tests cover the clock and transforms.
 */
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class LifecycleTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Callbacks_run_in_frame_order()
    {
        var world = new World();
        var log = new List<string>();
        var a = new SceneObject("A", world);
        a.AddComponent<BoxCollider>().isTrigger = true;
        // A contact needs a body on one side.
        a.AddComponent<Rigidbody>().isKinematic = true;
        var probe = a.AddComponent<Probe>();
        probe.log = log;
        // Awake and OnEnable had no log yet; Start is still pending.
        var b = new SceneObject("B", world);
        b.AddComponent<BoxCollider>();

        world.Step(Frame); // Start, first update; the new colliders start touching.
        world.Step(Frame);
        // Destroy is deferred: the probe still gets its whole third frame, then OnDisable and
        // OnDestroy at the end of it.
        world.Destroy(a);
        world.Step(Frame);

        Assert.Equal(
            new[]
            {
                "p.Start", "p.Update", "p.Trigger:B", "p.LateUpdate",
                "p.Update", "p.Sequence", "p.LateUpdate",
                "p.Update", "p.Sequence", "p.LateUpdate", "p.OnDisable", "p.OnDestroy",
            },
            log);
    }

    [Fact]
    public void A_sleeping_tree_skips_updates_but_keeps_its_sequences_and_wakes_on_request()
    {
        var world = new World();
        var log = new List<string>();
        var root = new SceneObject("Row", world);
        var child = new SceneObject("Cell", world);
        child.transform.SetParent(root.transform);
        child.AddComponent<Probe>().log = log;
        // Gets Start out of the way, so the log below holds nothing but what a frame repeats.
        world.Step(Frame);
        root.SetAsleep(true);
        log.Clear();
        world.Step(Frame);
        // Sleep set on the parent reaches the child, and unlike SetActive(false) it leaves the
        // child active.
        Assert.True(child.asleepInHierarchy);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { "p.Sequence" }, log);
        root.SetAsleep(false);
        log.Clear();
        world.Step(Frame);
        Assert.Equal(new[] { "p.Update", "p.Sequence", "p.LateUpdate" }, log);
    }

    [Fact]
    public void Awake_waits_until_a_prefab_tree_stands()
    {
        var world = new World();
        string? childSeenInAwake = null;
        var prefab = new Prefab("Thing", w =>
        {
            var root = new SceneObject("Thing", w);
            // The delegate is set after AddComponent has returned and before Child exists. It sees
            // the child because Instantiate holds Awake back until the factory has returned the
            // whole tree.
            root.AddComponent<Callback>().onAwake = c => childSeenInAwake = c.transform.Find("Child")?.name;
            new SceneObject("Child", w).transform.SetParent(root.transform, false);
            return root;
        });

        var made = world.Instantiate(prefab);

        Assert.Equal("Child", childSeenInAwake);
        Assert.Equal("Thing(Clone)", made.name);
    }

    [Fact]
    public void Start_runs_before_first_update_of_a_component_added_mid_frame()
    {
        var world = new World();
        var log = new List<string>();
        var host = new SceneObject("Host", world);
        host.AddComponent<Callback>().onUpdate = c =>
        {
            // True in a single frame, so one probe is added and not one per update.
            if (c.world.time.frameCount == 1)
            {
                var p = c.gameObject.AddComponent<Probe>();
                p.log = log;
                p.label = "late";
            }
        };
        world.Step(Frame);
        world.Step(Frame);
        // In the frame that adds it the probe gets nothing, not even LateUpdate, since its Start
        // has yet to run.
        Assert.Empty(log);
        world.Step(Frame);
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, log);
    }

    [Fact]
    public void Inactive_objects_get_no_updates_and_wake_when_shown()
    {
        var world = new World();
        var log = new List<string>();
        var parent = new SceneObject("Parent", world);
        parent.SetActive(false);
        var child = new SceneObject("Child", world);
        child.transform.SetParent(parent.transform);
        // Added under a hidden parent, the probe is not woken yet, so its log is in place in time
        // to catch Awake and OnEnable.
        var p = child.AddComponent<Probe>();
        p.log = log;
        world.Step(Frame);
        Assert.Empty(log);

        parent.SetActive(true);
        world.Step(Frame);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, log);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Hierarchy_state_follows_every_change_above_an_object_at_once()
    {
        var world = new World();
        var root = new SceneObject("Root", world);
        var mid = new SceneObject("Mid", world);
        var leaf = new SceneObject("Leaf", world);
        var other = new SceneObject("Other", world);
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        // The changes build on one another. Hiding other leaves leaf asleep, as it is not below it
        // yet; moving leaf there makes it inactive, and moving it back under the sleeping mid
        // makes it asleep again.
        var steps = new (Action change, HierarchyState leafState)[]
        {
            (() => { }, HierarchyState.Awake),
            (() => root.SetActive(false), HierarchyState.Inactive),
            (() => root.SetActive(true), HierarchyState.Awake),
            (() => mid.SetAsleep(true), HierarchyState.Asleep),
            (() => other.SetActive(false), HierarchyState.Asleep),
            (() => leaf.transform.SetParent(other.transform), HierarchyState.Inactive),
            (() => other.SetActive(true), HierarchyState.Awake),
            (() => leaf.transform.SetParent(mid.transform), HierarchyState.Asleep),
            (() => mid.SetAsleep(false), HierarchyState.Awake),
            (() => mid.SetActive(false), HierarchyState.Inactive),
            (() => world.DestroyImmediate(mid), HierarchyState.Inactive),
        };
        foreach (var (change, expected) in steps)
        {
            // There is no Step between the change and the checks, so the state may not wait for
            // the next frame.
            change();
            Assert.Equal(expected, leaf.hierarchyState);
            Assert.Equal(expected != HierarchyState.Inactive, leaf.activeInHierarchy);
            // Nothing is above other and it is never put to sleep, so its own flag decides its
            // state.
            Assert.Equal(!other.activeSelf ? HierarchyState.Inactive : HierarchyState.Awake, other.hierarchyState);
        }
        Assert.True(leaf.isDestroyed);
    }

    [Fact]
    public void Objects_destroyed_this_frame_are_still_found_until_it_ends()
    {
        var world = new World();
        var victim = new SceneObject("Victim", world);
        bool foundAfterDestroy = false;
        var killer = new SceneObject("Killer", world);
        killer.AddComponent<Callback>().onUpdate = c =>
        {
            c.world.Destroy(victim);
            // The pattern "is not null" tests the bare reference and does not go through an
            // overloaded operator.
            foundAfterDestroy = c.world.Find("Victim") is not null;
        };

        world.Step(Frame);

        Assert.True(foundAfterDestroy);
        Assert.Null(world.Find("Victim"));
        Assert.True(victim.isDestroyed);
        // The variable still holds the object, so this passes through SceneObject's own ==
        // operator, which treats a destroyed object as null.
        Assert.True(victim == null);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_immediate_destroy_is_at_once()
    {
        var world = new World();
        var parent = new SceneObject("P", world);
        var child = new SceneObject("C", world);
        child.transform.SetParent(parent.transform);
        world.DestroyImmediate(parent);
        // No Step has run: DestroyImmediate takes the children along before it returns.
        Assert.True(child.isDestroyed);
        Assert.Null(world.Find("C"));
        Assert.Empty(world.scenes.activeScene.rootObjects);
    }

    [Fact]
    public void Exceptions_in_a_component_are_caught_and_counted()
    {
        var world = new World();
        int updates = 0;
        new SceneObject("Bad", world).AddComponent<Callback>().onUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("Good", world).AddComponent<Callback>().onUpdate = _ => updates++;
        world.Step(Frame);
        world.Step(Frame);
        // Good was added after Bad, so its two updates show that the exception did not end the
        // walk.
        Assert.Equal(2, updates);
        // Two, one per frame: a component that throws is not switched off.
        Assert.Equal(2, world.exceptionCount);
    }

    [Fact]
    public void Main_thread_queue_runs_actions_from_other_threads_at_the_next_frame()
    {
        var world = new World();
        int ran = 0;
        var t = new Thread(() => world.mainThread.Enqueue(() => ran++));
        t.Start();
        // After Join the action is certainly queued, so the 0 below means it is waiting for a
        // frame, not that the thread was late.
        t.Join();
        Assert.Equal(0, ran);
        world.Step(Frame);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Delta_is_scaled_and_clamped()
    {
        var world = new World();
        world.time.timeScale = 0.3f;
        world.Step(0.1f);
        // 0.1 * 0.3 = 0.03; the unscaled value leaves timeScale out.
        Assert.Equal(0.03f, world.time.deltaTime, 5);
        Assert.Equal(0.1f, world.time.unscaledDeltaTime, 5);
        world.Step(10f);
        // A frame of 10 seconds is cut to a third of a second, so a long stall does not become one
        // huge step.
        Assert.Equal(1f / 3f, world.time.unscaledDeltaTime, 5);
        world.time.timeScale = -2;
        // A negative scale is stored as 0, so time can stand still but not run backwards.
        Assert.Equal(0f, world.time.timeScale);
    }

    [Fact]
    public void Transform_world_values_follow_the_parent()
    {
        var world = new World();
        var parent = new SceneObject("P", world);
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = MathUtil.Euler(0, 90, 0);
        var child = new SceneObject("C", world);
        // With false the child keeps its local values, so the local position set next is turned
        // and moved by the parent: 5 along z becomes 5 along x, and 10 + 5 = 15.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 5);

        // Turning 90 degrees about y points forward along +x.
        AssertNear(new Vector3(15, 0, 0), child.transform.position);
        AssertNear(new Vector3(1, 0, 0), child.transform.forward);

        // Detaching with worldPositionStays rewrites the local values so that the object does not
        // move.
        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(15, 0, 0), child.transform.position);
        AssertNear(new Vector3(1, 0, 0), child.transform.forward);
    }

    /// <summary>
    /// Compares by distance, because the sines and cosines of a rotation leave small rounding
    /// errors that an exact comparison would reject.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
