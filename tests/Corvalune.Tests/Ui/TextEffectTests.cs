/*
 * Drives a TextEffect on a "+10" label frame by frame and checks how slide, growth, fade and
 * self-removal change the label. Each test gets its own rig from Setup, switches on the effects it
 * needs through the callback, then steps the rig and reads position, scale, colour or destruction.
 * The frame length is chosen per test, so expected values follow from counting steps. A delay or
 * lifetime starts counting on the first step, so one of 0.5 s at 0.125 s a frame ends on the fifth
 * step, not the fourth.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class TextEffectTests
{
    /// <summary>
    /// The callback runs after the component is added but before any step, so the settings are in
    /// place when the effect first runs. The label starts at (100, 200), which the slide tests
    /// measure from. Tests that compare exact values pass 0.125 as the frame length, since an
    /// eighth has an exact binary form and its sums do not drift.
    /// </summary>
    private static (OverlayRig rig, UiText text, TextEffect effect) Setup(Action<TextEffect> configure, float dt = 1f / 60f)
    {
        var rig = new OverlayRig(dt);
        var text = UiFactory.CreateText("Label", rig.root, "+10");
        text.rectTransform.anchoredPosition = new Vector2(100f, 200f);
        var effect = text.gameObject.AddComponent<TextEffect>();
        configure(effect);
        return (rig, text, effect);
    }

    [Fact]
    public void New_effect_has_the_documented_defaults_and_does_nothing()
    {
        var (rig, text, effect) = Setup(_ => { });
        Assert.Equal((false, 1f, Vector2.Zero), (effect.enableMoveOut, effect.moveOutTime, effect.moveOutOffset));
        Assert.Equal((false, 2f, 1f, 0f), (effect.enableScale, effect.scale, effect.scaleTime, effect.scaleDelayTime));
        Assert.Equal((false, 1f, 0f), (effect.enableFadeOut, effect.fadeOutTime, effect.fadeOutDelayTime));
        Assert.Equal((false, 0.5f), (effect.enableAutoDestroy, effect.autoDestroyTime));
        // Two seconds outlast the default fade, growth and auto-destroy times, so an effect that
        // ignored its switch would show up here.
        rig.StepSeconds(2f);
        Assert.Equal(new Vector2(100f, 200f), text.rectTransform.anchoredPosition);
        Assert.Equal(Vector3.One, text.transform.localScale);
        Assert.False(text.gameObject.isDestroyed);
    }

    [Fact]
    public void Zero_offset_ends_the_slide_without_moving()
    {
        var (rig, text, _) = Setup(e => e.enableMoveOut = true);
        rig.Step(5);
        Assert.Equal(new Vector2(100f, 200f), text.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Slide_closes_a_fixed_share_of_the_gap_each_frame_and_stops_within_a_tenth_of_a_pixel()
    {
        var (rig, text, _) = Setup(e =>
        {
            e.enableMoveOut = true;
            e.moveOutTime = 0.5f;
            e.moveOutOffset = new Vector2(0f, 120f);
        }, dt: 0.05f);
        // Each frame closes 0.05 / 0.5 = 10 % of what is left.
        rig.Step();
        // The offset counts from the starting position, so the target is 200 + 120 = 320. The
        // first step adds 12 and gives 212; the second adds a tenth of the remaining 108 and gives
        // 222.8.
        Assert.Equal(212f, text.rectTransform.anchoredPosition.Y, 3);
        rig.Step();
        Assert.Equal(222.8f, text.rectTransform.anchoredPosition.Y, 3);
        // A gap of 120 shrinking by a tenth each frame falls under 0.1 after about 68 steps, so
        // 200 are ample. The ten further steps below show that the slide has ended and is not
        // still creeping.
        rig.Step(200);
        var settled = text.rectTransform.anchoredPosition;
        Assert.InRange(320f - settled.Y, 0f, 0.1f);
        Assert.Equal(100f, settled.X);
        rig.Step(10);
        Assert.Equal(settled, text.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Growth_starts_from_nothing_and_reaches_scale_two_after_about_two_seconds()
    {
        var (rig, text, _) = Setup(e => e.enableScale = true, dt: 0.125f);
        rig.Step();
        // A wait of 0 still lasts until the next frame.
        Assert.Equal(Vector3.Zero, text.transform.localScale);
        // Growth adds frame time divided by scaleTime, here 0.125 a step, whatever the target.
        // Eight steps therefore reach 1 and sixteen reach 2, so scaleTime is the time per unit of
        // scale and not the whole duration.
        rig.Step(8);
        Assert.Equal(new Vector3(1f), text.transform.localScale);
        rig.Step(8);
        Assert.Equal(new Vector3(2f), text.transform.localScale);
        rig.Step(5);
        Assert.Equal(new Vector3(2f), text.transform.localScale);
    }

    /// <summary>
    /// Growth begins at zero, so a target of 0 or -1 is met at once. The scale must stay at zero
    /// and not follow the target below it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Growth_to_scale_zero_or_less_leaves_the_element_at_zero(float target)
    {
        var (rig, text, _) = Setup(e =>
        {
            e.enableScale = true;
            e.scale = target;
        });
        rig.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, text.transform.localScale);
    }

    [Fact]
    public void Growth_waits_for_its_delay_and_may_overshoot_by_less_than_a_step()
    {
        var (rig, text, _) = Setup(e =>
        {
            e.enableScale = true;
            e.scale = 1f;
            e.scaleTime = 0.3f;
            e.scaleDelayTime = 0.5f;
        }, dt: 0.125f);
        rig.Step(4);
        Assert.Equal(0f, text.transform.localScale.X);
        rig.Step(10);
        float s = text.transform.localScale.X;
        // One step is worth 0.125 / 0.3, about 0.417, so scale 1 falls between the second step
        // (0.833) and the third (1.25). The upper bound allows that last uneven step.
        Assert.InRange(s, 1f, 1f + (0.125f / 0.3f));
    }

    [Fact]
    public void Fade_starts_from_full_opacity_even_from_half_transparent_and_keeps_the_colour()
    {
        var (rig, text, _) = Setup(e =>
        {
            e.enableFadeOut = true;
            e.fadeOutTime = 1f;
            e.fadeOutDelayTime = 0.5f;
        }, dt: 0.125f);
        text.color = new Color(1f, 0.5f, 0.25f, 0.5f);
        // Four steps only use up the delay, so the alpha set by the test is still untouched.
        rig.Step(4);
        Assert.Equal(0.5f, text.color.a);
        rig.Step();
        // Set to 1, then the first step of the same frame.
        Assert.Equal(0.875f, text.color.a, 4);
        Assert.Equal((1f, 0.5f, 0.25f), (text.color.r, text.color.g, text.color.b));
        // Seven steps of 0.125 take 0.875 down to 0 and the eighth is spare. The check accepts a
        // value a little below zero, and the repeat after five more steps shows that the fade has
        // stopped.
        rig.Step(8);
        Assert.True(text.color.a <= 0f);
        float final = text.color.a;
        rig.Step(5);
        Assert.Equal(final, text.color.a);
    }

    [Fact]
    public void Auto_destroy_removes_the_element_with_its_children_after_its_time()
    {
        var (rig, text, _) = Setup(e =>
        {
            e.enableAutoDestroy = true;
            e.autoDestroyTime = 0.5f;
        }, dt: 0.125f);
        var child = UiFactory.CreateImage("Child", text.transform);
        rig.Step(4);
        Assert.False(text.gameObject.isDestroyed);
        rig.Step();
        Assert.True(text.gameObject.isDestroyed);
        Assert.True(child.gameObject.isDestroyed);
    }

    [Fact]
    public void Effects_freeze_while_game_time_is_stopped()
    {
        var (rig, text, _) = Setup(e =>
        {
            e.enableFadeOut = true;
            e.enableAutoDestroy = true;
            e.autoDestroyTime = 0.5f;
        }, dt: 0.125f);
        rig.Step(2);
        float alpha = text.color.a;
        rig.world.time.timeScale = 0f;
        // Forty steps would be five seconds of running time, ten times the auto-destroy time. Two
        // steps ran before the stop, so the four after it bring the total to six, past the fifth
        // step on which removal falls due.
        rig.Step(40);
        Assert.Equal(alpha, text.color.a);
        Assert.False(text.gameObject.isDestroyed);
        rig.world.time.timeScale = 1f;
        rig.Step(4);
        Assert.True(text.gameObject.isDestroyed);
    }
}
