/*
 * Routes the global debug log into a queue that any thread may add to, from construction until
 * Dispose removes the sink; two captures alive at once would displace each other.
 */
using System.Collections.Concurrent;
using Corvalune.Engine.Core;

namespace Corvalune.Services.Tests.Analytics;

internal sealed class DebugLogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public DebugLogCapture() => Debug.SetSink((level, message) => lines.Enqueue((level, message)));

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    public IReadOnlyList<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    public void Dispose() => Debug.SetSink(null);
}
