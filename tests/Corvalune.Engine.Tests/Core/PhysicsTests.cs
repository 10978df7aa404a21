/*
 * Drives a small World by hand and checks which box overlaps get reported, how often and in what
 * order. Tests mostly take a mover from Setup, a kinematic trigger whose Callback appends the
 * other object's name to a list, and place bodiless boxes with Area. They then alternate between
 * changing transforms or flags and calling world.Step, since contacts are looked for in the step
 * and not when a position is set. The hit list, and in some tests world.physics.activeContacts, is
 * then compared with the expected state.
 */
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class PhysicsTests
{
    /// <summary>
    /// The returned list is the one the callback writes to, so a test reads it after each step
    /// without fetching it again. No step is run here, so a test can still place the mover before
    /// physics first sees it.
    /// </summary>
    private static (World world, SceneObject mover, List<string> hits) Setup(Vector3 moverSize)
    {
        var world = new World();
        var hits = new List<string>();
        var mover = new SceneObject("Mover", world);
        var box = mover.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = moverSize;
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<Callback>().onTrigger = (_, other) => hits.Add(other.name);
        return (world, mover, hits);
    }

    /// <summary>
    /// Gives the box no Rigidbody, so it can only meet something that has one, such as the mover.
    /// The collider is left as a non-trigger unless the caller changes it.
    /// </summary>
    private static SceneObject Area(World world, string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name, world);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>
    /// Each case moves the mover further per step than the 1.1 units over which the two boxes can
    /// overlap (0.6 + 0.5 deep), so testing end positions alone would miss rows. At 400 and 10 fps
    /// a step is 40 units, and the one from z = 40 to 80 crosses Row3 (41.9) to Row8 (78.4), which
    /// must still be reported once each and in path order.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f)]
    [InlineData(100f, 60f)]
    [InlineData(150f, 20f)]
    [InlineData(400f, 10f)]
    public void A_thin_area_is_met_once_at_any_speed_and_frame_rate(float speed, float fps)
    {
        var (world, mover, hits) = Setup(new Vector3(0.6f, 0.6f, 0.6f));
        for (int i = 0; i < 10; i++)
        {
            Area(world, "Row" + i, new Vector3(0, 0, 20 + (i * 7.3f)), new Vector3(4, 1, 0.5f));
        }
        float dt = 1f / fps;
        // The extra step length in the bound lets the last position reach 130 or more, well past
        // Row9 at 85.7, so its contact is also over by the end.
        for (float z = 0; z < 130 + (speed * dt); z += speed * dt)
        {
            mover.transform.position = new Vector3(0, 0, z);
            world.Step(dt);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "Row" + i), hits);
    }

    [Theory]
    [InlineData("grows")]
    [InlineData("moves")]
    [InlineData("parent moves")]
    public void Boxes_that_stood_still_for_steps_meet_when_one_changes_and_part_when_it_changes_back(string change)
    {
        var (world, _, hits) = Setup(Vector3.One);
        var parent = new SceneObject("Parent", world);
        var area = Area(world, "Area", new Vector3(0, 0, 5), Vector3.One);
        area.transform.SetParent(parent.transform);
        var box = area.GetComponent<BoxCollider>()!;
        // Each change makes the area reach the mover at z = 0 and is undone by passing false.
        // Growing to a depth of 12 around z = 5 covers -1 to 11, while the other two bring the
        // centre from 5 to 0, the last through the parent only.
        void Apply(bool on)
        {
            switch (change)
            {
                case "grows": box.size = on ? new Vector3(1, 1, 12) : Vector3.One; break;
                case "moves": area.transform.position = new Vector3(0, 0, on ? 0 : 5); break;
                default: parent.transform.position = new Vector3(0, 0, on ? -5 : 0); break;
            }
        }
        // The second round shows that the first overlap really ended, because a new hit is counted
        // only if the contact was dropped. The five idle steps before each change let both boxes
        // stand still, so a shortcut for unmoved boxes has to notice the change.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 5; i++)
            {
                world.Step(1f / 60f);
            }
            Assert.Equal(round, hits.Count);
            Apply(true);
            world.Step(1f / 60f);
            Assert.Equal(round + 1, hits.Count);
            for (int i = 0; i < 5; i++)
            {
                world.Step(1f / 60f);
            }
            Apply(false);
            world.Step(1f / 60f);
            Assert.Equal(0, world.physics.activeContacts);
        }
    }

    /// <summary>
    /// At 30 units a second each step covers 0.5, so 60 steps travel 30 units. The long box spans z
    /// = 6 to 14 and overlaps the mover for many steps in a row, yet only the step where the
    /// overlap begins may add a hit.
    /// </summary>
    [Fact]
    public void Velocity_moves_a_body_and_contacts_report_once_per_begun_overlap()
    {
        var (world, mover, hits) = Setup(Vector3.One);
        mover.GetComponent<Rigidbody>()!.isKinematic = false;
        mover.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 30);
        Area(world, "Long", new Vector3(0, 0, 10), new Vector3(1, 1, 8));
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }
        LifecycleTests.AssertNear(new Vector3(0, 0, 30), mover.transform.position, 1e-3f);
        Assert.Equal(new[] { "Long" }, hits);

        // Leaving and coming back is a new overlap.
        mover.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -30);
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal(new[] { "Long", "Long" }, hits);
    }

    /// <summary>
    /// Along the row's own axis the boxes are 1 apart and their half widths sum to 0.85, leaving a
    /// gap of 0.15. Taking the 40 as degrees, world-aligned bounds would have half widths of about
    /// 0.63 and 0.56, enough to overlap at offsets of 0.77 and 0.64, so a test on those bounds
    /// alone would report false hits.
    /// </summary>
    [Fact]
    public void Boxes_in_neighbouring_lanes_are_not_touched_even_when_rotated()
    {
        var (world, mover, hits) = Setup(new Vector3(0.8f, 0.8f, 0.8f));
        var root = new SceneObject("Row", world);
        root.transform.rotation = MathUtil.Euler(0, 40, 0);
        foreach (var (name, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var item = Area(world, name, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));
            // Passing false keeps the local pose, so the item takes on the row's rotation, and the
            // local offset set next lies along the turned axis.
            item.transform.SetParent(root.transform, false);
            item.transform.localPosition = new Vector3(x, 0, 0);
        }
        // The carrier turns with the road, so the avatar's box is aligned with the row.
        mover.transform.rotation = root.transform.rotation;
        var fwd = root.transform.forward;
        for (float d = -10; d < 10; d += 2.5f)
        {
            mover.transform.position = fwd * d;
            world.Step(0.1f);
        }
        Assert.Empty(hits);
    }

    /// <summary>
    /// Covers two separate switches, the collider's own enabled flag and the active state of its
    /// object. The mover passes through both places in steps no longer than its box, so a miss
    /// cannot come from skipping over them.
    /// </summary>
    [Fact]
    public void Disabled_and_hidden_colliders_are_ignored()
    {
        var (world, mover, hits) = Setup(Vector3.One);
        Area(world, "Off", new Vector3(0, 0, 5), Vector3.One).GetComponent<BoxCollider>()!.enabled = false;
        Area(world, "Hidden", new Vector3(0, 0, 8), Vector3.One).SetActive(false);
        for (float z = 0; z < 12; z += 1)
        {
            mover.transform.position = new Vector3(0, 0, z);
            world.Step(1f / 60f);
        }
        Assert.Empty(hits);
    }

    [Fact]
    public void Hidden_colliders_meet_the_mover_again_by_every_way_back_and_a_copy_of_a_hidden_one_does_too()
    {
        var (world, mover, hits) = Setup(Vector3.One);
        var shown = Area(world, "Shown", new Vector3(0, 0, 10), Vector3.One);
        var enabled = Area(world, "Enabled", new Vector3(0, 0, 14), Vector3.One).GetComponent<BoxCollider>()!;
        var parent = new SceneObject("Parent", world);
        Area(world, "UnderParent", new Vector3(0, 0, 18), Vector3.One).transform.SetParent(parent.transform);
        var hiddenParent = new SceneObject("HiddenParent", world);
        var moved = Area(world, "Moved", new Vector3(0, 0, 22), Vector3.One);
        moved.transform.SetParent(hiddenParent.transform);
        // A template kept under a hidden holder, copied out under a shown parent.
        var holder = new SceneObject("Holder", world);
        Area(world, "Template", new Vector3(0, 0, 26), Vector3.One).transform.SetParent(holder.transform);
        shown.SetActive(false);
        enabled.enabled = false;
        parent.SetActive(false);
        hiddenParent.SetActive(false);
        holder.SetActive(false);
        // Steps are run while everything is hidden, so that physics has dealt with the hidden
        // state before the boxes come back.
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
        }

        shown.SetActive(true);
        enabled.enabled = true;
        parent.SetActive(true);
        // Leaving the inactive parent is what shows this one again, as hiddenParent itself stays
        // inactive.
        moved.transform.SetParent(null);
        // The template stays under its inactive holder and must not be hit. Only the copy, placed
        // under the parent that was just shown, may appear, which is why the expected list holds
        // the (Clone) name alone.
        world.Instantiate(holder.transform.GetChild(0).gameObject, parent.transform);
        for (float z = 0; z < 30; z += 1)
        {
            mover.transform.position = new Vector3(0, 0, z);
            world.Step(1f / 60f);
        }
        Assert.Equal(new[] { "Shown", "Enabled", "UnderParent", "Moved", "Template(Clone)" }, hits);
    }

    [Fact]
    public void Colliders_shown_again_keep_their_creation_order_in_the_contacts_they_end()
    {
        var world = new World();
        var exits = new List<string>();
        var mover = new SceneObject("Mover", world);
        mover.AddComponent<BoxCollider>().isTrigger = true;
        mover.AddComponent<Rigidbody>().isKinematic = true;
        var a = Area(world, "A", Vector3.Zero, Vector3.One);
        var b = Area(world, "B", Vector3.Zero, Vector3.One);
        foreach (var area in new[] { a, b })
        {
            area.AddComponent<ExitProbe>().exits = exits;
        }
        a.SetActive(false);
        b.SetActive(false);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        // Shown in the other order: they still meet and leave the mover in the order they were made.
        b.SetActive(true);
        a.SetActive(true);
        world.Step(1f / 60f);
        // A jump of 50 ends both contacts in the same step, so the order of the exits comes from
        // the engine's ordering and not from the distance travelled.
        mover.transform.position = new Vector3(0, 0, 50);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "A", "B" }, exits);
    }

    private sealed class ExitProbe : Component
    {
        /// <summary>
        /// Has to be assigned before the first exit is reported; the test does so right after
        /// adding the component.
        /// </summary>
        public List<string> exits = null!;

        /// <summary>
        /// Logs the name of the object that carries the probe, not the one that left, so the list
        /// tells which area was notified first.
        /// </summary>
        public override void OnTriggerExit(Collider other) => exits.Add(name);
    }

    [Fact]
    public void Sleeping_rows_still_meet_the_mover_once_each_and_a_deactivated_one_does_not()
    {
        var (world, mover, hits) = Setup(new Vector3(0.6f, 0.6f, 0.6f));
        var rows = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var row = new SceneObject("Row" + i, world);
            row.transform.position = new Vector3(0, 0, 20 + (i * 10));
            var cell = Area(world, "Cell" + i, row.transform.position, new Vector3(4, 1, 0.5f));
            // Relies on SetParent keeping the world position by default. If the local one were
            // kept, Cell4 would land at 120, beyond the mover's last position of 87.5.
            cell.transform.SetParent(row.transform);
            rows.Add(row);
        }
        world.Step(1f / 60f);
        foreach (var row in rows)
        {
            row.SetAsleep(true);
        }
        world.Step(1f / 60f);
        // Deactivated while already asleep, so sleeping must not keep its collider taking part;
        // Cell3 is missing from the expected list.
        rows[3].SetActive(false);
        for (float z = 0; z < 90; z += 2.5f)
        {
            mover.transform.position = new Vector3(0, 0, z);
            world.Step(1f / 60f);
        }
        Assert.Equal(new[] { "Cell0", "Cell1", "Cell2", "Cell4", "Cell5" }, hits);
    }

    [Fact]
    public void A_woken_box_starts_where_it_is_without_sweeping_from_where_it_slept()
    {
        var (world, mover, hits) = Setup(Vector3.One);
        // Set before the first step, so the mover has no path from the origin, where the cell
        // stands, that could count as a hit.
        mover.transform.position = new Vector3(0, 0, 10);
        var row = new SceneObject("Row", world);
        var cell = Area(world, "Cell", new Vector3(0, 0, 0), Vector3.One);
        cell.transform.SetParent(row.transform);
        world.Step(1f / 60f);
        row.SetAsleep(true);
        world.Step(1f / 60f);
        // Moved across the mover while asleep: waking does not sweep that path.
        row.transform.position = new Vector3(0, 0, 20);
        row.SetAsleep(false);
        world.Step(1f / 60f);
        Assert.Empty(hits);
        row.transform.position = new Vector3(0, 0, 10);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "Cell" }, hits);
    }

    [Fact]
    public void A_collider_switched_off_by_a_contact_meets_nothing_more_until_it_is_on_again()
    {
        var (world, mover, hits) = Setup(Vector3.One);
        var box = mover.GetComponent<BoxCollider>()!;
        // Replaces the handler from Setup with one that disables the mover's box in the middle of
        // contact reporting. Contacts already found for the same step must then be dropped, not
        // delivered.
        mover.GetComponent<Callback>()!.onTrigger = (_, other) =>
        {
            hits.Add(other.name);
            box.enabled = false;
        };
        var areaHits = new List<string>();
        foreach (var (name, z) in new[] { ("First", 3f), ("Second", 4f), ("Third", 5f) })
        {
            Area(world, name, new Vector3(0, 0, z), new Vector3(1, 1, 0.2f)).AddComponent<Callback>().onTrigger = (self, _) => areaHits.Add(self.gameObject.name);
        }
        world.Step(1f / 60f);
        // One step sweeps through all three areas: only the first contact is told, to both sides.
        mover.transform.position = new Vector3(0, 0, 6);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "First" }, hits);
        Assert.Equal(new[] { "First" }, areaHits);

        // Switched on again where it stands, it meets what it overlaps from then on.
        mover.transform.position = new Vector3(0, 0, 9);
        world.Step(1f / 60f);
        Area(world, "Late", new Vector3(0, 0, 12), new Vector3(1, 1, 0.2f));
        box.enabled = true;
        world.Step(1f / 60f);
        mover.transform.position = new Vector3(0, 0, 13);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "First", "Late" }, hits);
    }

    /// <summary>
    /// If bodiless boxes were paired, 3000 boxes on one point would make 3000 * 2999 / 2 =
    /// 4,498,500 pairs. The count must stay at 0 until the mover arrives, then equal one contact
    /// per box.
    /// </summary>
    [Fact]
    public void Boxes_without_a_body_never_meet_so_a_stack_of_them_holds_no_pairs_until_a_body_comes()
    {
        var (world, mover, hits) = Setup(Vector3.One);
        mover.transform.position = new Vector3(0, 0, -100);
        const int count = 3000;
        for (int i = 0; i < count; i++)
        {
            // Coincident triggers, as rows piled on one point of a road would be.
            Area(world, "Item" + i, new Vector3(0, 0, 50), Vector3.One).GetComponent<BoxCollider>()!.isTrigger = true;
        }
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(0, world.physics.activeContacts);

        // The bound is inclusive so that the mover stops at 50, inside the pile. At 47.5 it is
        // still clear, so all 3000 contacts begin in the last step and are active when counted.
        for (float z = 0; z <= 50; z += 2.5f)
        {
            mover.transform.position = new Vector3(0, 0, z);
            world.Step(1f / 60f);
        }
        Assert.Equal(count, hits.Count);
        Assert.Equal(count, hits.Distinct().Count());
        Assert.Equal(count, world.physics.activeContacts);
    }

    [Fact]
    public void A_box_that_gains_a_body_meets_what_it_rests_in_and_one_that_loses_it_lets_go()
    {
        var world = new World();
        var hits = new List<string>();
        var holder = new SceneObject("Holder", world);
        var box = holder.AddComponent<BoxCollider>();
        box.isTrigger = true;
        holder.AddComponent<Callback>().onTrigger = (_, other) => hits.Add(other.name);
        Area(world, "Cell", Vector3.Zero, Vector3.One);
        world.Step(1f / 60f);
        Assert.Empty(hits);

        // Nothing moves in this test, so adding or removing the body is the only change that can
        // begin or end the contact.
        var body = holder.AddComponent<Rigidbody>();
        body.isKinematic = true;
        world.Step(1f / 60f);
        Assert.Equal(new[] { "Cell" }, hits);

        world.DestroyImmediate(body);
        world.Step(1f / 60f);
        Assert.Equal(0, world.physics.activeContacts);
    }
}
