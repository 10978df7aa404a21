using System.Collections;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Session;

public sealed partial class GameManager
{
    /// <summary>Builds the first road and puts the avatar on it.</summary>
    public Sequence createRoad(int level) => StartSequence(createRoadSteps(level));

    /// <summary>True from the start of <see cref="createNextRoad"/> until the next road stands with all its rows.</summary>
    public bool isBuildingNextRoad { get; private set; }

    /// <summary>Builds the bridge into the next road, the bridge's target and the next road with its rows.</summary>
    public Sequence createNextRoad() => StartSequence(createNextRoadSteps());

    /// <summary>Changes the main camera's field of view from start to end over duration (scaled) seconds.</summary>
    public Sequence SmoothCameraZoom(float start, float end, float duration) => StartSequence(smoothCameraZoomSteps(start, end, duration));

    /// <summary>Removes the road two numbers before <paramref name="level"/>: road, bridge, decoration, rows and target.</summary>
    public void removePrevRoad(int level)
    {
        var steps = removePrevRoadSteps(level, int.MaxValue);
        while (steps.MoveNext())
        {
        }
    }

    // Rows of an old road removed per frame: a whole road's at once is a frame of tearing down.
    private const int ROWS_REMOVED_PER_FRAME = 16;

    // What removePrevRoad does, spread: the road pieces at once, then its rows a step at a time.
    private IEnumerator removePrevRoadSteps(int level, int rowsPerStep)
    {
        int k = level - 2;
        if (k <= 0)
        {
            k += MAX_LEVEL;
        }
        foreach (var name in new[] { "Road" + k, "RoadBridge" + k, "FlyingBridge" + k })
        {
            foreach (var o in world.FindAllNamed(name).ToArray())
            {
                Destroy(o);
            }
        }
        var items = itemManager != null ? itemManager.itemPath : null;
        if (items == null)
        {
            yield break;
        }
        string prefix = "Level" + k + "-";
        int inStep = 0;
        foreach (var child in items.transform.GetChildrenSnapshot())
        {
            // A run that ended meanwhile may have cleared the rows already.
            if (child.gameObject.isAlive && child.gameObject.name.StartsWith(prefix, StringComparison.Ordinal))
            {
                if (inStep == rowsPerStep)
                {
                    inStep = 0;
                    yield return null;
                }
                Destroy(child.gameObject);
                inStep++;
            }
        }
    }

    /// <summary>The follower's report: <paramref name="type"/> 0 on a road, 1 on a bridge.</summary>
    public void passRoad(int type, float progress)
    {
        if (type == 0)
        {
            passOnRoad(progress);
        }
        else
        {
            passOnBridge(progress);
        }
    }

    private int nextRoadNumber => currRoad < MAX_LEVEL ? currRoad + 1 : 1;

    private void passOnRoad(float progress)
    {
        var ui = UIManager.instance;
        if (progress == 0f)
        {
            currRoadProgress = 0;
            currRoadType = 0;
            if (ui != null)
            {
                ui.showRoadTitleText(UIManager.RoadTitle(currRoad));
                ui.updateProgressBarStart(currRoad);
                ui.updateProgressBarEnd(nextRoadNumber);
                ui.updateProgressPanelActive(true);
                if (ui.scorePanel != null)
                {
                    ui.scorePanel.SetActive(true);
                }
            }
        }
        else if (progress > 0.25f && currRoadProgress < 0.25f)
        {
            currRoadProgress = 0.25f;
            createNextRoad();
        }
        else if (progress == 1f)
        {
            currRoadProgress = 1;
        }
    }

    // The flight's running zoom, stopped on landing so it cannot narrow the next road's view.
    private Sequence? bridgeZoom;

    private void passOnBridge(float progress)
    {
        var follow = mainCamera != null ? mainCamera.GetComponent<CameraFollow>() : null;
        if (progress == 0f)
        {
            currRoadType = 1;
            isFreezing = true;
            currRoadProgress = 0;
            playerController?.flying();
            SoundManager.instance?.playSFX(AssetPaths.Sounds.BridgeJump);
            var ui = UIManager.instance;
            if (ui != null)
            {
                ui.updateProgressPanelActive(false);
                if (ui.scorePanel != null)
                {
                    ui.scorePanel.SetActive(false);
                }
            }
        }
        else if (progress == 1f)
        {
            // A fast flight can cross the bridge in a frame or two: undo the slow motion and
            // the camera hand-off it skipped, or the next road would run at 0.3 and unfollowed.
            if (currRoadProgress < 0.5f)
            {
                Time.timeScale = 1f;
            }
            if (currRoadProgress < 0.75f && follow != null)
            {
                follow.enabled = true;
            }
            StopSequence(bridgeZoom);
            bridgeZoom = null;
            currRoadProgress = 1;
            isFreezing = false;
            if (follow != null)
            {
                follow.isDelayFollow = false;
            }
            if (mainCamera != null)
            {
                mainCamera.fieldOfView = 60;
            }
            playerController?.landing();
            currGameSpeed = MathF.Max(0, currGameSpeed + 1);
            if (pathFollower != null)
            {
                pathFollower.speed = currGameSpeed;
            }
            UIManager.instance?.updateSpeed(currGameSpeed);
        }
        else if (progress > 0.15f && currRoadProgress < 0.15f)
        {
            currRoadProgress = 0.25f;
            if (follow != null)
            {
                follow.enabled = false;
            }
            Time.timeScale = 0.3f;
            bridgeZoom = SmoothCameraZoom(60, 20, 0.5f);
        }
        else if (progress > 0.5f && currRoadProgress < 0.5f)
        {
            currRoadProgress = 0.5f;
            Time.timeScale = 1f;
        }
        else if (progress > 0.75f && currRoadProgress < 0.75f)
        {
            currRoadProgress = 0.75f;
            if (follow != null)
            {
                follow.isDelayFollow = true;
                follow.delayFollowSpeed = 3;
                follow.enabled = true;
            }
            bridgeZoom = SmoothCameraZoom(20, 60, 0.3f);
        }
    }

    private IEnumerator createRoadSteps(int level)
    {
        itemManager?.loadRoad(level, null);
        SceneObject? found;
        while ((found = world.Find("Road" + level + "/RoadPath")) == null)
        {
            yield return null;
        }
        roadPath = found;
        if (pathFollower != null)
        {
            pathFollower.addNewPath(found);
            pathFollower.pathCreatorObj = found;
        }
        itemManager?.loadLevel(level, found);
        if (havePattern)
        {
            itemManager?.loadRoadPattern(found);
        }
        isGameReady = true;
        // The next road's grid and curve are made on workers while this one plays.
        itemManager?.PrepareRoad(nextRoadNumber);
        pathFollower?.addDistance(10);
        var ui = UIManager.instance;
        ui?.updateProgressBarStart(level);
        ui?.updateProgressBarEnd(nextRoadNumber);
    }

    private IEnumerator createNextRoadSteps()
    {
        isBuildingNextRoad = true;
        int previous = currRoad;
        currRoad += 1;
        if (currRoad > MAX_LEVEL)
        {
            currRoad = 1;
        }
        int level = currRoad;
        Debug.Log("road " + previous + " -> road " + level);
        if (itemManager == null || roadPath == null)
        {
            isBuildingNextRoad = false;
            yield break;
        }
        itemManager.loadRoadBridge(level, roadPath);

        SceneObject? bridgePath;
        while ((bridgePath = world.Find("RoadBridge" + level + "/RoadPath")) == null)
        {
            yield return null;
        }
        pathFollower?.addNewPath(bridgePath);
        // The bridge, its target, the road and its rows each get frames of their own, so no
        // frame of the build holds more than one of them.
        yield return null;
        itemManager.loadRoadBridgeTarget(level, bridgePath);
        yield return null;
        itemManager.loadRoad(level, bridgePath);

        SceneObject? nextPath;
        while ((nextPath = world.Find("Road" + level + "/RoadPath")) == null)
        {
            yield return null;
        }
        roadPath = nextPath;
        pathFollower?.addNewPath(nextPath);
        yield return null;
        // A row a frame: the road is complete long before the avatar leaves the bridge.
        yield return itemManager.loadLevelSteps(level, nextPath, ItemManager.ROWS_PER_FRAME);
        yield return removePrevRoadSteps(level, ROWS_REMOVED_PER_FRAME);
        itemManager.PrepareRoad(nextRoadNumber);
        isBuildingNextRoad = false;
    }

    private IEnumerator smoothCameraZoomSteps(float start, float end, float duration)
    {
        float t = 0;
        while (t < duration && currRoadProgress != 1f)
        {
            if (mainCamera != null)
            {
                mainCamera.fieldOfView = start + ((end - start) * t / duration);
            }
            t += Time.deltaTime;
            yield return null;
        }
    }
}
