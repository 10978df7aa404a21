/*
 * Stamps each event with the clock's UTC time and this service's name, then hands it to the sink
 * within the same call. The LogEvent overloads only differ in how they build the parameter array;
 * all of them end in Send. Nothing is queued here, so any buffering is up to the sink.
 */
using Corvalune.Platform;

namespace Corvalune.Services.Analytics;

public sealed class AnalyticsService : IAnalyticsService
{
    public const string ServiceName = "analytics";

    private readonly IAnalyticsEventSink sink;
    private readonly TimeProvider clock;

    public AnalyticsService(IAnalyticsEventSink sink, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(clock);
        this.sink = sink;
        this.clock = clock;
    }

    public void LogEvent(string name) => Send(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Send(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        Send(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        Send(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, string parameterName, double parameterValue) =>
        Send(name, new[] { new AnalyticsParameter(parameterName, parameterValue) });

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // Copied: the caller may refill its array once the call returns.
        Send(name, parameters.ToArray());
    }

    /// <summary>
    /// The array passes to the sink, which may read it later on another thread, so it must be one
    /// that no caller can still change.
    /// </summary>
    private void Send(string name, AnalyticsParameter[] parameters)
    {
        // A null name throws here, in the caller's stack, instead of surfacing later in a
        // background writer.
        ArgumentNullException.ThrowIfNull(name);
        sink.Log(clock.GetUtcNow(), ServiceName, name, parameters);
    }
}
