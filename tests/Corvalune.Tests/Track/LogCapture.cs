/*
 * Collects the warnings logged while it is alive by taking over the static log sink; Dispose
 * clears that sink for the whole process, so captures must not overlap.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Tests.Track;

internal sealed class LogCapture : IDisposable
{
    private readonly List<string> warnings = [];

    public LogCapture()
    {
        Debug.SetSink((level, message) =>
        {
            if (level == LogLevel.Warning)
            {
                lock (warnings)
                {
                    warnings.Add(message);
                }
            }
        });
    }

    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (warnings)
            {
                // Copies under the lock, so a caller can enumerate while other threads log.
                return [.. warnings];
            }
        }
    }

    public void Dispose() => Debug.SetSink(null);
}
