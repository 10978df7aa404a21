using System.Collections.Concurrent;

namespace Corvalune.Engine.Core;

/// <summary>
/// Actions handed over from any thread, run in order on the main thread at the start of
/// the next frame. An action that throws is logged and the rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Number of actions waiting.</summary>
    public int Count => pending.Count;

    /// <summary>Adds an action; callable from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>Most actions the next <see cref="RunPending"/> runs; null runs all of them. A replay uses it to hand the game its outside answers on the frames they came on.</summary>
    public int? limit { get; set; }

    /// <summary>Actions the last <see cref="RunPending"/> ran.</summary>
    public int lastRan { get; private set; }

    /// <summary>Runs the actions queued before this call; ones they add wait for the next frame.</summary>
    public int RunPending()
    {
        int n = Math.Min(pending.Count, limit ?? int.MaxValue);
        int ran = 0;
        for (int i = 0; i < n && pending.TryDequeue(out var action); i++)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogError("main-thread action failed: " + e);
            }
        }
        lastRan = ran;
        return ran;
    }
}
