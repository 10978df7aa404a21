using System.Collections.Concurrent;
using Corvalune.Engine.Core;

namespace Corvalune.Testing;

/// <summary>Collects the debug log while alive; tests using it run in a non-parallel collection.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        Debug.SetSink((level, message) => lines.Enqueue((level, message)));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. lines];

    /// <summary>Every line as "Level: message".</summary>
    public IReadOnlyList<string> Texts => lines.Select(l => $"{l.Level}: {l.Message}").ToArray();

    public IReadOnlyList<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    public int Count(LogLevel level, string fragment) =>
        Lines.Count(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Debug.SetSink(null);
}
