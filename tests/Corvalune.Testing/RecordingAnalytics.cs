/*
 * Keeps logged analytics events in memory so a test can read back what was sent and in what order.
 * The LogEvent overloads turn their arguments into a parameter array and hand it to Record, which
 * appends one event under the lock. Readers get an array copy, so a test can go through it while
 * another thread is still logging.
 */
using Corvalune.Platform;

namespace Corvalune.Testing;

// Locked: the advertising SDK logs from its own worker thread.
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly object gate = new();
    private readonly List<RecordedAnalyticsEvent> events = new();

    public IReadOnlyList<RecordedAnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Names => Events.Select(e => e.Name).ToArray();

    public void Clear()
    {
        lock (gate)
        {
            events.Clear();
        }
    }

    public void LogEvent(string name) => Record(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        Record(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        Record(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, string parameterName, double parameterValue) =>
        Record(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // Copied, so a caller that reuses its array cannot change what was recorded.
        Record(name, parameters.ToArray());
    }

    private void Record(string name, AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            // The number is taken inside the lock, so list order and Sequence order agree within
            // this recorder.
            events.Add(new RecordedAnalyticsEvent(name, parameters, RecordingOrder.Next()));
        }
    }
}
