/*
 * Measures how long each of the four lanes stays in clear view at 540 by 960 and the running
 * speed, then moves the score panel over the road and measures again to prove that the figure
 * reacts to overlays.
 */
using System.Numerics;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class ClearSightTests
{
    [Fact]
    public void Every_lane_of_the_first_road_is_seen_coming_for_a_second_and_an_overlay_on_the_road_cuts_it()
    {
        using var rig = OverlayDriver.Rig(autoStart: true);
        rig.ReachRun();
        rig.Step(60);
        float speed = rig.gm.currGameSpeed;
        var lanes = ClearSight.Measure(rig.world, 540, 960, speed);
        Assert.Equal(4, lanes.Length);
        Assert.All(lanes, l => Assert.True(l.medianSeconds >= 1.0f, $"lane {l.lane}: {l.medianSeconds:0.00} s"));
        Assert.All(lanes, l => Assert.True(l.worstSeconds >= 0.8f, $"lane {l.lane} at worst: {l.worstSeconds:0.00} s"));

        // The score where the road runs: the figure must see it.
        var score = rig.ui.scorePanel!.GetComponent<RectTransform>()!;
        score.anchoredPosition = new Vector2(0f, -1100f);
        var covered = ClearSight.Measure(rig.world, 540, 960, speed);
        // Lanes are numbered from 1, so minus one finds the same lane's uncovered figure.
        Assert.All(covered, l => Assert.True(l.medianSeconds < lanes[l.lane - 1].medianSeconds - 0.2f, $"lane {l.lane}: {l.medianSeconds:0.00} s"));
    }
}
