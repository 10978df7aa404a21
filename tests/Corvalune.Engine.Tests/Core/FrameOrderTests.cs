using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class FrameOrderTests
{
    private const float Frame = 1f / 60f;

    private sealed class Starter : Component
    {
        public List<string> log = null!;
        public string label = "";
        public Action? onStart;

        public override void Start()
        {
            log.Add(label + ".Start");
            onStart?.Invoke();
        }

        public Action? onUpdate;

        public override void Update()
        {
            log.Add(label + ".Update");
            onUpdate?.Invoke();
        }

        public override void LateUpdate() => log.Add(label + ".Late");
    }

    private static Starter Add(World world, List<string> log, string label, Action? onStart = null)
    {
        var s = new SceneObject(label, world).AddComponent<Starter>();
        s.log = log;
        s.label = label;
        s.onStart = onStart;
        return s;
    }

    private static List<string> Starts(List<string> log) => log.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Starts_keep_registration_order_through_adds_enables_destroys_and_hidden_waits()
    {
        var world = new World();
        var log = new List<string>();

        // Frame 1: registration order; a Start that adds one (it starts this frame, last);
        // one disabled and enabled again (it keeps its place); one disabled before it was
        // ever enabled (it queues when enabled); one destroyed unstarted.
        Add(world, log, "a", () => Add(world, log, "a-child"));
        var toggled = Add(world, log, "toggled");
        toggled.enabled = false;
        var late = world.Construct(() =>
        {
            var s = Add(world, log, "late");
            s.enabled = false;
            return s;
        });
        Add(world, log, "b");
        toggled.enabled = true;
        late.enabled = true;
        var doomed = Add(world, log, "doomed");
        world.Destroy(doomed.gameObject);
        world.DestroyImmediate(doomed.gameObject);
        world.Step(Frame);
        Assert.Equal(new[] { "a.Start", "toggled.Start", "b.Start", "late.Start", "a-child.Start" }, Starts(log));

        // Hidden before their first frame: x, p, y wait out of the list, z stays disabled.
        log.Clear();
        var x = Add(world, log, "x");
        var p = Add(world, log, "p");
        var y = Add(world, log, "y");
        var z = Add(world, log, "z");
        x.gameObject.SetActive(false);
        p.gameObject.SetActive(false);
        y.gameObject.SetActive(false);
        z.enabled = false;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Empty(Starts(log));

        // Shown again, y before x, with a newcomer between: they start in the order they were
        // first queued. x's Start shows p, whose place is still ahead: p starts before y.
        y.gameObject.SetActive(true);
        Add(world, log, "new");
        x.onStart = () => p.gameObject.SetActive(true);
        x.gameObject.SetActive(true);
        world.Step(Frame);
        Assert.Equal(new[] { "x.Start", "p.Start", "y.Start", "new.Start" }, Starts(log));

        // A place already passed in the running walk: shown by a later Start, it starts after the rest.
        log.Clear();
        var q = Add(world, log, "q");
        q.gameObject.SetActive(false);
        world.Step(Frame);
        Add(world, log, "r", () => q.gameObject.SetActive(true));
        Add(world, log, "s");
        z.enabled = true;
        world.Step(Frame);
        Assert.Equal(new[] { "z.Start", "r.Start", "s.Start", "q.Start" }, Starts(log));
    }

    [Fact]
    public void A_component_hidden_before_its_first_frame_starts_the_frame_it_is_shown_before_its_update()
    {
        var world = new World();
        var log = new List<string>();
        var root = new SceneObject("Root", world);
        var c = Add(world, log, "c");
        c.transform.SetParent(root.transform);
        root.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            world.Step(Frame);
        }
        Assert.Empty(log);
        // Waiting hidden, it is not walked every frame.
        Assert.Equal(0, world.startsQueued);
        // Shown and hidden again within a frame: still no Start.
        root.SetActive(true);
        root.SetActive(false);
        world.Step(Frame);
        Assert.Empty(log);

        root.SetActive(true);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(new[] { "c.Start", "c.Update", "c.Late", "c.Update", "c.Late" }, log);
    }

    [Fact]
    public void Hidden_and_disabled_components_rejoin_updates_at_their_place_and_this_frame_when_shown_ahead_of_the_walk()
    {
        var world = new World();
        var log = new List<string>();
        var a = Add(world, log, "a");
        var b = Add(world, log, "b");
        var c = Add(world, log, "c");
        var d = Add(world, log, "d");
        world.Step(Frame);
        b.gameObject.SetActive(false);
        c.enabled = false;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(2, world.updatersListed);
        log.Clear();

        // Shown by an update before its own place: it updates this frame.
        a.onUpdate = () => b.gameObject.SetActive(true);
        // Enabled by an update after its place: from the next frame, at its place.
        d.onUpdate = () => c.enabled = true;
        world.Step(Frame);
        a.onUpdate = null;
        d.onUpdate = null;
        world.Step(Frame);

        Assert.Equal(
            new[]
            {
                "a.Update", "b.Update", "d.Update", "a.Late", "b.Late", "c.Late", "d.Late",
                "a.Update", "b.Update", "c.Update", "d.Update", "a.Late", "b.Late", "c.Late", "d.Late",
            },
            log);
        Assert.Equal(4, world.updatersListed);
    }

    [Fact]
    public void A_component_hidden_and_shown_within_one_walk_keeps_its_single_place()
    {
        var world = new World();
        var log = new List<string>();
        var a = Add(world, log, "a");
        var b = Add(world, log, "b");
        var c = Add(world, log, "c");
        world.Step(Frame);
        log.Clear();
        // b hides itself; c shows it again after b's place was walked: no update twice, none lost.
        b.onUpdate = () => b.gameObject.SetActive(false);
        c.onUpdate = () => b.gameObject.SetActive(true);
        world.Step(Frame);
        b.onUpdate = null;
        c.onUpdate = null;
        world.Step(Frame);
        Assert.Equal(
            new[]
            {
                "a.Update", "b.Update", "c.Update", "a.Late", "b.Late", "c.Late",
                "a.Update", "b.Update", "c.Update", "a.Late", "b.Late", "c.Late",
            },
            log);
    }
}
