using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Analytics;

/// <summary>
/// The one fan-out every event goes through: the analytics service gets every form, the
/// attribution service the forms with text parameters or none. Both are the services bound
/// to the calling thread's world; with no world on the thread the event is dropped.
/// </summary>
public sealed class InAppEventManager : Component
{

    // Events without values are logged several times a road: they share one empty, read-only map.
    private static readonly IReadOnlyDictionary<string, string> NoValues = System.Collections.ObjectModel.ReadOnlyDictionary<string, string>.Empty;

    /// <summary>The scene's event manager.</summary>
    public static InAppEventManager? instance => Singleton.Resolve<InAppEventManager>();

    /// <summary>An event without parameters.</summary>
    public static void Log(string eventName)
    {
        if (TryGetServices(eventName) is not { } services)
        {
            return;
        }
        services.analytics.LogEvent(eventName);
        services.attribution.TrackRichEvent(eventName, NoValues);
    }

    /// <summary>An event with one text parameter.</summary>
    public static void Log(string eventName, string parameterName, string parameterValue)
    {
        if (TryGetServices(eventName) is not { } services)
        {
            return;
        }
        services.analytics.LogEvent(eventName, parameterName, parameterValue);
        services.attribution.TrackRichEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal) { [parameterName] = parameterValue });
    }

    /// <summary>An event with one integer parameter; the attribution service does not get it.</summary>
    public static void Log(string eventName, string parameterName, int parameterValue)
    {
        if (TryGetServices(eventName) is not { } services)
        {
            return;
        }
        services.analytics.LogEvent(eventName, parameterName, parameterValue);
    }

    /// <summary>An event with one real parameter; the attribution service does not get it.</summary>
    public static void Log(string eventName, string parameterName, double parameterValue)
    {
        if (TryGetServices(eventName) is not { } services)
        {
            return;
        }
        services.analytics.LogEvent(eventName, parameterName, parameterValue);
    }

    /// <summary>
    /// An event with text parameters paired by index, in list order. Lists of different
    /// lengths are cut to the shorter, and a name given twice keeps its first value; either
    /// is a caller's mistake and is logged as a warning, never thrown.
    /// </summary>
    public static void Log(string eventName, string[] parameterNameList, string[] parameterValueList)
    {
        if (TryGetServices(eventName) is not { } services)
        {
            return;
        }
        int count = Math.Min(parameterNameList.Length, parameterValueList.Length);
        if (parameterNameList.Length != parameterValueList.Length)
        {
            Debug.LogWarning($"analytics: event \"{eventName}\" has {parameterNameList.Length} parameter names and "
                + $"{parameterValueList.Length} values; only the first {count} pairs are sent");
        }
        var parameters = new List<AnalyticsParameter>(count);
        var map = new Dictionary<string, string>(count, StringComparer.Ordinal);
        List<string>? duplicates = null;
        for (int i = 0; i < count; i++)
        {
            string name = parameterNameList[i];
            // A parameter twice would make the attribution map throw and the written object ambiguous.
            if (!map.TryAdd(name, parameterValueList[i]))
            {
                (duplicates ??= new List<string>()).Add(name);
                continue;
            }
            parameters.Add(new AnalyticsParameter(name, parameterValueList[i]));
        }
        if (duplicates is not null)
        {
            Debug.LogWarning($"analytics: event \"{eventName}\" repeats the parameter \"{string.Join("\", \"", duplicates.Distinct())}\"; "
                + "the first value is kept");
        }
        services.analytics.LogEvent(eventName, parameters.ToArray());
        services.attribution.TrackRichEvent(eventName, map);
    }

    private static GameServices? TryGetServices(string eventName)
    {
        if (!World.HasCurrent)
        {
            // Callbacks from other threads must come through the world's main-thread queue.
            Debug.LogWarning($"analytics: event \"{eventName}\" was logged on a thread without a game world and was dropped");
            return null;
        }
        if (!GameManager.IS_PRODUCTION)
        {
            Debug.Log("event " + eventName);
        }
        return GameServices.Current;
    }
}
