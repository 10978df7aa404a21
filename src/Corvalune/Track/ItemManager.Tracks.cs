using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Platform;

namespace Corvalune.Track;

/// <summary>Track loading: a road's grid text becomes row objects placed one after another along its curve.</summary>
public sealed partial class ItemManager
{
    public Vector3 INIT_POS = new(0, 0.75f, 100);
    public float ROAD_ITEM_WIDTH = 4.8f;
    public int MAX_ITEM_PER_ROW = 4;
    public float ITEM_SPACE_Z = 30;
    public float ROAD_FULL_WIDTH = 6;
    public float TUNNEL_WIDTH = 2.8f;

    public float currItemSpaceZ;
    public FloatRange itemPosXRange;
    public float itemDisX;
    public float currDistance;
    public int itemRowNum;
    public List<RoadTrack> roadTrackList = new();
    public List<DartRate> dartRateList = new();

    private static int shapesPreparing;
    private static int shapesPrepared;

    // Cuts logged in a world, by track and rows kept: each lap builds a track again, on one of a few shapes.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, HashSet<(int track, int fits)>> CutsLogged = new();

    // A cleared level ends any build still spreading its rows.
    private int levelGeneration;

    /// <summary>The avatar's controller, handed over when a run is prepared.</summary>
    public Component? playerController;

    public override void Start()
    {
        currItemSpaceZ = PlayerPrefs.GetFloat("ITEM_SPACE_Z", ITEM_SPACE_Z);
        itemPosXRange = new FloatRange(-ROAD_ITEM_WIDTH / 2, ROAD_ITEM_WIDTH / 2);
        itemDisX = ROAD_ITEM_WIDTH / (MAX_ITEM_PER_ROW - 1);
        currDistance = INIT_POS.Z;
        PrepareRoadShapes();
        roadTrackList = TrackDocuments.ParseRoadTracks(RemoteConfig.GetValue("road_track_data").StringValue);
        dartRateList = TrackDocuments.ParseDartRates(RemoteConfig.GetValue("dart_rate_data").StringValue);
    }

    /// <summary>Rows a spread build makes per frame: one, so no frame of a road build makes more than a row's objects.</summary>
    public const int ROWS_PER_FRAME = 1;

    // The next road's grid, read on a worker while the current road plays; its key says what it was read from.
    private (int level, string text, float initZ, float spacing, int lanes, Task<TrackGrid> grid)? preparedTrack;

    /// <summary>
    /// Gets road <paramref name="level"/> ready ahead of its build, on workers: its grid is read
    /// and every road shape sampled, so the build only picks up the results.
    /// </summary>
    public void PrepareRoad(int level)
    {
        PrepareRoadShapes();
        string text = TrackDocuments.GridText(roadTrackList, level);
        float initZ = INIT_POS.Z;
        float spacing = currItemSpaceZ;
        int lanes = MAX_ITEM_PER_ROW;
        preparedTrack = (level, text, initZ, spacing, lanes, Art.WarmUpThreads.Track(Task.Run(() => TrackGrid.Read(text, level, initZ, spacing, lanes))));
    }

    // The grid a prepared read made when it was read from the same text with the same spacing; else read here.
    private TrackGrid ReadTrack(int level)
    {
        string text = TrackDocuments.GridText(roadTrackList, level);
        if (preparedTrack is { } p && p.level == level && string.Equals(p.text, text, StringComparison.Ordinal) && p.initZ == INIT_POS.Z && p.spacing == currItemSpaceZ && p.lanes == MAX_ITEM_PER_ROW)
        {
            preparedTrack = null;
            return p.grid.GetAwaiter().GetResult();
        }
        return TrackGrid.Read(text, level, INIT_POS.Z, currItemSpaceZ, MAX_ITEM_PER_ROW);
    }

    /// <summary>Builds every row of the track of road <paramref name="level"/> along the curve of <paramref name="pathCreatorObj"/>.</summary>
    public void loadLevel(int level, SceneObject? pathCreatorObj)
    {
        var rows = loadLevelSteps(level, pathCreatorObj, int.MaxValue);
        while (rows.MoveNext())
        {
        }
    }

    /// <summary>
    /// Builds the rows as <see cref="loadLevel"/> does, <paramref name="rowsPerStep"/> at a time
    /// from the road's start, yielding between steps (run as a sequence, a step a frame).
    /// </summary>
    public IEnumerator<object?> loadLevelSteps(int level, SceneObject? pathCreatorObj, int rowsPerStep)
    {
        var lines = ReadTrack(level).Rows.ToList();
        var path = CurveOf(pathCreatorObj);
        if (path is null)
        {
            yield break;
        }
        itemRowNum = 0;
        currDistance = INIT_POS.Z;
        int generation = ++levelGeneration;
        // Rows past the road's end would all stand on its end point, every one on top of the
        // others: a track longer than its road is cut where the road ends.
        int fits = RowsOnCurve(lines.Count, path.length);
        if (fits < lines.Count)
        {
            var logged = CutsLogged.GetOrCreateValue(world);
            lock (logged)
            {
                if (logged.Add((level, fits)))
                {
                    Debug.LogWarning($"Track {level}: {lines.Count} rows, but its road ({path.length:0} long, rows {currItemSpaceZ:0.##} apart from {INIT_POS.Z:0.##}) holds {fits}; the last {lines.Count - fits} are left out");
                }
            }
            lines.RemoveRange(fits, lines.Count - fits);
        }
        int inStep = 0;
        foreach (var line in lines)
        {
            if (inStep == rowsPerStep)
            {
                inStep = 0;
                yield return null;
                if (!pathCreatorObj!.isAlive || generation != levelGeneration)
                {
                    yield break;
                }
            }
            inStep++;
            currDistance += currItemSpaceZ;
            var row = AddItemRow(line);
            row.name = "Level" + level + "-ItemRow" + itemRowNum;
            row.transform.position = path.GetPointAtDistance(currDistance, EndOfPathInstruction.Stop);
            row.transform.rotation = path.GetRotationAtDistance(currDistance, EndOfPathInstruction.Stop);
            row.transform.SetParent(itemPath?.transform, worldPositionStays: true);
            itemRowNum++;
        }
    }

    // Rows from the first one off the curve on are left out; summed as the build sums them.
    private int RowsOnCurve(int count, float length)
    {
        float distance = INIT_POS.Z;
        for (int i = 0; i < count; i++)
        {
            distance += currItemSpaceZ;
            if (!(distance >= 0 && distance <= length))
            {
                return i;
            }
        }
        return count;
    }

    // The bridge (0) and every road shape, with the turned copy each road's path child samples.
    private static readonly Lazy<(BezierPath curve, BezierPath turned)[]> Shapes = new(() => Enumerable.Range(0, RoadShapes.Count + 1)
        .Select(id => id == 0 ? RoadShapes.Bridge() : RoadShapes.Road(id))
        .Select(curve => (curve, new BezierPath(curve) { GlobalNormalsAngle = 90 }))
        .ToArray());

    /// <summary>
    /// Samples every road shape and the bridge, and builds their strips, on a worker, unless all
    /// are sampled already (a long run can start the shared sampling cache over). Sampling takes
    /// milliseconds a shape: done at start-up and checked again as each road begins, so the next
    /// road, whichever shape it draws, only picks up the result; one asked for while a worker is
    /// on it waits for that worker.
    /// </summary>
    public static void PrepareRoadShapes()
    {
        // The first time builds the strips too, which a sampling made elsewhere (a designer's check) lacks.
        if (Volatile.Read(ref shapesPreparing) == 1 || (Volatile.Read(ref shapesPrepared) == 1 && AllShapesSampled()))
        {
            return;
        }
        if (Interlocked.Exchange(ref shapesPreparing, 1) == 1)
        {
            return;
        }
        Volatile.Write(ref shapesPrepared, 1);
        // On two threads of their own: the boot's service callbacks on the pool must not queue
        // behind it, and the lobby's painting keeps the other cores. Road 1 and the bridge go first.
        var jobs = Shapes.Value.Select((shape, id) => (Action)(() =>
        {
            if (id == 0)
            {
                RoadMeshCreator.PrepareStrip(shape.curve, 3f, 0.1f);
            }
            else
            {
                RoadMeshCreator.PrepareStrip(shape.curve, RoadShapes.HalfWidth, RoadShapes.Thickness);
            }
        })).ToArray();
        Art.WarmUpThreads.Run(jobs, 2).ContinueWith(_ => Volatile.Write(ref shapesPreparing, 0), TaskScheduler.Default);
    }

    private static bool AllShapesSampled()
    {
        foreach (var (curve, turned) in Shapes.Value)
        {
            if (!SampledPaths.IsSampled(curve) || !SampledPaths.IsSampled(turned))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Builds one row at the world origin from a line of grid text: its lane cells and its post-score area.</summary>
    public SceneObject addItemRow(string rowData)
        => AddItemRow(TrackGrid.ReadRow(rowData, track: 0, rowNumber: 0, distance: 0, MAX_ITEM_PER_ROW));

    private SceneObject AddItemRow(TrackRow line)
    {
        var row = new SceneObject("ItemRow", world);
        if (!line.HasPostScoreArea)
        {
            return row;
        }
        for (int col = 0; col < line.Cells.Count; col++)
        {
            AddItemCell(row, col, line.Cells[col]);
        }
        addPostScoreArea(row, line.PostScoreText);
        return row;
    }

    /// <summary>Removes every row, target and marker under <see cref="itemPath"/> at once.</summary>
    public void clearLevel()
    {
        levelGeneration++;
        itemRowNum = 0;
        currDistance = INIT_POS.Z;
        if (itemPath is null)
        {
            return;
        }
        for (int i = itemPath.transform.childCount - 1; i >= 0; i--)
        {
            world.DestroyImmediate(itemPath.transform.GetChild(i).gameObject);
        }
    }

    private static VertexPath? CurveOf(SceneObject? pathObj)
        => pathObj is { isAlive: true } ? pathObj.GetComponent<PathCreator>()?.path : null;
}
