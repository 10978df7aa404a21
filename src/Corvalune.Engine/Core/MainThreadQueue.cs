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

    /// <summary>Runs the actions queued before this call; ones they add wait for the next frame.</summary>
    public int RunPending()
    {
        int n = pending.Count;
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
        return ran;
    }
}
