/*
 * Measures sequences (coroutines written as IEnumerator methods) by stepping a World by hand, so a
 * wait is counted in frames of 1/60 s rather than in time on the wall. Setup supplies a fresh
 * world with an owner component, and WaitThen wraps a wait object in a sequence that calls back
 * once the wait is over. The tests then set the time scale, destroy the owner or stop its
 * sequences between steps, and check which callbacks or counters moved.
 */
using System.Collections;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class SequenceTests
{
    private const float Frame = 1f / 60f;

    private static (World world, Callback owner) Setup()
    {
        var world = new World();
        var owner = new SceneObject("Owner", world).AddComponent<Callback>();
        // The owner has been through one frame before a sequence starts on it, so the frame counts
        // below begin with a running object.
        world.Step(Frame);
        return (world, owner);
    }

    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Scaled_wait_is_frozen_at_time_scale_zero_while_a_real_time_wait_finishes()
    {
        var (world, owner) = Setup();
        bool scaledDone = false, realDone = false;
        owner.StartSequence(WaitThen(new WaitForSeconds(1f), () => scaledDone = true));
        owner.StartSequence(WaitThen(new WaitForSecondsRealtime(1f), () => realDone = true));
        world.time.timeScale = 0;

        // 120 frames are 2 s of unscaled time, twice the real-time wait, but add nothing to the
        // scaled one.
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }
        Assert.True(realDone);
        Assert.False(scaledDone);

        world.time.timeScale = 1;
        // 60 frames make up the scaled second and the 61st absorbs rounding. Finishing now shows
        // that the frozen wait was kept, not dropped.
        for (int i = 0; i < 61; i++)
        {
            world.Step(Frame);
        }
        Assert.True(scaledDone);
    }

    [Fact]
    public void Scaled_wait_lasts_its_scaled_seconds()
    {
        var (world, owner) = Setup();
        bool done = false;
        owner.StartSequence(WaitThen(new WaitForSeconds(0.5f), () => done = true));
        world.time.timeScale = 0.5f;
        for (int i = 0; i < 58; i++)
        {
            world.Step(Frame);
        }
        Assert.False(done); // 0.48 s of scaled time
        // Four more make 62 frames, and 62 / 60 * 0.5 = 0.517 s is past the wait.
        for (int i = 0; i < 4; i++)
        {
            world.Step(Frame);
        }
        Assert.True(done);
    }

    [Fact]
    public void Wait_until_is_tested_once_per_frame_and_next_frame_means_one()
    {
        var (world, owner) = Setup();
        int tests = 0;
        bool flag = false, done = false;
        owner.StartSequence(WaitThen(new WaitUntil(() =>
        {
            tests++;
            return flag;
        }), () => done = true));
        world.Step(Frame);
        world.Step(Frame);
        // Two steps give two tests, so starting the sequence does not evaluate the condition.
        Assert.Equal(2, tests);
        flag = true;
        world.Step(Frame);
        Assert.True(done);
        Assert.Equal(3, tests);
    }

    [Fact]
    public void A_sequence_ends_with_its_owner()
    {
        var (world, owner) = Setup();
        int steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var seq = owner.StartSequence(Forever());
        world.Step(Frame);
        world.Destroy(owner.gameObject);
        world.Step(Frame);
        // Read one step after Destroy, so a last tick in the step that carries out the destruction
        // would not matter.
        int atDestroy = steps;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(atDestroy, steps);
        Assert.True(seq.isDone);
    }

    [Fact]
    public void Stop_all_sequences_and_nested_sequences()
    {
        var (world, owner) = Setup();
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner");
            yield return null;
            order.Add("inner-done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            order.Add("outer-done");
        }
        owner.StartSequence(Outer());
        // Starting already ran Inner to its yield. This step finishes Inner and carries on into
        // Outer without costing another frame.
        world.Step(Frame);
        Assert.Equal(new[] { "inner", "inner-done", "outer-done" }, order);

        int ticks = 0;
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        owner.StartSequence(Ticker());
        owner.StopAllSequences();
        world.Step(Frame);
        // The one tick comes from StartSequence, which runs the body to its first yield at once.
        Assert.Equal(1, ticks);
    }
}
