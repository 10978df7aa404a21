using System.Globalization;
using System.Numerics;
using System.Text;
using Corvalune.Engine.Core;

namespace Corvalune.Tests.Track;

public class LongTrackTests
{
    // The largest remote document the game accepts.
    private const int DocumentCap = 2 * 1024 * 1024;

    private const float RoadLength = 3400;

    // Rows that fit: 100 + 30 (i + 1) <= 3400.
    private const int RowsOnTheRoad = 110;

    public static TheoryData<bool> Tracks => new() { false, true };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_longer_than_its_road_is_cut_at_the_end_with_one_line_and_its_end_holds_no_pile(bool nearTheCap)
    {
        string doc = nearTheCap ? DocumentOf(DocumentCap - 4096) : DocumentOf(rows: 1000);
        if (nearTheCap)
        {
            Assert.InRange(Encoding.UTF8.GetByteCount(doc), DocumentCap * 0.95, DocumentCap);
        }
        using var log = new LogCapture();
        var scene = new TrackScene(doc);
        var road = scene.Straight(Vector3.Zero, RoadLength);

        scene.items.loadLevel(1, road);

        var rows = scene.Rows(1);
        Assert.Equal(RowsOnTheRoad, rows.Count);
        Assert.All(rows, r => Assert.True(r.transform.position.Z <= RoadLength + 0.01f, r.name + " stands past the road"));
        Assert.Single(log.Warnings, w => w.Contains("left out", StringComparison.Ordinal));

        // A body at the road's end meets what the last row holds, not a pile of rows.
        var probe = new SceneObject("Probe", scene.world);
        probe.transform.position = new Vector3(0, 0.75f, RoadLength);
        var box = probe.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8, 4, 4);
        probe.AddComponent<Rigidbody>().isKinematic = true;
        scene.Step(2);
        Assert.InRange(scene.world.physics.activeContacts, 1, 10);
    }

    // Rows of four lanes, written from the far end down to the start row.
    private static string DocumentOf(int maxBytes = int.MaxValue, int rows = int.MaxValue)
    {
        var lines = new List<string>();
        int bytes = 200;
        for (int i = 0; i < rows && bytes < maxBytes - 64; i++)
        {
            string line = i.ToString(CultureInfo.InvariantCulture) + (i % 2 == 0 ? ",Item-1,Coin,Switch-2,Move-Item-3" : ",TunnelWithBlock-1.5,,,Coin");
            lines.Add(line);
            // Each line feed is written "\n" in the JSON text.
            bytes += line.Length + 2;
        }
        lines.Reverse();
        return TrackScene.Tracks((1, TrackScene.Grid([",Finish,,,", .. lines, "0,,,Start,"])));
    }
}
