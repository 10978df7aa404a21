/*
 * Plays the main scene frame by frame and checks what RoadReader writes into a RoadSnapshot
 * against the scene itself. One test checks ranges and item kinds, one compares the rows with a
 * separate walk over the path's children, and one replays the random draws behind the rows' moods.
 * ReachRun has to come before PlayerController.instance is used. Each test keeps one reader and
 * one snapshot for all its frames, so whatever the reader carries from read to read is tested too.
 */
using System.Numerics;
using Corvalune.Autoplay;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Autoplay;

public class RoadReaderTests
{
    [Fact]
    public void A_run_reads_as_its_nearest_rows_nearest_first_with_what_their_cells_built()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var reader = new RoadReader(rig.world, AutoplaySettings.Default);
        var road = new RoadSnapshot();
        var player = PlayerController.instance!;
        int read = 0;
        var kinds = new HashSet<ItemKind>();
        for (int frame = 0; frame < 600; frame++)
        {
            rig.Step();
            if (!rig.gm.isPlaying || !reader.Read(rig.gm, player, road, out _))
            {
                continue;
            }
            read++;
            Assert.Equal(player.transform.localPosition.X, road.avatarX);
            Assert.Equal(player.pathFollower!.speed, road.speed);
            Assert.InRange(road.colour, 1, PlayerController.COLOUR_COUNT);
            Assert.InRange(road.rows.Count, 1, AutoplaySettings.Default.rowsPlanned);
            var distances = road.rows.Select(r => r.distance).ToList();
            Assert.Equal(distances.Order(), distances);
            // The distances ascend, so the last is the greatest and the upper bound on it holds
            // for every row.
            Assert.InRange(distances[^1], -0.6f, AutoplaySettings.Default.lookAhead);
            foreach (var item in road.rows.SelectMany(r => r.items))
            {
                kinds.Add(item.kind);
                Assert.NotEqual(ItemKind.None, item.kind);
                if (item.kind == ItemKind.Item)
                {
                    Assert.InRange(item.colour, 1, PlayerController.COLOUR_COUNT);
                }
                Assert.InRange(item.centre, -4f, 4f);
                Assert.True(item.halfWidth > 0);
            }
        }
        // Frames that are not playing, or where Read returns false, are skipped above, so without
        // this count the test could pass having checked nothing.
        Assert.True(read > 300, $"{read} frames read");
        // The first set is the one that must be contained: other kinds may turn up as well, but
        // items and coins must both have been met.
        Assert.Superset(new HashSet<ItemKind> { ItemKind.Item, ItemKind.Coin }, kinds);
    }

    // What a walk over every child of the path finds: the nearest rows in reach, nearest first.
    private static List<float> NearestByWalk(Transform container, Transform itemPath, AutoplaySettings settings)
    {
        // In the container's own space Z is the distance ahead of the avatar, whichever way the
        // road bends in the world.
        var toContainer = container.worldToLocalMatrix;
        // Sorting comes before the cut to rowsPlanned, since child order is not road order: a row
        // added last at 40 must still displace one at 90.
        return Enumerable.Range(0, itemPath.childCount).Select(itemPath.GetChild)
            .Where(t => t.gameObject.activeInHierarchy && t.gameObject.name.StartsWith("Level", StringComparison.Ordinal))
            .Select(t => Vector3.Transform(t.position, toContainer).Z)
            .Where(ahead => ahead >= -0.6f && ahead <= settings.lookAhead)
            .Order().Take(settings.rowsPlanned).ToList();
    }

    // An empty row on the road, the given distance ahead of the avatar, added as the path's last child.
    private static SceneObject RowAhead(MainSceneRig rig, Transform container, float ahead, string name)
    {
        // The world position and rotation are set before the parent, and worldPositionStays keeps
        // them, so the row stays at the asked distance whatever the path's own transform is.
        var row = new SceneObject(name, rig.world);
        row.transform.position = container.position + (container.forward * ahead);
        row.transform.rotation = container.rotation;
        row.transform.SetParent(rig.items.itemPath!.transform, worldPositionStays: true);
        return row;
    }

    [Fact]
    public void The_rows_read_are_those_a_walk_over_every_row_finds_as_rows_come_go_and_the_avatar_moves_back()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var settings = AutoplaySettings.Default;
        var reader = new RoadReader(rig.world, settings);
        var road = new RoadSnapshot();
        var player = PlayerController.instance!;
        var container = player.transform.parent!;
        var itemPath = rig.items.itemPath!.transform;
        SceneObject? late = null;
        SceneObject? hidden = null;
        int compared = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            // Nobody steers in this test, so damage is switched off before each step: the run has
            // to last for nearly all the frames.
            player.canDamage = false;
            switch (frame)
            {
                case 120:
                    // Added last, but nearer than rows already in reach.
                    late = RowAhead(rig, container, 40f, "Level77-Late");
                    RowAhead(rig, container, 100f, "Level77-Later");
                    // The name lacks the "Level" prefix, so this child must not be read as a row
                    // although it is active and on the road.
                    RowAhead(rig, container, 70f, "NotARow");
                    break;
                case 200:
                    // The first row in child order that is more than 20 ahead, so hiding it
                    // changes the rows in front of the avatar and not those already passed. First
                    // throws if there is none.
                    hidden = itemPath.GetChild(Enumerable.Range(0, itemPath.childCount).First(i => itemPath.GetChild(i).gameObject.name.StartsWith("Level", StringComparison.Ordinal)
                        && Vector3.Transform(itemPath.GetChild(i).position, container.worldToLocalMatrix).Z > 20f)).gameObject;
                    hidden.SetActive(false);
                    break;
                case 260:
                    // An inactive row drops out of the walk, and must come back in its old place
                    // once shown again, though no child was added or removed.
                    hidden!.SetActive(true);
                    break;
                case 300:
                    // Destroying the row covers removal from the path, where hiding only covered a
                    // change of its active state.
                    rig.world.Destroy(late);
                    break;
                case 400:
                    // Back along the road, as a revive puts the avatar, and on again past several rows.
                    rig.follower.distanceTravelled -= 90f;
                    break;
                case 500:
                    rig.follower.distanceTravelled += 200f;
                    break;
            }
            rig.Step();
            if (!rig.gm.isPlaying || !reader.Read(rig.gm, player, road, out _))
            {
                continue;
            }
            compared++;
            // Values and order must both match exactly, so the reader's distances have to come out
            // as the same floats as the walk's.
            Assert.Equal(NearestByWalk(container, itemPath, settings), road.rows.Select(r => r.distance).ToList());
        }
        Assert.True(compared > 800, $"{compared} frames compared");
    }

    [Fact]
    public void Rows_that_come_into_reach_together_get_their_moods_in_the_paths_order_not_the_roads()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        // Twenty planned rows leave room for the new ones behind the nearer rows, and chances of
        // one half let both outcomes occur, so a wrong order of draws can show.
        var settings = AutoplaySettings.Default with { rowsPlanned = 20, distractedChance = 0.5f, slipChance = 0, blindChance = 0.5f };
        var reader = new RoadReader(rig.world, settings);
        var road = new RoadSnapshot();
        var player = PlayerController.instance!;
        var container = player.transform.parent!;
        var itemPath = rig.items.itemPath!.transform;
        rig.Step(30);
        // This first read gives the rows already in reach their moods, so the next one draws only
        // for rows that are new.
        Assert.True(reader.Read(rig.gm, player, road, out _));
        rig.Step();
        // Five rows at once, each added nearer than the last.
        for (int i = 0; i < 5; i++)
        {
            // The distances are 145, 138, 131, 124 and 117, so the path's order is the reverse of
            // the road's.
            RowAhead(rig, container, 145f - (i * 7f), "Level88-Row" + i);
        }

        // The moods the walk would draw: in the path's order, for the rows new in reach.
        var random = new RandomSource(0) { state = rig.world.random.state };
        var toContainer = container.worldToLocalMatrix;
        var expected = new Dictionary<float, (bool distracted, bool blind)>();
        for (int i = 0; i < itemPath.childCount; i++)
        {
            var t = itemPath.GetChild(i);
            if (t.gameObject.name.StartsWith("Level88", StringComparison.Ordinal))
            {
                // Each row takes three draws: distracted, slip, blind. The slip draw is thrown
                // away but must be made even at chance 0, or every later value would shift by one.
                // The generator is a copy of the world's state, so drawing here leaves the
                // reader's own draws unchanged.
                bool distracted = random.value < settings.distractedChance;
                _ = random.value < settings.slipChance;
                bool blind = random.value < settings.blindChance;
                expected[Vector3.Transform(t.position, toContainer).Z] = (distracted, blind);
            }
        }
        Assert.True(reader.Read(rig.gm, player, road, out _));
        // Rows that had their moods before are filtered out by distance; a new row that was not
        // read leaves an entry missing and fails the comparison.
        var read = road.rows.Where(r => expected.ContainsKey(r.distance)).ToDictionary(r => r.distance, r => (r.distracted, r.blind));
        Assert.Equal(expected, read);
    }
}
