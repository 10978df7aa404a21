/*
 * Runs posted actions on one background thread, started by the constructor. Post queues them, Run
 * executes them and logs what they throw so that later ones still run, and Dispose closes the
 * queue.
 */
using System.Collections.Concurrent;
using Corvalune.Engine.Core;

namespace Corvalune.Services.Ads;

/// <summary>The worker thread that reports the network's events, one after another in the order posted.</summary>
internal sealed class LocalAdEventThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;

    public LocalAdEventThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Advertising events" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    public void Post(Action action)
    {
        try
        {
            queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Closed: the network has shut down and reports nothing more.
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        // A handler may call Dispose on this very thread, which cannot join itself. The queue is
        // disposed only once the thread has ended, since Run may still be reading it.
        if (Environment.CurrentManagedThreadId != thread.ManagedThreadId && thread.Join(TimeSpan.FromSeconds(2)))
        {
            queue.Dispose();
        }
    }

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogError("ads: a handler of an advertising event failed: " + e);
            }
        }
    }
}
