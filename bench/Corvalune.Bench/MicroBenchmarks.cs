/*
 * Times five small pieces of road work with BenchmarkDotNet, along with the memory each allocates.
 * Setup builds the inputs before any timed call and the benchmarks reuse them from fields, so
 * building them is not counted. Only BuildRow works in a live game world, which Setup starts and
 * Cleanup disposes. Every benchmark returns its result, so the JIT cannot drop the work as unused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Track;

namespace Corvalune.Bench;

/// <summary>The pieces a road is made of, one at a time: tracks, rows, curves and trigger tests.</summary>
[MemoryDiagnoser]
public class MicroBenchmarks
{
    private const string Row = "0,Item-1,Coin,Item-3-2,Switch-2";
    private string tracks = "";
    private BezierPath curve = null!;
    private VertexPath sampled = null!;
    private OrientedBox moving;
    private OrientedBox still;
    private BenchHost? host;
    private ItemManager? items;

    [GlobalSetup]
    public void Setup()
    {
        tracks = BuiltInDocuments.RoadTrackData;
        var anchors = new List<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            // The anchors run from z 0 to 990 in steps of 90, swaying at most 40 sideways and 8 up
            // or down, the same on every run.
            anchors.Add(new Vector3(MathF.Sin(i * 0.7f) * 40, MathF.Cos(i * 0.3f) * 8, i * 90));
        }
        curve = new BezierPath(anchors);
        sampled = new VertexPath(curve);
        var turn = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0.2f);
        moving = new OrientedBox(new Vector3(0.3f, 0.5f, 2), Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn), Vector3.Transform(Vector3.UnitZ, turn), new Vector3(0.45f));
        still = new OrientedBox(new Vector3(0, 0.5f, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(4, 0.5f, 0.25f));
        host = BenchHost.Start(7);
        host.SettleExternalWork();
        // Frames are played until an item manager exists, 600 at most; BuildRow depends on it, as
        // it dereferences items.
        for (int i = 0; i < 600 && ItemManager.instance is null; i++)
        {
            host.Frame();
        }
        items = ItemManager.instance;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int ParseTracks() => TrackDocuments.ParseRoadTracks(tracks).Count;

    [Benchmark]
    public int BuildRow()
    {
        var row = items!.addItemRow(Row);
        int n = row.transform.childCount;
        // Destroying the row inside the timed call keeps rows from piling up in the world between
        // calls, so the figure covers building and removal. The child count has to be read first.
        host!.world.DestroyImmediate(row);
        return n;
    }

    [Benchmark]
    public float SampleCurve() => new VertexPath(curve).length;

    [Benchmark]
    public Vector3 PointsAlongCurve()
    {
        var sum = Vector3.Zero;
        // Takes the distances 0, 30, 60 and so on below the length: a path of length 100 gives
        // four points.
        for (float d = 0; d < sampled.length; d += 30)
        {
            sum += sampled.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        }
        return sum;
    }

    [Benchmark]
    public bool SweptTrigger() => OrientedBox.SweptOverlap(moving, new Vector3(0, 0, -1.6f), still);
}
