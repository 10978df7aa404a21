using Corvalune.Autoplay;
using Corvalune.Player;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Autoplay;

public class RoadReaderTests
{
    [Fact]
    public void A_run_reads_as_its_nearest_rows_nearest_first_with_what_their_cells_built()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var reader = new RoadReader(rig.world, AutoplaySettings.Default);
        var road = new RoadSnapshot();
        var player = PlayerController.instance!;
        int read = 0;
        var kinds = new HashSet<ItemKind>();
        for (int frame = 0; frame < 600; frame++)
        {
            rig.Step();
            if (!rig.gm.isPlaying || !reader.Read(rig.gm, player, road, out _))
            {
                continue;
            }
            read++;
            Assert.Equal(player.transform.localPosition.X, road.avatarX);
            Assert.Equal(player.pathFollower!.speed, road.speed);
            Assert.InRange(road.colour, 1, PlayerController.COLOUR_COUNT);
            Assert.InRange(road.rows.Count, 1, AutoplaySettings.Default.rowsPlanned);
            var distances = road.rows.Select(r => r.distance).ToList();
            Assert.Equal(distances.Order(), distances);
            Assert.InRange(distances[^1], -0.6f, AutoplaySettings.Default.lookAhead);
            foreach (var item in road.rows.SelectMany(r => r.items))
            {
                kinds.Add(item.kind);
                Assert.NotEqual(ItemKind.None, item.kind);
                if (item.kind == ItemKind.Item)
                {
                    Assert.InRange(item.colour, 1, PlayerController.COLOUR_COUNT);
                }
                Assert.InRange(item.centre, -4f, 4f);
                Assert.True(item.halfWidth > 0);
            }
        }
        Assert.True(read > 300, $"{read} frames read");
        Assert.Superset(new HashSet<ItemKind> { ItemKind.Item, ItemKind.Coin }, kinds);
    }
}
