namespace Corvalune.Engine.Core;

/// <summary>
/// Work started on the thread pool that nobody waits for. A fault would vanish with its task,
/// so it is logged in one line instead.
/// </summary>
public static class BackgroundJob
{
    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool. The task always completes; a fault is logged
    /// as a warning, "<paramref name="what"/> failed (...)", followed by <paramref name="fallback"/>.
    /// </summary>
    public static Task Start(string what, Action work, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(work);
        return Task.Run(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Debug.LogWarning($"{what} failed ({Describe(e)}){fallback}");
            }
        });
    }

    private static string Describe(Exception e)
    {
        // A parallel loop wraps what its bodies threw.
        if (e is AggregateException aggregate && aggregate.Flatten().InnerExceptions is [var only])
        {
            e = only;
        }
        return (e.GetType().Name + ": " + e.Message).ReplaceLineEndings(" ");
    }
}
