namespace Corvalune.Services.Analytics;

// Receives events; Log must return at once and never throw.
public interface IAnalyticsEventSink
{
    void Log(AnalyticsEvent analyticsEvent);
}
