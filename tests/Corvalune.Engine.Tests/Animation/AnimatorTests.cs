/*
 * Pins down how an animator plays clips: when poses are applied, which events fire and in what
 * order, how time and speed add up, and what a copied object shares with its source. Tests add
 * states to an animator, call Play and then advance the world by fixed steps, so expected values
 * follow from the number of steps. An EventRecorder on the same object receives the events given
 * by method name, while events given as actions write to lists held by the test.
 */
using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    private static readonly Vector3 Up2 = new(0, 2, 0);

    private static (World world, SceneObject obj, Animator animator, EventRecorder recorder) Rig()
    {
        var world = new World(1);
        // The world catches exceptions raised during a step and only reports them here, so without
        // this handler a broken animation could go unnoticed. Tests that expect an exception build
        // their own world instead.
        world.exceptionCaught += e => throw new Xunit.Sdk.XunitException("frame loop caught: " + e);
        var obj = new SceneObject("Skin", world);
        var recorder = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        return (world, obj, animator, recorder);
    }

    [Fact]
    public void A_state_first_played_after_its_target_was_made_animates_that_target()
    {
        // The first play looks up every state's targets; a target made later is still found.
        var (world, obj, animator, _) = Rig();
        animator.AddState(new AnimationClip("Idle", 1f).AnimatePosition("", Key.At(0f, Vector3.Zero), Key.At(1f, Vector3.Zero)));
        // Both keys hold the same value, so the target shows it at whatever time the state has
        // reached.
        animator.AddState(new AnimationClip("Shadow", 1f).AnimatePosition("Shadow", Key.At(0f, Up2), Key.At(1f, Up2)));
        animator.Play("Idle");
        world.Step(Frame);
        var shadow = new SceneObject("Shadow", world);
        shadow.transform.SetParent(obj.transform, false);

        animator.Play("Shadow");
        world.Step(Frame);

        Assert.Equal(Up2, shadow.transform.localPosition);
    }

    [Fact]
    public void One_huge_frame_fires_each_event_once_in_order_and_the_end_event_sees_the_end_pose()
    {
        var (world, obj, animator, recorder) = Rig();
        // The actions below write into the recorder's own log, which puts named events and actions
        // into one list and lets their relative order be checked.
        var order = recorder.log;
        var ends = new List<string>();
        animator.onStateEnd = ends.Add;
        // The events are added out of time order (1, 0.5, 0.25, 0.75), so the expected sequence
        // can only come from their times, not from the order of adding.
        animator.AddState(new AnimationClip("PlayerSkinDead", 1f)
            .AnimatePosition("", Key.At(0f, Vector3.Zero), Key.At(1f, Up2))
            .AddEvent(1f, "End")
            .AddEvent(0.5f, () => order.Add("action@0.5"))
            .AddEvent(0.25f, "Hit")
            .AddEvent(0.75f, () => order.Add("action@0.75")));
        // Raised above the length of the step below, so that the five seconds reach the animator
        // as one frame.
        world.time.maximumDeltaTime = 10f;

        animator.Play("PlayerSkinDead");
        world.Step(5f);
        // Thirty further frames after the end would reveal an event or end callback that fires a
        // second time.
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(new[] { "Hit", "action@0.5", "action@0.75", "End" }, order);
        Assert.Equal(new[] { "Hit", "End" }, recorder.calls.Select(c => c.name));
        // The recorder notes the position at the moment of the call, so this proves that the end
        // pose is applied before the end event goes out.
        Assert.Equal(Up2, recorder.calls[1].position);
        Assert.Equal(new[] { "PlayerSkinDead" }, ends);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.normalizedTime);
        Assert.Equal(Up2, obj.transform.localPosition);
        Assert.Equal("PlayerSkinDead", animator.GetCurrentStateName());
    }

    [Fact]
    public void A_looping_state_fires_its_events_once_per_pass_even_when_a_frame_spans_several_passes()
    {
        var (world, _, animator, _) = Rig();
        var fired = new List<string>();
        animator.AddState(new AnimationClip("Spin", 1f, loop: true)
            .AddEvent(0f, () => fired.Add("start"))
            .AddEvent(0.5f, () => fired.Add("half"))
            .AddEvent(1f, () => fired.Add("end")));
        world.time.maximumDeltaTime = 10f;

        world.Step(Frame);
        animator.Play("Spin");
        // A step of 2.25 s crosses two whole passes and a quarter of the third. At each seam the
        // event at 1 belongs to the old pass and comes before the event at 0 of the new one.
        world.Step(2.25f);

        // Passes 1 and 2 complete, pass 3 has begun.
        Assert.Equal(new[] { "start", "half", "end", "start", "half", "end", "start" }, fired);
        Assert.True(animator.IsPlaying);
        // For a looping state the normalized time counts completed passes too, so it reads 2.25
        // and not 0.25.
        Assert.Equal(2.25f, animator.normalizedTime, 3);
    }

    [Fact]
    public void Tracks_reach_objects_by_path_tween_in_between_and_hold_the_end_pose()
    {
        var (world, obj, animator, _) = Rig();
        var child = new SceneObject("Glow", world);
        child.transform.SetParent(obj.transform, false);
        var sprite = child.AddComponent<SpriteRenderer>();
        var panel = new SceneObject("Panel", world);
        panel.transform.SetParent(obj.transform, false);
        var title = new SceneObject("Title", world);
        title.transform.SetParent(panel.transform, false);
        var text = title.AddComponent<TextMesh>();
        var plainObj = new SceneObject("Plain", world);
        plainObj.transform.SetParent(obj.transform, false);
        // A component that is neither a sprite nor a text, to show that colour tracks reach other
        // kinds as well.
        var plain = plainObj.AddComponent<Tinted>();
        var flag = new SceneObject("Flag", world);
        flag.transform.SetParent(obj.transform, false);
        // Paths start at the animator's object: an empty path is that object itself, and
        // "Panel/Title" goes down through its children by name.
        animator.AddState(new AnimationClip("Show", 1f)
            .AnimatePosition("", Key.At(0f, Vector3.Zero), Key.At(1f, Up2))
            .AnimateScale("Glow", Key.At(0f, Vector3.One), Key.At(1f, new Vector3(3, 3, 3), Ease.InQuad))
            .AnimateRotation("", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(0, 0, 90)))
            .AnimateColor("Glow", Key.At(0f, Color.white), Key.At(1f, Color.red))
            .AnimateAlpha("Panel/Title", Key.At(0f, 1f), Key.At(1f, 0f))
            .AnimateActive("Flag", Key.At(0f, true), Key.At(0.5f, false))
            .AnimateColor("Plain", Key.At(0f, Color.black), Key.At(1f, Color.white))
            .AnimateFloat("Panel", (o, v) => o.layer = (int)MathF.Round(v), Key.At(0f, 0f), Key.At(1f, 10f)));

        animator.Play("Show");
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(1f, obj.transform.localPosition.Y, 3);
        // The ease belongs to the key being approached. Halfway, InQuad gives 0.5 squared, 0.25,
        // so the scale is 1 + 2 * 0.25 = 1.5, where a linear tween would give 2.
        Assert.Equal(1.5f, child.transform.localScale.X, 3);
        Assert.Equal(45f, obj.transform.localEulerAngles.Z, 2);
        Assert.Equal(0.5f, sprite.color.g, 3);
        Assert.Equal(0.5f, text.color.a, 3);
        Assert.Equal(0.5f, plain.color.r, 3);
        Assert.Equal(5, panel.layer);
        // An active track does not blend; it switches when its key is reached, here at 0.5 s,
        // which is just where the thirty frames end.
        Assert.False(flag.activeSelf);

        // Ninety frames in total run half a second past the end, so the exact comparisons below
        // check that the last keys are held without overshoot.
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(Up2, obj.transform.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), child.transform.localScale);
        Assert.Equal(90f, obj.transform.localEulerAngles.Z, 2);
        Assert.Equal(Color.red, sprite.color);
        Assert.Equal(Color.white.WithAlpha(0f), text.color);
        Assert.Equal(Color.white, plain.color);
        Assert.Equal(10, panel.layer);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_running_state_from_its_start_and_its_events_fire_again()
    {
        var (world, obj, animator, recorder) = Rig();
        animator.AddState(new AnimationClip("Pop", 1f)
            .AnimatePosition("", Key.At(0f, Vector3.Zero), Key.At(1f, Up2))
            .AddEvent(0.25f, "Hit"));
        animator.Play("Pop");
        // Thirty-six frames are 0.6 s: past the event at 0.25 but short of the end, so the second
        // Play interrupts a state that is still running.
        for (int i = 0; i < 36; i++)
        {
            world.Step(Frame);
        }
        Assert.Single(recorder.calls);

        animator.Play("Pop");

        // Checked before any further step: Play itself rewinds the time and applies the first
        // pose, so no stale pose can be drawn in between.
        Assert.Equal(0f, animator.normalizedTime);
        Assert.Equal(Vector3.Zero, obj.transform.localPosition);
        for (int i = 0; i < 36; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(2, recorder.calls.Count);
    }

    [Fact]
    public void Play_at_a_normalized_time_starts_there_and_skips_earlier_events()
    {
        var (world, obj, animator, recorder) = Rig();
        animator.AddState(new AnimationClip("Pop", 1f)
            .AnimatePosition("", Key.At(0f, Vector3.Zero), Key.At(1f, Up2))
            .AddEvent(0.25f, "Hit")
            .AddEvent(0.75f, "End"));

        animator.Play("Pop", 0.5f);

        // Starting at 0.5 puts the object halfway from 0 to 2 straight away, without waiting for a
        // step.
        Assert.Equal(1f, obj.transform.localPosition.Y, 4);
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }
        // The event at 0.25 lies before the starting point and is skipped, not caught up on; the
        // one at 0.75 is reached within the sixty frames.
        Assert.Equal(new[] { "End" }, recorder.calls.Select(c => c.name));
    }

    [Fact]
    public void Unscaled_mode_advances_while_the_time_scale_is_zero_and_normal_mode_waits()
    {
        var world = new World(1);
        var clip = new AnimationClip("Fade", 1f).AnimateAlpha("", Key.At(0f, 1f), Key.At(1f, 0f));
        var overlay = new SceneObject("Overlay", world).AddComponent<Animator>();
        overlay.updateMode = AnimatorUpdateMode.UnscaledTime;
        var scene = new SceneObject("Scene", world).AddComponent<Animator>();
        // Both animators get the same clip object, yet end at different times, so playing time is
        // kept by the animator and not by the clip.
        overlay.AddState(clip);
        scene.AddState(clip);
        world.Step(Frame);
        overlay.Play("Fade");
        scene.Play("Fade");
        world.time.timeScale = 0f;

        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        // Thirty frames of unscaled time make 0.5 s of the one-second clip. The other animator has
        // had no time at all, hence the exact zero.
        Assert.Equal(0.5f, overlay.normalizedTime, 3);
        Assert.Equal(0f, scene.normalizedTime);
    }

    [Fact]
    public void Speed_of_the_animator_and_of_the_clip_multiply()
    {
        var (world, _, animator, _) = Rig();
        animator.AddState(new AnimationClip("Fast", 4f) { speed = 2f });
        animator.speed = 1.5f;
        world.Step(Frame);
        animator.Play("Fast");

        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        // One second times 1.5 for the animator times 2 for the clip is 3 s of clip time, and 3 of
        // 4 seconds is 0.75.
        Assert.Equal(0.75f, animator.normalizedTime, 3);
    }

    [Fact]
    public void The_default_state_plays_on_start_unless_another_was_played_first()
    {
        var world = new World(1);
        var idle = new AnimationClip("Default", 1f, loop: true);
        var landing = new AnimationClip("PlayerLanding", 1f);
        var plain = new SceneObject("A", world).AddComponent<Animator>();
        var early = new SceneObject("B", world).AddComponent<Animator>();
        foreach (var a in new[] { plain, early })
        {
            a.AddState(idle);
            a.AddState(landing);
            a.defaultState = "Default";
        }

        // Played before the first step, that is before the default state would start; the default
        // must not replace it.
        early.Play("PlayerLanding");
        world.Step(Frame);

        Assert.Equal("Default", plain.GetCurrentStateName());
        Assert.Equal("PlayerLanding", early.GetCurrentStateName());
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_pass_there()
    {
        var (world, _, animator, _) = Rig();
        var fired = new List<string>();
        animator.AddState(new AnimationClip("A", 1f)
            .AddEvent(0.5f, () =>
            {
                fired.Add("A@0.5");
                animator.Play("B");
            })
            .AddEvent(0.75f, () => fired.Add("A@0.75")));
        animator.AddState(new AnimationClip("B", 1f).AddEvent(0f, () => fired.Add("B@0")));
        world.time.maximumDeltaTime = 10f;
        world.Step(Frame);
        animator.Play("A");

        // The 2 s step would also cross A's event at 0.75. Because the handler at 0.5 switches to
        // B, the rest of A's pass has to be dropped even though its time has gone by.
        world.Step(2f);
        // Another frame while B is current, to show that its event at 0 fires once and not again.
        world.Step(Frame);

        Assert.Equal(new[] { "A@0.5", "B@0" }, fired);
        Assert.Equal("B", animator.GetCurrentStateName());
    }

    [Fact]
    public void A_throwing_event_handler_is_reported_once_and_the_later_events_still_fire()
    {
        // Built by hand because the world from Rig turns a reported exception into a test failure,
        // and here one report is expected.
        var world = new World(1);
        var caught = new List<Exception>();
        world.exceptionCaught += caught.Add;
        var obj = new SceneObject("Skin", world);
        var recorder = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Dead", 0.5f).AddEvent(0.1f, "Fail").AddEvent(0.5f, "End"));
        animator.Play("Dead");

        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        // The handler's exception reaches the world's event once over sixty frames, so the failed
        // event is not tried again, and "End" still arrives afterwards.
        Assert.Single(caught);
        Assert.Equal(new[] { "End" }, recorder.calls.Select(c => c.name));
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_copied_object_animates_its_own_children_not_the_originals()
    {
        var world = new World(1);
        var original = new SceneObject("Text", world);
        var label = new SceneObject("Label", world);
        label.transform.SetParent(original.transform, false);
        var animator = original.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Grow", 1f).AnimateScale("Label", Key.At(0f, Vector3.Zero), Key.At(1f, Vector3.One * 2)));
        animator.Play("Grow");
        world.Step(Frame);

        var copy = world.Instantiate(original);
        var copyAnimator = copy.GetComponent<Animator>()!;
        // Play with a time of 1 applies the end pose at once. The original is then sent to 0, so
        // if both animators held the same label, the two scales could not differ.
        copyAnimator.Play("Grow", 1f);
        animator.Play("Grow", 0f);

        Assert.Equal(Vector3.One * 2, copy.transform.Find("Label")!.localScale);
        Assert.Equal(Vector3.Zero, label.transform.localScale);
        // The copy has its own list of states: adding to it must leave the original's list alone.
        copyAnimator.AddState(new AnimationClip("Extra", 1f));
        Assert.False(animator.HasState("Extra"));
    }

    [Fact]
    public void A_copy_made_mid_state_carries_on_with_its_own_children()
    {
        var world = new World(1);
        var original = new SceneObject("Text", world);
        var label = new SceneObject("Label", world);
        label.transform.SetParent(original.transform, false);
        var animator = original.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Grow", 1f).AnimateScale("Label", Key.At(0f, Vector3.Zero), Key.At(1f, Vector3.One)));
        animator.Play("Grow");
        world.Step(Frame);
        world.Step(Frame);

        var copy = world.Instantiate(original);
        // Stopping the original leaves its label where two frames had brought it, so only the copy
        // can account for any later movement.
        animator.Stop();
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(2f / 60f, label.transform.localScale.X, 4);
        // The copy takes over the two frames already played and adds thirty, giving 32/60 or about
        // 0.533. Had it started afresh, it would be at 0.5.
        Assert.Equal(32f / 60f, copy.transform.Find("Label")!.localScale.X, 3);
    }
}
