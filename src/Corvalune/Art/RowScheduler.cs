namespace Corvalune.Art;

/// <summary>
/// Runs the row tasks of painters that split their rows (<see cref="WarmUpThreads.Rows"/>) on
/// threads of its own, never on the thread pool: the boot's service callbacks are delivered on
/// the pool and must not wait behind seconds of painting. The painting thread runs its own
/// rows inline too, so a texture asked for on the main thread never waits for a free row thread.
/// </summary>
internal sealed class RowScheduler : TaskScheduler
{
    private readonly Queue<Task> queue = new();
    private readonly int threads;
    private int started;

    public RowScheduler(int threads)
    {
        this.threads = Math.Max(1, threads);
    }

    public override int MaximumConcurrencyLevel => threads;

    protected override void QueueTask(Task task)
    {
        // Made on first use: a process that paints nothing starts none.
        if (Volatile.Read(ref started) == 0 && Interlocked.Exchange(ref started, 1) == 0)
        {
            for (int i = 0; i < threads; i++)
            {
                new Thread(Work) { IsBackground = true, Name = "paint rows" }.Start();
            }
        }
        lock (queue)
        {
            queue.Enqueue(task);
            Monitor.Pulse(queue);
        }
    }

    // A waiter may run a queued row itself (a row thread skips one already run): no wait on a busy row thread, no deadlock.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (queue)
        {
            return queue.ToArray();
        }
    }

    private void Work()
    {
        while (true)
        {
            RunNext();
        }
    }

    // In a frame of its own: a row thread waiting for work holds no reference to the last row it
    // ran, which would keep that painter's buffers (tens of MB for a sky) alive until the next.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void RunNext()
    {
        Task task;
        lock (queue)
        {
            while (queue.Count == 0)
            {
                Monitor.Wait(queue);
            }
            task = queue.Dequeue();
        }
        TryExecuteTask(task);
    }
}
