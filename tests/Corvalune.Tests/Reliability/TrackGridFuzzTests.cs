using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Tests.Session;
using Corvalune.Tests.Track;
using Corvalune.Track.Data;
using Xunit.Abstractions;

namespace Corvalune.Tests.Reliability;

/// <summary>Ten thousand broken grids are laid out along a road by the game's own loader.</summary>
public sealed class TrackGridFuzzTests(ITestOutputHelper output)
{
    /// <summary>The start of track 1: enough rows for every cell kind, few enough to build ten thousand times.</summary>
    public static string SeedGrid
    {
        get
        {
            string[] lines = RoadTrackDocument.BuiltInGridText(1).Split('\n');
            return string.Join("\n", lines.Take(3).Concat(lines.Skip(lines.Length - 25)));
        }
    }

    [Fact]
    public void Ten_thousand_broken_grids_build_their_rows_without_an_exception()
    {
        var scene = new TrackScene(TrackScene.Tracks());
        var road = scene.Straight(Vector3.Zero, 4000);
        string seed = SeedGrid;
        var failures = new List<string>();
        long rows = 0;
        Debug.SetSink((_, _) => { });
        try
        {
            for (int i = 0; i < RemoteDocumentFuzzTests.InputsPerDocument; i++)
            {
                var (kind, grid) = GridMutator.Mutate(seed, i, FuzzSeeds.RandomSeed);
                scene.items.roadTrackList = [new Corvalune.Track.RoadTrack(1, grid)];
                try
                {
                    scene.world.MakeCurrent();
                    scene.items.loadLevel(1, road);
                    rows += scene.items.itemRowNum;
                    // One frame puts every built collider through the physics.
                    scene.Step();
                    scene.items.clearLevel();
                }
                catch (Exception e)
                {
                    failures.Add($"input {i} ({kind}): {e.GetType().Name}: {e.Message} <- {grid[..Math.Min(grid.Length, 200)]}");
                    scene.items.clearLevel();
                }
            }
        }
        finally
        {
            Debug.SetSink(null);
        }
        output.WriteLine($"track grids: {RemoteDocumentFuzzTests.InputsPerDocument} inputs, {rows} rows built");
        Assert.True(failures.Count == 0, $"{failures.Count} grids threw; first ones:\n{string.Join("\n", failures.Take(5))}");
    }
}
