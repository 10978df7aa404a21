/*
 * Builds a plain straight course from code, without loading prefabs: each road or bridge starts
 * where the previous curve ends, and AddCurve gives it a box to see and a RoadPath child to
 * follow. Later calls must be handed that child, since the PathCreator sits on it and not on the
 * road or bridge object. A road has its curve when loadRoad returns, but a bridge gets its own
 * only from a sequence, so its target has to wait. Targets, rows and markers go under itemPath,
 * which clearLevel empties.
 */
using System.Collections;
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Player;

namespace Corvalune.Track;

// TEMPORARY STAND-IN, to be deleted when the real road and track builder is merged:
// straight roads and bridges with the real object names, a few rows per road, and a
// bridge whose curve appears one frame after it is built, as the real one does.
public sealed partial class ItemManager
{
    public const float STUB_ROAD_LENGTH = 3300f;
    public const float STUB_BRIDGE_LENGTH = 150f;
    public const int STUB_ROWS_PER_ROAD = 5;

    public PlayerController? playerController;

    public void loadRoad(int level, SceneObject? prevRoad)
    {
        var road = new SceneObject("Road" + level, world) { tag = "Road" };
        road.transform.position = EndPoint(prevRoad);
        AddCurve(road, STUB_ROAD_LENGTH);
    }

    public void loadRoadBridge(int level, SceneObject prevRoad)
    {
        var start = EndPoint(prevRoad);
        var bridge = new SceneObject("RoadBridge" + level, world);
        bridge.transform.position = start;
        var flying = new SceneObject("FlyingBridge" + level, world);
        flying.transform.position = start;
        flying.transform.rotation = MathUtil.Euler(85, 0, 0);
        // The curve is not there yet when this method returns; a caller has to look for it on a
        // later frame.
        StartSequence(AddCurveNextFrame(bridge));
    }

    public void loadRoadBridgeTarget(int level, SceneObject? pathCreatorObj)
    {
        var path = pathCreatorObj?.GetComponent<PathCreator>()?.path;
        if (path is null || itemPath is null)
        {
            return;
        }
        var holder = new SceneObject("Level" + level + "-RoadBridgeTarget", world);
        // On a bridge curve of 150 this is 112.5 from its start.
        holder.transform.position = path.GetPointAtDistance(path.length * 0.75f, EndOfPathInstruction.Stop);
        holder.transform.SetParent(itemPath.transform, true);
    }

    public void loadLevel(int level, SceneObject? pathCreatorObj)
    {
        var path = pathCreatorObj?.GetComponent<PathCreator>()?.path;
        if (path is null || itemPath is null)
        {
            return;
        }
        for (int i = 1; i <= STUB_ROWS_PER_ROAD; i++)
        {
            var row = new SceneObject("Level" + level + "-ItemRow" + i, world);
            // Rows stand at 130, 160, 190, 220 and 250 along the curve; Stop holds any distance
            // past the end at the end point.
            row.transform.position = path.GetPointAtDistance(100 + (30 * i), EndOfPathInstruction.Stop);
            row.transform.SetParent(itemPath.transform, true);
        }
    }

    public void loadRoadPattern(SceneObject? pathCreatorObj)
    {
        var path = pathCreatorObj?.GetComponent<PathCreator>()?.path;
        if (path is null || itemPath is null)
        {
            return;
        }
        for (float a = 0; a < path.length;)
        {
            // Stepping first leaves the start bare; a curve of 95 gets ten markers, the tenth held
            // at 95.
            a += 10;
            var marker = new SceneObject("RoadPattern", world);
            marker.transform.position = path.GetPointAtDistance(a, EndOfPathInstruction.Stop);
            marker.transform.SetParent(itemPath.transform, true);
        }
    }

    public void clearLevel()
    {
        if (itemPath is null)
        {
            return;
        }
        // Walks a snapshot, so destroying children does not disturb the list being read.
        var children = itemPath.transform.GetChildrenSnapshot();
        for (int i = children.Length - 1; i >= 0; i--)
        {
            DestroyImmediate(children[i].gameObject);
        }
    }

    private static Vector3 EndPoint(SceneObject? pathObj)
    {
        var path = pathObj?.GetComponent<PathCreator>()?.path;
        // The last sampled point is the end of the curve; with no curve the next piece starts at
        // the origin.
        return path is null ? Vector3.Zero : path.GetPoint(path.NumPoints - 1);
    }

    private IEnumerator AddCurveNextFrame(SceneObject bridge)
    {
        yield return null;
        // The bridge may have been destroyed during the frame waited.
        if (bridge.isAlive)
        {
            AddCurve(bridge, STUB_BRIDGE_LENGTH);
        }
    }

    private void AddCurve(SceneObject owner, float length)
    {
        var holder = new SceneObject("RoadMeshHolder", world);
        holder.transform.SetParent(owner.transform, false);
        // Half the length forward makes the box run from the owner's origin to the curve's end,
        // and 0.15 down, half its 0.3 thickness, puts its top level with the curve.
        holder.transform.localPosition = new Vector3(0, -0.15f, length / 2);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Box(new Vector3(6.4f, 0.3f, length));
        renderer.material = new Material("StubRoad", new Color(0.2f, 0.5f, 0.9f));

        var pathObj = new SceneObject("RoadPath", world);
        // The child keeps its local placement, so the curve's points, which start at zero, begin
        // at the owner's position.
        pathObj.transform.SetParent(owner.transform, false);
        pathObj.AddComponent<PathCreator>().bezierPath =
            new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, length / 2), new Vector3(0, 0, length) });
        pathObj.AddComponent<RoadPath>();
    }
}
