using System.Collections.Concurrent;

namespace Corvalune.Art;

/// <summary>
/// Runs start-up jobs on a few threads of their own, taken in order. Not on the thread pool:
/// the boot's service callbacks run there and must not queue behind seconds of painting.
/// </summary>
public static class WarmUpThreads
{
    /// <summary>Threads a warm-up uses: half the cores, leaving the rest to the main thread and the services.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>For painters that split their rows: half the cores, on row threads of their own, so the thread pool stays free for the services.</summary>
    public static ParallelOptions Rows { get; } = new()
    {
        MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2),
        TaskScheduler = new RowScheduler(Math.Max(1, (Environment.ProcessorCount / 2) - 1)),
    };

    private static int pending;

    /// <summary>
    /// Warm-ups started or scheduled and not yet done (a scheduled one counts from when it is
    /// scheduled): a host that compresses seconds of play into a moment (the benchmark) waits
    /// for none to be pending, so it measures the game rather than its race with the warm-up.
    /// </summary>
    public static int Pending => Volatile.Read(ref pending);

    /// <summary>Counts <paramref name="work"/> in <see cref="Pending"/> until it ends, and returns it.</summary>
    public static T Track<T>(T work)
        where T : Task
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted)
        {
            return work;
        }
        Interlocked.Increment(ref pending);
        work.ContinueWith(_ => Interlocked.Decrement(ref pending), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return work;
    }

    /// <summary>Starts the jobs on up to <paramref name="threads"/> background threads; the task ends when all have run. A job's exception is swallowed: whoever needs its result meets it again.</summary>
    public static Task Run(IReadOnlyList<Action> jobs, int threads)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        if (jobs.Count == 0)
        {
            return Task.CompletedTask;
        }
        var queue = new ConcurrentQueue<Action>(jobs);
        int count = Math.Clamp(threads, 1, jobs.Count);
        int running = count;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        for (int i = 0; i < count; i++)
        {
            var thread = new Thread(() =>
            {
                while (queue.TryDequeue(out var job))
                {
                    try
                    {
                        job();
                    }
                    catch (Exception)
                    {
                        // Lazy results keep the exception for the loader, which reports it with its path.
                    }
                }
                if (Interlocked.Decrement(ref running) == 0)
                {
                    done.SetResult();
                }
            })
            { IsBackground = true, Name = "warm-up" };
            thread.Start();
        }
        return Track(done.Task);
    }
}
