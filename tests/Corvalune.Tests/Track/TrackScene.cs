using System.Numerics;
using Corvalune.Art;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

/// <summary>
/// A small main scene for the track builder: in-memory services holding the given documents,
/// the catalogue's assets, an inactive session controller whose fields the builder reads, and
/// a started item manager.
/// </summary>
internal sealed class TrackScene
{
    public const float Frame = 1f / 60f;
    public const string NoDarts = "{\"name\":\"dart_rate\",\"data\":[]}";

    public TrackScene(string? tracks = null, string? darts = null, Action<IKeyValueStore>? prefs = null, int seed = 7, string planet = "Galaxy")
    {
        world = new World(seed);
        world.MakeCurrent();
        store = new InMemoryKeyValueStore();
        prefs?.Invoke(store);
        var remote = new InMemoryRemoteConfig();
        remote.SetDefaults(new Dictionary<string, object>
        {
            ["road_track_data"] = tracks ?? Tracks(),
            ["dart_rate_data"] = darts ?? NoDarts,
        });
        GameServices.Bind(world, TestServices.Create(store, remote));
        ArtCatalog.RegisterAll(world);
        world.exceptionCaught += e => throw new Xunit.Sdk.XunitException("frame threw: " + e);

        // Inactive: only its fields are read here, none of its own behaviour runs.
        var session = new SceneObject("GameManager", world);
        session.SetActive(false);
        game = session.AddComponent<GameManager>();
        game.currItemSkinName = "Battery_V2";
        game.currRoadSkinName = "Road_Default";
        UsePlanet(planet);

        itemPath = new SceneObject("ItemPath", world);
        var holder = new SceneObject("ItemManager", world);
        items = holder.AddComponent<ItemManager>();
        items.itemPath = itemPath;
        game.itemManager = items;
        world.Step(Frame);
    }

    public World world { get; }

    public InMemoryKeyValueStore store { get; }

    public GameManager game { get; }

    public ItemManager items { get; }

    public SceneObject itemPath { get; }

    /// <summary>A road-track document from (road number, grid text) pairs.</summary>
    public static string Tracks(params (int track, string grid)[] tracks)
    {
        var data = tracks.Select(t => new System.Text.Json.Nodes.JsonObject { ["track"] = t.track, ["data"] = t.grid });
        var doc = new System.Text.Json.Nodes.JsonObject { ["name"] = "road_track", ["data"] = new System.Text.Json.Nodes.JsonArray(data.ToArray()) };
        return doc.ToJsonString();
    }

    /// <summary>A grid: the header, then the rows from the far end to the start (as written).</summary>
    public static string Grid(params string[] rowsFarToNear) => string.Join("\n", new[] { "Path,P0,P1,P2,P3,,,No. of Item- row" }.Concat(rowsFarToNear));

    /// <summary>Makes the current planet theme <paramref name="planet"/> whatever the shared planet index holds.</summary>
    public void UsePlanet(string planet) => game.planetList = Enumerable.Repeat(planet, 16).ToList();

    /// <summary>A straight curve along +z from <paramref name="start"/>, carried by a "RoadPath" child of a road-named parent.</summary>
    public SceneObject Straight(Vector3 start, float length, string parentName = "Road1")
    {
        var parent = new SceneObject(parentName, world);
        var pathObj = new SceneObject("RoadPath", world);
        pathObj.transform.SetParent(parent.transform, false);
        pathObj.AddComponent<PathCreator>().bezierPath = new BezierPath(new[] { start, start + new Vector3(0, 0, length / 2), start + new Vector3(0, 0, length) });
        return pathObj;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    public List<SceneObject> Rows(int level) => itemPath.transform.GetChildrenSnapshot()
        .Select(t => t.gameObject)
        .Where(o => o.name.StartsWith("Level" + level + "-ItemRow", StringComparison.Ordinal))
        .ToList();

    /// <summary>The objects a row holds besides its post-score area.</summary>
    public static List<SceneObject> Cells(SceneObject row) => row.transform.GetChildrenSnapshot()
        .Select(t => t.gameObject)
        .Where(o => o.name != "PostScoreArea")
        .ToList();

    /// <summary>Builds one row from a line through the loader's own row builder.</summary>
    public SceneObject Row(string line)
    {
        world.MakeCurrent();
        return items.addItemRow(line);
    }
}
