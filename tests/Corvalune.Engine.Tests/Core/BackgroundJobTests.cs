/*
 * Checks that a background job turns an exception into one warning line and still completes
 * successfully. The constructor points the Debug sink at a list and Dispose takes it away again,
 * so later tests do not write into it.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public sealed class BackgroundJobTests : IDisposable
{
    private readonly List<(LogLevel level, string text)> lines = new();

    public BackgroundJobTests() => Debug.SetSink((level, text) =>
    {
        // The job logs from its own thread, so the list is guarded.
        lock (lines)
        {
            lines.Add((level, text));
        }
    });

    public void Dispose() => Debug.SetSink(null);

    /// <summary>
    /// Parallel.For wraps its exception in an AggregateException; the log must name the inner one.
    /// The line break in the first message becomes a space.
    /// </summary>
    public static TheoryData<string, Action, string> Faults => new()
    {
        { "thrown", () => throw new InvalidOperationException("no curve\nat all"), "InvalidOperationException: no curve at all" },
        { "in a parallel loop", () => Parallel.For(0, 4, i => { if (i == 2) throw new ArgumentException("shape 2"); }), "ArgumentException: shape 2" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_fault_is_logged_in_one_line_and_the_task_still_completes(string _, Action work, string said)
    {
        var job = BackgroundJob.Start("road: preparing", work, "; built when needed");

        await job.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.True(job.IsCompletedSuccessfully);
        var (level, text) = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Equal($"road: preparing failed ({said}); built when needed", text);
    }
}
