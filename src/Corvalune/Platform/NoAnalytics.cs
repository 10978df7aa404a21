/*
 * Accepts each logging overload with an empty body, so callers can log without checking whether a
 * service exists; the arguments are not looked at, so even a null name passes silently.
 */
namespace Corvalune.Platform;

// The analytics of a game given none: every event is dropped.
public sealed class NoAnalytics : IAnalyticsService
{
    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, double parameterValue)
    {
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
    }
}
