/*
 * Checks the world's object lookups, scene loading, asset loading, instantiation and seeded random
 * numbers. Each test builds what it needs in code, with Make as a shortcut for placing an object
 * under a parent. Scene loads requested through LoadScene take effect in the next world.Step, so
 * those tests step before looking at the result.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class SceneTests
{
    private static SceneObject Make(World world, string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, world);
        if (parent is not null)
        {
            o.transform.SetParent(parent.transform, false);
        }
        return o;
    }

    [Fact]
    public void Lookups_by_name_path_tag_and_type()
    {
        var world = new World();
        var container = Make(world, "PlayerContainer");
        var player = Make(world, "Player", container);
        player.tag = "Player";
        var road = Make(world, "Road3");
        var roadPath = Make(world, "RoadPath", road);
        Make(world, "RoadPath", Make(world, "RoadBridge3"));
        // A second object named Player, untagged and under another parent, so the path and tag
        // lookups have to tell the two apart.
        var nested = Make(world, "Player", Make(world, "Other"));

        Assert.Same(player, world.Find("/PlayerContainer/Player"));
        Assert.Same(player, world.Find("PlayerContainer/Player"));
        Assert.Same(roadPath, world.Find("Road3/RoadPath"));
        // A leading slash ties the path to a root object, and both Players are children. The same
        // rule makes /RoadPath fail below.
        Assert.Null(world.Find("/Player"));
        Assert.Same(nested, world.Find("Other/Player"));
        Assert.Null(world.Find("/RoadPath"));
        Assert.Same(player, world.FindWithTag("Player"));
        Assert.Same(roadPath.transform, road.transform.Find("RoadPath"));
        // Lookup from a transform ignores extra slashes at either end, but names must match in
        // full and each segment goes down one level, so RoadPat and Player/Player find nothing.
        Assert.Same(player.transform, container.transform.Find("/Player//"));
        Assert.Null(road.transform.Find("RoadPat"));
        Assert.Null(container.transform.Find("Player/Player"));

        // An inactive object is hidden from the world's lookup, while a lookup through its
        // parent's transform still returns it.
        road.SetActive(false);
        Assert.Null(world.Find("Road3/RoadPath"));
        Assert.NotNull(road.transform.Find("RoadPath"));

        // Renaming has to update the lookup for both names: the old path stops matching at once
        // and the new name works.
        player.name = "Renamed";
        Assert.Null(world.Find("/PlayerContainer/Player"));
        Assert.Same(player, world.Find("Renamed"));
    }

    [Fact]
    public void Loading_a_scene_replaces_everything_but_kept_objects()
    {
        var world = new World();
        int builds = 0;
        world.scenes.Register("Scenes/MainScene", scene =>
        {
            builds++;
            _ = new SceneObject("Fresh", world);
        });
        world.scenes.Register("Launch", scene =>
        {
            var keeper = new SceneObject("Keeper", world);
            Component.DontDestroyOnLoad(keeper);
            _ = new SceneObject("Temp", world);
        });
        world.scenes.LoadSceneImmediate("Launch");
        // Held so that the object found after the load can be shown to be the same instance, not a
        // rebuilt one.
        var keeperObj = world.Find("Keeper");

        world.scenes.LoadScene("Scenes/MainScene");
        Assert.NotNull(world.Find("Temp")); // the load waits for the end of the frame
        world.Step(1f / 60f);

        Assert.Null(world.Find("Temp"));
        Assert.Same(keeperObj, world.Find("Keeper"));
        Assert.NotNull(world.Find("Fresh"));
        Assert.Equal("MainScene", world.scenes.activeScene.name);

        // Loading the scene that is already active is not skipped. The builder runs a second time,
        // and a single Fresh shows that the earlier one was removed.
        world.scenes.LoadScene("Scenes/MainScene");
        world.Step(1f / 60f);
        Assert.Equal(2, builds);
        Assert.Single(world.FindAllNamed("Fresh"));
    }

    /// <summary>
    /// Name lists are emptied by renaming and by destroying, then new names are added. A reused
    /// list that kept old entries, or was still reachable under its old name, would show up in the
    /// lookups below.
    /// </summary>
    [Fact]
    public void Names_stay_right_when_emptied_name_lists_are_reused()
    {
        var world = new World();
        var a = new SceneObject("Row1", world);
        var b = new SceneObject("Row2", world);
        a.name = "Item-1";            // "Row1" empties
        world.DestroyImmediate(b);    // "Row2" empties
        var c = new SceneObject("Item-2", world);
        var d = new SceneObject("Row3", world);
        a.name = "Item-2";            // "Item-1" empties

        Assert.Empty(world.FindAllNamed("Row1"));
        Assert.Empty(world.FindAllNamed("Row2"));
        Assert.Empty(world.FindAllNamed("Item-1"));
        // The order is that of taking the name, not of creation: c was made as Item-2 before the
        // older a was renamed to it.
        Assert.Equal(new[] { c, a }, world.FindAllNamed("Item-2"));
        Assert.Same(d, world.Find("Row3"));
        Assert.Single(world.FindAllNamed("Row3"));
    }

    [Fact]
    public void Unknown_scene_and_missing_asset_are_refused_quietly()
    {
        var world = new World();
        world.scenes.LoadScene("Nope");
        // The step is where the requested load would run, so an unknown name must get through it
        // without an exception.
        world.Step(1f / 60f);
        Assert.Null(world.assets.Load<Prefab>("Prefabs/Missing"));
        world.assets.Register("Textures/X", new object());
        // The path exists but holds an object of another type, which gives null just as a missing
        // path does.
        Assert.Null(world.assets.Load<Prefab>("Textures/X"));
    }

    [Fact]
    public void Instantiating_an_object_copies_its_tree_and_remaps_inner_references()
    {
        var world = new World();
        var original = Make(world, "Tile");
        var icon = Make(world, "Icon", original);
        var holder = original.AddComponent<Holder>();
        // Points inside the copied tree, so the copy has to refer to its own Icon and not to this
        // one. The plain number is carried over as it is.
        holder.target = icon;
        holder.count = 7;

        var copy = world.Instantiate(original);

        Assert.Equal("Tile(Clone)", copy.name);
        // Found by its plain name, as only the root of the copy gets the (Clone) suffix.
        var copiedIcon = copy.transform.Find("Icon")!.gameObject;
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.Same(copiedIcon, copiedHolder.target);
        Assert.Equal(7, copiedHolder.count);
        Assert.NotSame(icon, copiedIcon);
    }

    [Fact]
    public void Random_ranges_follow_their_bounds_and_repeat_with_the_seed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The integer upper bound is exclusive, so Range(2, 11) gives 2 to 10, the nine
            // distinct values counted after the loop.
            int v = a.Range(2, 11);
            Assert.Equal(v, b.Range(2, 11));
            Assert.InRange(v, 2, 10);
            ints.Add(v);
            float f = a.Range(0.5f, 1.5f);
            // The result is not needed, but b must make the same draws as a or the two sequences
            // would drift apart on the next pass.
            b.Range(0.5f, 1.5f);
            Assert.InRange(f, 0.5f, 1.5f);
        }
        Assert.Equal(9, ints.Count);
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(3, a.Range(3, 3));
    }

    /// <summary>
    /// Carries one object reference and one plain value, the two kinds of field the instantiation
    /// test compares.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? target;
        public int count;
    }
}
