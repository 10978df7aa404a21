using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Tests.Track;
using CsCheck;

namespace Corvalune.Tests.Reliability;

/// <summary>Ten thousand broken grids are laid out along a road by the game's own loader.</summary>
public sealed class TrackGridFuzzTests(ITestOutputHelper output)
{
    /// <summary>The start of track 1: enough rows for every cell kind, few enough to build ten thousand times.</summary>
    public static string SeedGrid
    {
        get
        {
            string[] lines = BuiltInDocuments.BuiltInGridText(1).Split('\n');
            return string.Join("\n", lines.Take(3).Concat(lines.Skip(lines.Length - 25)));
        }
    }

    [Fact]
    [Trait("Category", "Long")]
    public void Ten_thousand_broken_grids_build_their_rows_without_an_exception()
    {
        var scene = new TrackScene(TrackScene.Tracks());
        var road = scene.Straight(Vector3.Zero, 4000);
        long rows = 0;
        Debug.SetSink((_, _) => { });
        try
        {
            // A throw stops the run and is shrunk to the smallest grid that still throws.
            BrokenGrids.Of(SeedGrid).Sample(broken =>
            {
                scene.items.roadTrackList = [new Corvalune.Track.RoadTrack(1, broken.text)];
                try
                {
                    scene.world.MakeCurrent();
                    scene.items.loadLevel(1, road);
                    rows += scene.items.itemRowNum;
                    // One frame puts every built collider through the physics.
                    scene.Step();
                }
                finally
                {
                    scene.items.clearLevel();
                }
            }, iter: RemoteDocumentFuzzTests.InputsPerDocument, threads: 1, print: RemoteDocumentFuzzTests.Print);
        }
        finally
        {
            Debug.SetSink(null);
        }
        output.WriteLine($"track grids: {RemoteDocumentFuzzTests.InputsPerDocument} inputs, {rows} rows built");
    }
}
