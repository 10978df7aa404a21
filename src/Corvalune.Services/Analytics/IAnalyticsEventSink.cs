using Corvalune.Platform;
namespace Corvalune.Services.Analytics;

// Receives events; Log must return at once and never throw.
public interface IAnalyticsEventSink
{
    void Log(AnalyticsEvent analyticsEvent);

    /// <summary>An event given by its parts: a sink that queues the parts as they are makes nothing per event on the game's thread.</summary>
    void Log(DateTimeOffset time, string service, string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Log(new AnalyticsEvent(time, service, name, parameters));
}
