/*
 * Keeps virtual time as an offset from the Unix epoch, and a list of armed timers, both changed
 * under one lock. CreateTimer arms a timer through Change, which stores an absolute due time;
 * Advance moves the offset, takes the timers now due off the list and runs their callbacks before
 * it returns.
 */
namespace Corvalune.Services.Tests.Ads;

/// <summary>A clock that moves only when the test advances it; due timers fire on the advancing thread.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = new();
    private TimeSpan elapsed;

    public int PendingTimers
    {
        get
        {
            lock (gate)
            {
                return timers.Count;
            }
        }
    }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + elapsed;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// A timer counts as due when its time equals the new offset: one armed for 5 s at zero fires
    /// on an advance of exactly 5 s.
    /// </summary>
    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            elapsed += by;
            due = timers.Where(t => t.dueAt <= elapsed).ToList();
            foreach (var t in due)
            {
                timers.Remove(t);
            }
        }
        // Callbacks run outside the lock, in the order the timers were armed. One re-armed by its
        // callback waits for the next Advance, even with a zero due time.
        foreach (var t in due)
        {
            t.Fire();
        }
    }

    private sealed class ManualTimer(ManualTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        public TimeSpan dueAt;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                if (dueTime != Timeout.InfiniteTimeSpan)
                {
                    dueAt = clock.elapsed + dueTime;
                    clock.timers.Add(this);
                }
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
