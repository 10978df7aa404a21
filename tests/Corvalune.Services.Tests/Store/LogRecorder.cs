/*
 * Keeps debug log lines by setting the global sink on construction and clearing it on Dispose.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Services.Tests.Store;

/// <summary>Records every debug log line while alive.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<string> lines = [];

    public LogRecorder()
    {
        Debug.SetSink((level, message) =>
        {
            lock (lines)
            {
                lines.Add($"{level}: {message}");
            }
        });
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // Copied under the lock, so a caller can enumerate while other threads still log.
                return [.. lines];
            }
        }
    }

    public void Dispose() => Debug.SetSink(null);
}
