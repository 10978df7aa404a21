/*
 * Checks that routine objects rented from a RoutinePool behave like iterator sequences and can be
 * used again without affecting an earlier owner. A test rents a Delayed, arms it through Set and
 * hands it to a component's RunSequence, then steps the world until it acts or is stopped. The
 * pool's idle count and the routine's finished counter show when it came back.
 */
using System.Collections;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class ReusedSequenceTests
{
    private const float Frame = 1f / 60f;

    private static (World world, Callback a, Callback b) Setup()
    {
        var world = new World();
        var a = new SceneObject("A", world).AddComponent<Callback>();
        var b = new SceneObject("B", world).AddComponent<Callback>();
        world.Step(Frame);
        return (world, a, b);
    }

    /// <summary>
    /// The iterator form of the same delay, used as the reference for the frame on which Delayed
    /// should act.
    /// </summary>
    private static IEnumerator WaitThen(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }

    private sealed class Delayed : DelayedRoutine
    {
        public Action? act;
        public int finished;

        /// <summary>
        /// Returns itself so that renting, arming and running fit in one expression. Both the delay
        /// and the action are replaced on each use, so nothing from the last one carries over.
        /// </summary>
        public Delayed Set(float seconds, Action then)
        {
            act = then;
            Arm(seconds);
            return this;
        }

        protected override void Act() => act?.Invoke();

        protected override void OnFinished()
        {
            base.OnFinished();
            // Counts over the object's whole life, across rentals, which lets a test prove that
            // the same instance was used twice.
            finished++;
        }
    }

    /// <summary>
    /// Delays follow scaled time: 0.5 seconds at half speed takes about 60 of the 90 frames. At
    /// scale 0 neither form acts and both frames stay at -1, so the last assertion makes sure that
    /// equal values of -1 pass only in that case.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0f)]
    public void A_delayed_routine_acts_on_the_frame_its_iterator_would(float seconds, float timeScale)
    {
        var (world, a, _) = Setup();
        world.time.timeScale = timeScale;
        int iteratorFrame = -1, routineFrame = -1;
        a.StartSequence(WaitThen(seconds, () => iteratorFrame = world.time.frameCount));
        a.RunSequence(new Delayed().Set(seconds, () => routineFrame = world.time.frameCount));
        for (int i = 0; i < 90; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(iteratorFrame, routineFrame);
        Assert.Equal(timeScale == 0f, routineFrame < 0);
    }

    [Fact]
    public void A_reused_sequence_serves_its_new_owner_only()
    {
        var (world, a, b) = Setup();
        var pool = new RoutinePool<Delayed>(() => new Delayed());
        int firstRuns = 0, secondRuns = 0;
        a.RunSequence(pool.Rent().Set(0f, () => firstRuns++));
        world.Step(Frame);
        Assert.Equal((1, 1), (firstRuns, pool.idleCount));

        // The same routine and bookkeeping now wait for B; A letting go of its own must not end them.
        var again = pool.Rent();
        b.RunSequence(again.Set(0.1f, () => secondRuns++));
        // A's routine has finished and now belongs to B. Stopping A's sequences and destroying A
        // must leave it running, so that its action fires within the next ten frames.
        a.StopAllSequences();
        Component.DestroyImmediate(a.gameObject);
        for (int i = 0; i < 10; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal((1, 1), (firstRuns, secondRuns));
        Assert.Equal(2, again.finished);
        Assert.Equal(1, pool.idleCount);
    }

    [Fact]
    public void A_stopped_routine_goes_back_to_its_pool_without_acting_and_is_handed_out_once()
    {
        var (world, a, b) = Setup();
        var pool = new RoutinePool<Delayed>(() => new Delayed());
        int runs = 0;
        a.RunSequence(pool.Rent().Set(0.5f, () => runs++));
        b.RunSequence(pool.Rent().Set(0.5f, () => runs++));
        // Two ways to stop are covered, an explicit stop on A and the destruction of B. Both
        // routines must be idle before any further step is run.
        a.StopAllSequences();
        Component.DestroyImmediate(b.gameObject);
        Assert.Equal(2, pool.idleCount);
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(0, runs);
        Assert.NotSame(pool.Rent(), pool.Rent());
    }

    [Fact]
    public void Starting_kept_routines_allocates_nothing_once_warm()
    {
        var (world, a, _) = Setup();
        var pool = new RoutinePool<Delayed>(() => new Delayed());
        int runs = 0;
        // Kept in one delegate, because a capturing lambda written inside Round would allocate on
        // each pass and spoil the measurement.
        Action count = () => runs++;
        void Round()
        {
            for (int i = 0; i < 8; i++)
            {
                a.RunSequence(pool.Rent().Set(0.01f * i, count));
            }
            // Ten frames last about 0.167 seconds, longer than the longest delay of 0.07, so the
            // eight routines are back in the pool before the next round.
            for (int i = 0; i < 10; i++)
            {
                world.Step(Frame);
            }
        }
        // Two unmeasured rounds let the pool and other buffers grow to size. With the measured
        // one, that makes 3 * 8 = 24 runs.
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, runs);
    }
}
