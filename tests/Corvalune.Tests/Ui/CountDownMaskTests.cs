/*
 * Exercises the revive count-down, a mask that slides left as time passes while the bar inside it
 * slides right by the same amount, so less of the bar shows but it never moves on screen. Setup
 * builds that hierarchy and hands back its parts, with the count-down either started or idle. Each
 * test then steps whole frames and reads the time, the percentage and the two positions.
 */
using System.Numerics;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class CountDownMaskTests
{
    private const float Width = 600f;

    // Quarter-second frames keep the sums exact.
    private static (OverlayRig rig, CountDownMask mask, RectTransform maskRect, RectTransform bar) Setup(bool started = true)
    {
        var rig = new OverlayRig(dt: 0.25f);
        var holder = rig.Rect("ReviveAd", rig.root, 540f, 400f, Width, 60f);
        var maskRect = UiFactory.CreateRect("Mask", holder.transform);
        maskRect.Stretch();
        maskRect.gameObject.AddComponent<UiMask>();
        var bar = UiFactory.CreateImage("Bar", maskRect.transform).rectTransform;
        bar.Stretch();
        // Added after the bar on purpose: the mask takes its first child as the image to hold
        // still.
        UiFactory.CreateImage("Shine", maskRect.transform);
        var mask = maskRect.gameObject.AddComponent<CountDownMask>();
        mask.didStart = started;
        return (rig, mask, maskRect, bar);
    }

    [Fact]
    public void Starts_with_its_own_element_and_first_child()
    {
        var (rig, mask, maskRect, bar) = Setup();
        Assert.Equal((4f, false, 0f, 0f), (mask.waitTime, mask.didFinish, mask.currTime, mask.percent));
        rig.Step();
        Assert.Same(maskRect.gameObject, mask.maskObj);
        Assert.Same(bar.gameObject, mask.imageObj);
    }

    [Fact]
    public void Halfway_the_mask_sits_half_its_width_left_and_the_bar_stays_put_on_screen()
    {
        var (rig, mask, maskRect, bar) = Setup();
        Canvas.ForceUpdateCanvases(rig.world);
        var barBefore = bar.GetScreenRect();
        // 8 frames of 0.25 s make 2 of the 4 seconds, so the 600 wide mask stands at -300 and the
        // bar at +300.
        rig.Step(8);
        Assert.Equal(0.5f, mask.percent);
        Assert.Equal(new Vector2(-Width / 2f, 0f), maskRect.anchoredPosition);
        Assert.Equal(new Vector2(Width / 2f, 0f), bar.anchoredPosition);
        Canvas.ForceUpdateCanvases(rig.world);
        Assert.Equal(barBefore, bar.GetScreenRect());
        // What the mask still shows of the bar is its left half.
        var visible = maskRect.GetScreenRect();
        Assert.Equal(barBefore.x + (barBefore.width / 2f), visible.x + visible.width, 2);
        Assert.False(mask.didFinish);
    }

    [Fact]
    public void Finishes_on_the_frame_four_seconds_are_reached_and_then_holds()
    {
        var (rig, mask, maskRect, _) = Setup();
        // 15 frames reach 3.75 s, one short of the end; the 16th lands on exactly 4.
        rig.Step(15);
        Assert.False(mask.didFinish);
        rig.Step();
        Assert.True(mask.didFinish);
        Assert.Equal(1f, mask.percent);
        Assert.Equal(-Width, maskRect.anchoredPosition.X);
        rig.Step(4);
        Assert.Equal(4f, mask.currTime);
        Assert.True(mask.didFinish);
    }

    [Fact]
    public void Finish_completes_a_running_count_down_on_its_next_frame()
    {
        var (rig, mask, maskRect, _) = Setup();
        rig.Step(2);
        // Only the time is changed here; the flag and the position follow in the next frame's
        // update.
        mask.finish();
        Assert.False(mask.didFinish);
        rig.Step();
        Assert.True(mask.didFinish);
        Assert.Equal(-Width, maskRect.anchoredPosition.X);
    }

    [Fact]
    public void An_idle_count_down_never_moves_and_finish_only_sets_its_time()
    {
        var (rig, mask, maskRect, bar) = Setup(started: false);
        rig.Step(20);
        mask.finish();
        rig.Step(2);
        Assert.Equal((4f, 0f, false), (mask.currTime, mask.percent, mask.didFinish));
        Assert.Equal(Vector2.Zero, maskRect.anchoredPosition);
        Assert.Equal(Vector2.Zero, bar.anchoredPosition);
    }

    [Fact]
    public void Count_down_stops_with_game_time()
    {
        var (rig, mask, _, _) = Setup();
        rig.Step(4);
        rig.world.time.timeScale = 0f;
        // 40 more frames would be 10 s of unscaled time, so a mask that ignored the time scale
        // would have finished.
        rig.Step(40);
        Assert.Equal(0.25f, mask.percent);
    }
}
