/*
 * Drives the whole main scene at a start speed set through the remote "game_speed" value and
 * compares what the game recorded with what the avatar really went past. Each test brings the rig
 * to the lobby, starts the run, waits until it is under way and then steps the world frame by
 * frame without steering. One test matches rows closed in the store against rows left behind; the
 * other matches road events against the expected sequence.
 */
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Player;

public class PlayerRunTests
{
    [Fact]
    public void At_20_frames_a_second_and_speed_150_every_row_passed_is_closed_once()
    {
        using var rig = new MainSceneRig(remote: r => r.SetRemoteValue("game_speed", 150.0));
        rig.ReachLobby();
        rig.gm.startGame();
        rig.ReachRun();
        Assert.False(rig.gm.toggleSkipDamage());
        Assert.Equal(150f, rig.follower.speed);

        var closed = new List<string>();
        var passed = new HashSet<string>();
        var container = rig.world.Find("PlayerContainer")!.transform;
        string last = "";
        // 1200 frames of a twentieth of a second make 60 seconds of game time.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            rig.world.input.BeginFrame();
            rig.world.Step(1f / 20f);
            int level = rig.store.GetInt("GAMEPLAY_CURR_LEVEL", 0);
            int row = rig.store.GetInt("GAMEPLAY_CURR_ROW", -1);
            string now = "Level" + level + "-ItemRow" + row;
            // The default of -1 keeps anything from being recorded before the first row closes. A
            // list is used so that a row closed again later appears twice and breaks the count,
            // while two rows closed in one frame would leave the earlier one missing.
            if (row >= 0 && now != last)
            {
                closed.Add(now);
                last = now;
            }
            foreach (var r in rig.items.itemPath!.transform.GetChildrenSnapshot())
            {
                var area = r.Find("PostScoreArea");
                // Measured in the container's own space, so the test holds through bends: below
                // -1.5 the area lies behind the avatar. A row stays there for several frames,
                // hence the set.
                if (area is not null && container.InverseTransformPoint(area.position).Z < -1.5f)
                {
                    passed.Add(r.gameObject.name);
                }
            }
        }
        Assert.Equal(0, rig.world.exceptionCount);
        Assert.True(passed.Count > 60, $"only {passed.Count} rows passed");
        Assert.Equal(passed.Count, closed.Count);
        Assert.Equal(passed.OrderBy(n => n), closed.OrderBy(n => n));
    }

    // The ends of the accepted remote start speed. At 300, a bend at the end of road 3 under seeds
    // 7 and 12 met its finish marker twice; 200 is the top, well clear of that.
    [Theory]
    [InlineData(200.0, 60f, 7, 9)]
    [InlineData(200.0, 60f, 12, 9)]
    [InlineData(200.0, 20f, 7, 9)]
    [InlineData(20.0, 60f, 7, 1)]
    public void At_the_ends_of_the_accepted_start_speed_every_road_is_started_and_finished_once(double speed, float fps, int seed, int roads)
    {
        using var rig = new MainSceneRig(remote: r => r.SetRemoteValue("game_speed", speed), seed: seed);
        rig.ReachLobby();
        rig.gm.startGame();
        rig.ReachRun();
        Assert.False(rig.gm.toggleSkipDamage());
        Assert.Equal((float)speed, rig.follower.speed);

        var marks = new List<string>();
        int seen = 0;
        for (int frame = 0; frame < 60 * 400 && marks.Count < (2 * roads) + 1; frame++)
        {
            rig.world.input.BeginFrame();
            rig.world.Step(1f / fps);
            var events = RecordedEvents.All;
            // The index carries over between frames, so each event is read once and in order. It
            // starts at zero, which lets the start of road 1, sent before this loop, count as the
            // first mark.
            for (; seen < events.Count; seen++)
            {
                string name = events[seen].name;
                if (name.StartsWith("gameplay_start_road_", StringComparison.Ordinal) || name.StartsWith("gameplay_clear_road_", StringComparison.Ordinal))
                {
                    marks.Add(name);
                }
            }
        }
        // With one road this gives start 1, clear 1, start 2: the three marks at which the loop
        // above stops.
        var expected = Enumerable.Range(1, roads).SelectMany(r => new[] { "gameplay_start_road_" + r, "gameplay_clear_road_" + r }).Append("gameplay_start_road_" + (roads + 1));
        Assert.Equal(expected, marks);
        Assert.Equal(0, rig.world.exceptionCount);
    }
}
