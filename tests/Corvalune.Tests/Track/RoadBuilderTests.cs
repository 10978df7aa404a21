/*
 * Exercises the track builder on a TrackScene: roads, the bridges between them, bridge prize
 * targets and pattern markers. A test makes its own scene, calls the load methods on scene.items,
 * then finds what was built by name, tag or child index. Pieces are chained through their path
 * child, not their root: the RoadPath of one piece is handed to the next load call, which starts
 * at its end. A bridge gets its path child a frame after loading, so scene.Step has to come before
 * anything is attached to it.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class RoadBuilderTests
{
    /// <summary>
    /// A single entry with rate 1, so the draw has one possible result: item BridgeLife, amount 2.
    /// </summary>
    private const string LifeTimesTwo = "{\"name\":\"dart_rate\",\"data\":[{\"rate\":1,\"item\":\"BridgeLife\",\"num\":2}]}";
    /// <summary>
    /// The four rates add up to 1 (0.55 + 0.3 + 0.1 + 0.05), and the bands asserted in the
    /// proportions test are centred on them.
    /// </summary>
    private const string BuiltInRates = "{\"name\":\"dart_rate\",\"data\":[{\"rate\":0.55,\"item\":\"BridgeCoin\",\"num\":10},{\"rate\":0.3,\"item\":\"BridgeCoin\",\"num\":20},{\"rate\":0.1,\"item\":\"BridgeCoin\",\"num\":50},{\"rate\":0.05,\"item\":\"BridgeLife\",\"num\":1}]}";

    /// <summary>
    /// Throws, instead of failing an assertion, when the object has no PathCreator or its path is
    /// not built yet.
    /// </summary>
    private static VertexPath Curve(SceneObject pathObj) => pathObj.GetComponent<PathCreator>()!.path!;

    /// <summary>
    /// Relies on child order: the mesh holder is child 0 and the path is child 1.
    /// </summary>
    private static SceneObject RoadPath(SceneObject road) => road.transform.GetChild(1).gameObject;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Road_1_is_always_shape_1_and_no_two_roads_in_a_row_share_a_shape(int seed)
    {
        var scene = new TrackScene(seed: seed);
        var shapes = new List<int>();
        SceneObject? previous = null;
        int level = 1;
        // Levels run 1 to 10 and wrap, so level 1 comes up at i = 0, 10 and 20.
        for (int i = 0; i < 25; i++)
        {
            scene.items.loadRoad(level, previous);
            var road = scene.world.Find("Road" + level)!;
            // Read straight after the load, because the next loadRoad replaces the shape stored
            // here.
            shapes.Add(scene.game.prevRoadId);
            Assert.Equal("Road", road.tag);
            if (previous is not null)
            {
                // Stop clamps the huge distance to the end of the path, which gives the end point
                // without asking for the length. The comparison has to run before the previous
                // road is destroyed.
                Assert.True(Vector3.Distance(Curve(previous).GetPointAtDistance(float.MaxValue, EndOfPathInstruction.Stop), road.transform.position) < 1e-2f);
                // previous is the path child, so its parent is the whole road. Removing it at once
                // keeps an old Road1 from being found by name when the levels wrap round.
                scene.world.DestroyImmediate(previous.transform.parent!.gameObject);
            }
            previous = RoadPath(road);
            level = level == 10 ? 1 : level + 1;
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            // An equivalence, not a one-way check: shape 1 must appear at level 1 and at no other
            // level.
            Assert.Equal(i % 10 == 0, shapes[i] == 1);
            Assert.InRange(shapes[i], 1, 10);
            if (i > 0)
            {
                Assert.NotEqual(shapes[i - 1], shapes[i]);
            }
        }
        // Never repeating the last shape could be met by swapping between two of them, so this
        // asks for real variety; the message lists the shapes drawn.
        Assert.True(shapes.Distinct().Count() >= 6, string.Join(",", shapes));
    }

    [Fact]
    public void A_road_stands_at_the_origin_with_its_mesh_and_path_children_as_soon_as_it_is_loaded()
    {
        var scene = new TrackScene();
        scene.items.loadRoad(1, null);

        var road = scene.world.Find("Road1")!;
        Assert.Equal(Vector3.Zero, road.transform.position);
        Assert.Equal(Quaternion.Identity, road.transform.rotation);
        Assert.Equal("RoadMeshHolder", road.transform.GetChild(0).name);
        Assert.NotNull(scene.world.Find("Road1/RoadPath")!.GetComponent<PathCreator>());
        var renderer = road.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(3, renderer.materials.Length);
        // The stored skin is the bare name, while the material path also carries the planet:
        // Road_Default on Galaxy loads Road_Default_Galaxy. The renderer is compared by texture,
        // not by material instance.
        Assert.Same(scene.world.assets.Load<Material>("Materials/Roads/Road_Default_Galaxy")!.mainTexture, renderer.materials[0].mainTexture);
        Assert.Equal("Road_Default", scene.store.GetString("ROAD_CURR_SKIN_NAME"));
        Assert.Equal("multi", scene.store.GetString("ROAD_CURR_SKIN_EXTRA"));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void With_a_single_possible_shape_the_choice_does_not_hang(int maxLevel, int level)
    {
        var scene = new TrackScene();
        scene.game.MAX_LEVEL = maxLevel;
        // Leaves nothing new to choose. With MAX_LEVEL 2 at level 2, shape 1 belongs to level 1
        // and shape 2 was the last one used, so drawing again until the shape differs would go on
        // forever; the last shape has to be accepted again.
        scene.game.prevRoadId = level;

        scene.items.loadRoad(level, null);

        Assert.Equal(level, scene.game.prevRoadId);
        Assert.NotNull(scene.world.Find("Road" + level));
    }

    /// <summary>
    /// The planet enters the path when the extra is multi: Road_Ball with Xmas gives
    /// Road_Ball_Xmas. With an empty or plain extra the planet is left out, so Road_Hive on Neptune
    /// stays Road_Hive.
    /// </summary>
    [Theory]
    [InlineData("Road_Ball", "Xmas", "multi", "Materials/Roads/Road_Ball_Xmas")]
    [InlineData("Road_Dot_tsp", "Mars", "", "Materials/Roads/Road_Dot_tsp")]
    [InlineData("Road_Hive", "Neptune", "plain", "Materials/Roads/Road_Hive")]
    public void The_road_material_follows_skin_planet_and_extra_and_the_skin_is_stored(string skin, string planet, string extra, string path)
    {
        // The extra is seeded through the preferences, whereas skin and planet are set on the
        // finished scene; all three must be in place before loadRoad picks the material.
        var scene = new TrackScene(prefs: s => s.SetString("ROAD_CURR_SKIN_EXTRA", extra));
        scene.game.currRoadSkinName = skin;
        scene.UsePlanet(planet);

        scene.items.loadRoad(1, null);

        var road = scene.world.FindWithTag("Road")!;
        var expected = scene.world.assets.Load<Material>(path);
        // Without this check a missing asset could compare null with null below and pass.
        Assert.NotNull(expected);
        Assert.Same(expected, road.GetComponent<RoadMeshCreator>()!.roadMaterial);
        Assert.Same(expected.mainTexture, road.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.materials[0].mainTexture);
        Assert.Equal(skin, scene.store.GetString("ROAD_CURR_SKIN_NAME"));
        Assert.Equal(extra, scene.store.GetString("ROAD_CURR_SKIN_EXTRA"));
    }

    [Fact]
    public void A_missing_material_keeps_the_road_as_it_was_and_still_stores_the_skin()
    {
        var scene = new TrackScene();
        scene.items.loadRoad(1, null);
        var road = scene.world.Find("Road1")!;
        var before = road.GetComponent<RoadMeshCreator>()!.roadMaterial;

        // No material exists under this name, so the lookup fails while the skin name is still
        // written to the store: the two effects are independent.
        scene.items.updateRoadMaterial(road, "Road_Nowhere", "Galaxy", "multi");

        Assert.Same(before, road.GetComponent<RoadMeshCreator>()!.roadMaterial);
        Assert.Equal("Road_Nowhere", scene.store.GetString("ROAD_CURR_SKIN_NAME"));
    }

    [Fact]
    public void The_bridge_and_its_gate_start_at_the_end_of_the_road_and_the_bridge_has_its_path_a_frame_later()
    {
        var scene = new TrackScene();
        // Starts at z = 10 and runs 500 units, which puts the end, and so the bridge and gate, at
        // z = 510 with x still 3.
        var road = scene.Straight(new Vector3(3, 0, 10), 500);

        scene.items.loadRoadBridge(4, road);

        var bridge = scene.world.Find("RoadBridge4")!;
        var gate = scene.world.Find("FlyingBridge4")!;
        Assert.Equal(new Vector3(3, 0, 510), bridge.transform.position);
        Assert.Equal(Quaternion.Identity, bridge.transform.rotation);
        Assert.Equal(new Vector3(3, 0, 510), gate.transform.position);
        // A dot product near 1 means the two rotations agree, here a pitch of 85 degrees, without
        // demanding equal floats.
        Assert.True(Quaternion.Dot(MathUtil.Euler(85, 0, 0), gate.transform.rotation) > 0.9999f);
        Assert.Null(gate.GetComponent<PathCreator>());
        // The path child must be absent until the next frame, so code that needs the bridge's path
        // has to wait a step.
        Assert.Null(scene.world.Find("RoadBridge4/RoadPath"));

        scene.Step();

        var path = scene.world.Find("RoadBridge4/RoadPath")!;
        // Fixes the order of the first two children, which index lookups depend on, and lets
        // further children follow.
        Assert.Equal(new[] { "RoadMeshHolder", "RoadPath" }, bridge.transform.GetChildrenSnapshot().Take(2).Select(t => t.name));
        Assert.Equal(1, PathFollower.CurveType(path));
        var curve = Curve(path);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 510), curve.GetPointAtDistance(0, EndOfPathInstruction.Stop)) < 1e-3f);
        // The bridge comes back to height 0 at its far end, to three decimals, so the next road
        // can join it level.
        Assert.Equal(0, curve.GetPointAtDistance(curve.length, EndOfPathInstruction.Stop).Y, 3);
    }

    [Fact]
    public void Roads_and_bridges_join_end_to_start_heading_the_same_way_and_each_road_has_its_own_rows()
    {
        // Track 1 has two rows and track 2 has one, so the counts below show whether a road was
        // given the other road's rows.
        var scene = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid("1,,Coin,,", "0,,,Start,")), (2, TrackScene.Grid("0,Item-2,,,"))), LifeTimesTwo);
        scene.items.loadRoad(1, null);
        var road1 = scene.world.Find("Road1/RoadPath")!;
        scene.items.loadLevel(1, road1);
        scene.items.loadRoadBridge(2, road1);
        // The bridge's RoadPath is made in this frame; the lookup on the next line would find
        // nothing without it.
        scene.Step();
        var bridge = scene.world.Find("RoadBridge2/RoadPath")!;
        scene.items.loadRoadBridgeTarget(2, bridge);
        scene.items.loadRoad(2, bridge);
        var road2 = scene.world.Find("Road2/RoadPath")!;
        scene.items.loadLevel(2, road2);

        const EndOfPathInstruction stop = EndOfPathInstruction.Stop;
        foreach (var (from, to) in new[] { (road1, bridge), (bridge, road2) })
        {
            var a = Curve(from);
            var b = Curve(to);
            Assert.True(Vector3.Distance(a.GetPointAtDistance(a.length, stop), b.GetPointAtDistance(0, stop)) < 1e-2f);
            // For unit directions a dot above 0.9999 leaves less than about 0.8 degrees between
            // them, so there is no visible kink at the joint.
            Assert.True(Vector3.Dot(a.GetDirectionAtDistance(a.length, stop), b.GetDirectionAtDistance(0, stop)) > 0.9999f);
        }
        var item = Assert.Single(scene.Rows(2));
        // The first row stands at 130 along its own road, an initial 100 plus one spacing of 30,
        // not at a distance counted from the first road.
        Assert.True(Vector3.Distance(Curve(road2).GetPointAtDistance(130, stop), item.transform.position) < 1e-2f);
        Assert.Equal(2, scene.Rows(1).Count);
        Assert.NotNull(scene.itemPath.transform.Find("Level2-RoadBridgeTarget"));
        // Nothing is asserted afterwards: the test passes if the joined pieces run five more
        // frames without throwing.
        scene.Step(5);
    }

    [Fact]
    public void Every_target_of_a_one_entry_table_shows_its_amount_and_holds_its_prize()
    {
        var scene = new TrackScene(darts: LifeTimesTwo);
        var bridge = scene.Straight(new Vector3(0, 0, 200), 144, "RoadBridge3");
        // The five levels share one bridge, and their targets stand in the same place; the level
        // in the holder's name keeps them apart.
        for (int level = 1; level <= 5; level++)
        {
            scene.items.loadRoadBridgeTarget(level, bridge);
        }

        for (int level = 1; level <= 5; level++)
        {
            var holder = scene.itemPath.transform.Find("Level" + level + "-RoadBridgeTarget")!;
            // The target stands 108 units along the 144 unit bridge, so a bridge starting at z =
            // 200 has it at 308.
            Assert.True(Vector3.Distance(new Vector3(0, 0, 200 + 108), holder.position) < 1e-3f);
            var target = holder.Find("RoadBridgeTarget")!;
            Assert.Equal(new Vector3(0, 1, 0), target.localPosition);
            Assert.Equal("x2", target.Find("MultiText")!.gameObject.GetComponent<TextMesh>()!.text);
            // The prize cell's name is the item and the amount joined by a dash, which later tests
            // split again to read the amount.
            var cell = target.Find("BridgeLife-2")!;
            Assert.Equal("BridgeCell", cell.gameObject.tag);
            Assert.Equal(new Vector3(0, -0.4f, -3), cell.localPosition);
        }
    }

    [Theory]
    [InlineData(TrackScene.NoDarts)]
    [InlineData("not a table")]
    public void Without_a_rate_that_reads_the_target_draws_from_the_built_in_table(string darts)
    {
        var scene = new TrackScene(darts: darts);
        scene.items.loadRoadBridgeTarget(2, scene.Straight(Vector3.Zero, 144, "RoadBridge2"));
        var target = scene.itemPath.transform.Find("Level2-RoadBridgeTarget/RoadBridgeTarget")!;
        // Single also fails on two prizes, so the fallback table must yield exactly one.
        var cell = target.GetChildrenSnapshot().Single(t => t.gameObject.tag == "BridgeCell");
        Assert.Contains(cell.name, new[] { "BridgeCoin-10", "BridgeCoin-20", "BridgeCoin-50", "BridgeLife-1" });
    }

    [Fact]
    public void A_draw_past_the_last_interval_shows_x0_with_no_prize()
    {
        // A rate of 0 gives the entry an empty interval, so the draw ends beyond the table and the
        // amount falls back to 0.
        var scene = new TrackScene(darts: "{\"data\":[{\"rate\":0,\"item\":\"BridgeCoin\",\"num\":5}]}");
        scene.items.loadRoadBridgeTarget(2, scene.Straight(Vector3.Zero, 144, "RoadBridge2"));

        var target = scene.itemPath.transform.Find("Level2-RoadBridgeTarget/RoadBridgeTarget")!;
        Assert.Equal("x0", target.Find("MultiText")!.gameObject.GetComponent<TextMesh>()!.text);
        Assert.DoesNotContain(target.GetChildrenSnapshot(), t => t.gameObject.tag == "BridgeCell");
    }

    [Fact]
    public void The_built_in_table_pays_in_its_proportions()
    {
        // The fixed seed makes the 2000 draws repeatable, so the bands below do not fail by chance
        // from run to run.
        var scene = new TrackScene(darts: BuiltInRates, seed: 11);
        var bridge = scene.Straight(Vector3.Zero, 144, "RoadBridge2");
        var counts = new Dictionary<string, int>();
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            scene.items.loadRoadBridgeTarget(2, bridge);
            var target = scene.itemPath.transform.GetChild(0).Find("RoadBridgeTarget")!;
            var cell = target.GetChildrenSnapshot().Single(t => t.gameObject.tag == "BridgeCell");
            Assert.Equal("x" + cell.name.Split('-')[1], target.Find("MultiText")!.gameObject.GetComponent<TextMesh>()!.text);
            counts[cell.name] = counts.GetValueOrDefault(cell.name) + 1;
            // Empties the item holder so that the next target is child 0 again; otherwise the
            // first target would be counted over and over.
            scene.items.clearLevel();
        }
        // The band is the rate plus or minus 0.04, which is 1020 to 1180 of 2000 draws. The rarer
        // prizes get narrower bands, and a prize that is never drawn throws on the missing key.
        Assert.InRange(counts["BridgeCoin-10"], draws * 0.51, draws * 0.59);
        Assert.InRange(counts["BridgeCoin-20"], draws * 0.26, draws * 0.34);
        Assert.InRange(counts["BridgeCoin-50"], draws * 0.075, draws * 0.125);
        Assert.InRange(counts["BridgeLife-1"], draws * 0.03, draws * 0.07);
    }

    /// <summary>
    /// A length of 25 gives markers at 10 and 20 and a last one at 25. At 30 the end falls on a
    /// multiple of 10 and still gets one marker, and a road of 5 has just the end marker.
    /// </summary>
    [Theory]
    [InlineData(25f, new[] { 10f, 20f, 25f })]
    [InlineData(30f, new[] { 10f, 20f, 30f })]
    [InlineData(5f, new[] { 5f })]
    public void Pattern_markers_stand_every_10_units_and_the_last_at_the_end(float length, float[] at)
    {
        var scene = new TrackScene();
        scene.items.loadRoadPattern(scene.Straight(new Vector3(0, 0, 7), length));

        var markers = scene.itemPath.transform.GetChildrenSnapshot();
        Assert.All(markers, m => Assert.Equal("RoadPattern", m.name));
        // The road starts at z = 7, so the expected distances shift by 7; rounding to three
        // decimals absorbs float error.
        Assert.Equal(at.Select(a => a + 7), markers.Select(m => MathF.Round(m.position.Z, 3)));
    }
}
