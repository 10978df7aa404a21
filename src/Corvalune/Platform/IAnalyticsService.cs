namespace Corvalune.Platform;

public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);

    void LogEvent(string name, string parameterName, int parameterValue);

    // Without it a long argument would quietly bind to the double form.
    void LogEvent(string name, string parameterName, long parameterValue);

    void LogEvent(string name, string parameterName, double parameterValue);

    void LogEvent(string name, AnalyticsParameter[] parameters);
}
