/*
 * Chains course pieces end to start: a road or bridge is instantiated where the curve of the
 * object passed in ends, which EndPoint works out through CurveOf. That object must itself carry
 * the PathCreator; without a live curve the piece lands at the origin. The bridge target and the
 * pattern markers are placed by distance along a curve and parented under itemPath, so clearLevel
 * removes them with the rows. A prefab that comes back null leaves its piece out. The target also
 * needs dartRateList, which Start fills.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Track;

/// <summary>Roads, bridges, bridge targets and pattern markers, placed end to start.</summary>
public sealed partial class ItemManager
{
    /// <summary>Builds road <paramref name="level"/> at the end of <paramref name="prevRoad"/>'s curve, or at the origin.</summary>
    public void loadRoad(int level, SceneObject? prevRoad)
    {
        var gm = GameManager.instance;
        var start = EndPoint(prevRoad);
        int maxLevel = gm?.MAX_LEVEL ?? 10;
        // Without a GameManager this is 0, which no draw can equal, so the first draw stands.
        int previous = gm?.prevRoadId ?? 0;
        // The upper bound of Range is exclusive: with the fallback maxLevel of 10, later roads
        // draw from 2 to 10.
        int id = level == 1 ? 1 : world.random.Range(2, maxLevel + 1);
        // Road 1 is always shape 1; with a single other shape there is nothing to change to.
        while (level != 1 && maxLevel > 2 && id == previous)
        {
            // Redraws until the shape differs from the last road's; with maxLevel 3 and previous
            // 2, only 3 ends the loop.
            id = world.random.Range(2, maxLevel + 1);
        }
        if (gm is not null)
        {
            // Recorded before the prefab is loaded, so a shape whose prefab is missing still
            // counts as the previous one.
            gm.prevRoadId = id;
        }
        var prefab = world.assets.Load<Prefab>(AssetPaths.Course.Road(id));
        if (prefab is null)
        {
            return;
        }
        var road = world.Instantiate(prefab, start, Quaternion.Identity);
        road.name = "Road" + level;
        road.tag = "Road";
        // An initPlanet outside planetList gives an empty planet name instead of an index error.
        string planet = gm is not null && GameManager.initPlanet >= 0 && GameManager.initPlanet < gm.planetList.Count
            ? gm.planetList[GameManager.initPlanet]
            : "";
        // This also writes the skin name and the extra back to PlayerPrefs, so building a road
        // touches the stored skin.
        updateRoadMaterial(road, gm?.currRoadSkinName ?? "", planet, PlayerPrefs.GetString("ROAD_CURR_SKIN_EXTRA", "multi"));
    }

    /// <summary>Builds the bridge into road <paramref name="level"/> and its decoration at the end of <paramref name="prevRoad"/>'s curve.</summary>
    public void loadRoadBridge(int level, SceneObject? prevRoad)
    {
        var start = EndPoint(prevRoad);
        var bridge = world.assets.Load<Prefab>(AssetPaths.Course.RoadBridge);
        if (bridge is not null)
        {
            world.Instantiate(bridge, start, Quaternion.Identity).name = "RoadBridge" + level;
        }
        // Loaded and checked apart from the bridge, so either one can be missing without stopping
        // the other.
        var flying = world.assets.Load<Prefab>(AssetPaths.Course.FlyingBridge);
        if (flying is not null)
        {
            world.Instantiate(flying, start, MathUtil.Euler(85, 0, 0)).name = "FlyingBridge" + level;
        }
    }

    /// <summary>Builds the target with its drawn prize at 75 % of the bridge's curve.</summary>
    public void loadRoadBridgeTarget(int level, SceneObject? pathCreatorObj)
    {
        var path = CurveOf(pathCreatorObj);
        // Tested before the prize is drawn, so leaving here uses up no number from world.random.
        if (path is null || dartRateList.Count == 0)
        {
            return;
        }
        var prefab = world.assets.Load<Prefab>(AssetPaths.Course.RoadBridgeTarget);
        if (prefab is null)
        {
            return;
        }
        float v = world.random.Range(0f, 1f);
        var prize = TrackDocuments.PickPrize(dartRateList, v);
        string kind = prize?.item ?? "";
        int amount = prize?.num ?? 0;
        // The target and its prize are attached while the holder is still unmoved, so the target's
        // height of 1 becomes an offset within the holder. Placing the holder on the curve
        // afterwards carries and turns them all together.
        var holder = new SceneObject("Level" + level + "-RoadBridgeTarget", world);
        var target = world.Instantiate(prefab, new Vector3(0, 1, 0), Quaternion.Identity);
        target.name = "RoadBridgeTarget";
        target.transform.SetParent(holder.transform, worldPositionStays: true);
        var text = target.transform.Find("MultiText")?.gameObject.GetComponent<TextMesh>();
        if (text is not null)
        {
            text.text = "x" + amount;
        }
        addBridgeCell(target, 0, kind, amount);
        // A curve 150 long puts the holder at 112.5.
        float at = path.length * 0.75f;
        holder.transform.position = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        holder.transform.rotation = path.GetRotationAtDistance(at, EndOfPathInstruction.Stop);
        holder.transform.SetParent(itemPath?.transform, worldPositionStays: true);
    }

    /// <summary>Puts the prize ("BridgeCoin" or "BridgeLife" and its amount) in front of the target.</summary>
    public void addBridgeCell(SceneObject target, float posX, string cellType, int cellNum)
    {
        // Any other kind, including the empty one used when no prize was drawn, leaves the path
        // null.
        string? path = cellType switch
        {
            "BridgeCoin" => AssetPaths.Course.BridgeCoin,
            "BridgeLife" => AssetPaths.Course.BridgeLife,
            _ => null,
        };
        var prefab = world.assets.Load<Prefab>(path);
        if (prefab is null)
        {
            return;
        }
        var cell = world.Instantiate(prefab, target.transform);
        cell.name = cellType + "-" + cellNum;
        cell.tag = "BridgeCell";
        cell.transform.localPosition = new Vector3(0, -0.4f, -3);
        cell.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Gives a road the material of its skin (per planet when <paramref name="extra"/> is "multi") and stores the skin.</summary>
    public void updateRoadMaterial(SceneObject? road, string roadSkinName, string planetName, string extra)
    {
        string path = extra == "multi"
            ? AssetPaths.Course.RoadMaterial(roadSkinName, planetName)
            : AssetPaths.Course.RoadMaterial(roadSkinName);
        var creator = road?.GetComponent<RoadMeshCreator>();
        if (creator is not null)
        {
            var material = world.assets.Load<Material>(path);
            if (material is not null)
            {
                creator.roadMaterial = material;
            }
            // Runs even when the material did not load; the road then updates with the material it
            // already had.
            creator.TriggerUpdate();
        }
        // Stored even for a null road or one without a RoadMeshCreator; loadRoad reads the extra
        // back for the next road.
        PlayerPrefs.SetString("ROAD_CURR_SKIN_NAME", roadSkinName);
        PlayerPrefs.SetString("ROAD_CURR_SKIN_EXTRA", extra);
    }

    /// <summary>Places a pattern marker every 10 units along a road's curve, the last at its end.</summary>
    public void loadRoadPattern(SceneObject? pathCreatorObj)
    {
        var path = CurveOf(pathCreatorObj);
        var prefab = world.assets.Load<Prefab>(AssetPaths.Course.RoadPattern);
        if (path is null || prefab is null)
        {
            return;
        }
        float a = 0;
        while (a < path.length)
        {
            var marker = world.Instantiate(prefab);
            // Stepped before placing, so no marker stands at the start and the last is held at the
            // end: a curve of 25 gets markers at 10, 20 and 25.
            a += 10;
            marker.transform.position = path.GetPointAtDistance(a, EndOfPathInstruction.Stop);
            marker.transform.rotation = path.GetRotationAtDistance(a, EndOfPathInstruction.Stop);
            marker.name = "RoadPattern";
            marker.transform.SetParent(itemPath?.transform, worldPositionStays: true);
        }
    }

    private static Vector3 EndPoint(SceneObject? pathObj)
    {
        var path = CurveOf(pathObj);
        return path is null ? Vector3.Zero : path.GetPointAtDistance(path.length, EndOfPathInstruction.Stop);
    }
}
