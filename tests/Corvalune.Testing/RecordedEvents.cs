using System.Globalization;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>What the current world's recording analytics has seen, as names and texts.</summary>
public static class RecordedEvents
{
    /// <summary>The events, oldest first (empty when the world's analytics does not record).</summary>
    public static IReadOnlyList<LoggedEvent> All =>
        World.HasCurrent && GameServices.Current.analytics is RecordingAnalytics recording
            ? recording.Events.Select(ToLoggedEvent).ToArray()
            : Array.Empty<LoggedEvent>();

    /// <summary>Forgets what the current world's recording services have seen.</summary>
    public static void Clear()
    {
        if (!World.HasCurrent)
        {
            return;
        }
        var services = GameServices.Current;
        (services.analytics as RecordingAnalytics)?.Clear();
        (services.attribution as RecordingAttribution)?.Clear();
    }

    private static LoggedEvent ToLoggedEvent(RecordedAnalyticsEvent e) => new(
        e.Name,
        e.Parameters.Select(p => p.Name).ToArray(),
        e.Parameters.Select(ValueText).ToArray());

    private static string ValueText(AnalyticsParameter parameter) => parameter.Kind switch
    {
        AnalyticsValueKind.Integer => parameter.Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Real => parameter.Real.ToString("R", CultureInfo.InvariantCulture),
        _ => parameter.Text ?? "",
    };
}
