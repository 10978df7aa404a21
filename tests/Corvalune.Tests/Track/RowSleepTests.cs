/*
 * Plays a long automatic run in a full scene and checks after each step that rows are asleep
 * exactly when they are beyond the awake distance. The bot prepares its input, the world steps,
 * and the rows are then measured against the avatar. The dictionary remembers how far state stood
 * at the last measurement, which marks new rows and counts changes.
 */
using System.Numerics;
using Corvalune.Autoplay;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

/// <summary>Rows sleep exactly while they are far from the avatar, however rarely they are measured.</summary>
public class RowSleepTests
{
    [Fact]
    public void Every_row_sleeps_exactly_while_far_through_runs_deaths_and_moved_rows()
    {
        using var rig = new Corvalune.Tests.Session.MainSceneRig(seed: 11);
        var bot = AutoPlayBot.For(rig.world);
        int checkedRows = 0, flips = 0;
        var was = new Dictionary<Engine.Core.SceneObject, bool>();
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            rig.world.input.BeginFrame();
            bot.PrepareFrame();
            // Every 200 frames, starting at frame 100, two rows are moved by hand. Needing more
            // than two children keeps the first and the last row distinct.
            if (frame % 200 == 100 && rig.items.itemPath is { } path && path.transform.childCount > 2 && PlayerController.instance is { } avatar)
            {
                // A row carried next to the avatar wakes, one carried away sleeps, though the avatar hardly moved.
                var near = path.transform.GetChild(path.transform.childCount - 1);
                near.position = avatar.transform.position + new Vector3(1, 0, 1);
                var far = path.transform.GetChild(0);
                far.position = avatar.transform.position + new Vector3(0, 0, ItemManager.AWAKE_DISTANCE * 3);
            }
            rig.world.Step(Corvalune.Tests.Session.MainSceneRig.Frame);
            if (rig.items.itemPath is not { } rows || PlayerController.instance is not { } player)
            {
                // There is nothing to measure while the item holder or the avatar is missing.
                continue;
            }
            var at = player.transform.position;
            for (int i = 0; i < rows.transform.childCount; i++)
            {
                var row = rows.transform.GetChild(i);
                // Squares on both sides avoid a root; a row exactly at the awake distance counts
                // as near.
                bool far = Vector3.DistanceSquared(row.position, at) > ItemManager.AWAKE_DISTANCE * ItemManager.AWAKE_DISTANCE;
                // A row the road build added after the manager's turn this frame is measured from the next.
                bool added = !was.ContainsKey(row.gameObject);
                Assert.True(added ||row.gameObject.asleepSelf == far, $"frame {frame}: row {i} of {rows.transform.childCount} at {Vector3.Distance(row.position, at)} asleep {row.gameObject.asleepSelf}");
                if (was.TryGetValue(row.gameObject, out bool before) && before != far)
                {
                    flips++;
                }
                // Keyed by object, not by index, since an index can pass to another row when rows
                // are added or removed.
                was[row.gameObject] = far;
                checkedRows++;
            }
        }
        // These last checks keep the test from passing emptily: a run must have started, rows must
        // have changed state, and enough of them must have been measured.
        Assert.True(GameManager.instance!.didStartGame, "no run started");
        Assert.True(flips > 20, $"only {flips} rows changed state");
        Assert.True(checkedRows > 10_000);
    }
}
