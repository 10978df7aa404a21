using Corvalune.Engine.Core;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Player;

[Collection(GameStatics.Name)]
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
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            rig.world.input.BeginFrame();
            rig.world.Step(1f / 20f);
            int level = rig.store.GetInt("GAMEPLAY_CURR_LEVEL", 0);
            int row = rig.store.GetInt("GAMEPLAY_CURR_ROW", -1);
            string now = "Level" + level + "-ItemRow" + row;
            if (row >= 0 && now != last)
            {
                closed.Add(now);
                last = now;
            }
            foreach (var r in rig.items.itemPath!.transform.GetChildrenSnapshot())
            {
                var area = r.Find("PostScoreArea");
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
}
