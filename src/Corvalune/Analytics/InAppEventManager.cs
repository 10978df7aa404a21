using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Analytics;

/// <summary>
/// Analytics fan-out. For now every event is kept in a process-wide record (and the debug
/// log in development builds) until the analytics and attribution services are wired in.
/// </summary>
public sealed class InAppEventManager : Component
{
    private static readonly object Gate = new();
    private static readonly List<LoggedEvent> Recorded = new();
    private static InAppEventManager? recorded;

    /// <summary>Events kept before the oldest are dropped, so an endless run cannot grow the record.</summary>
    public const int MAX_RECORDED = 10000;

    /// <summary>The scene's event manager.</summary>
    public static InAppEventManager? instance => Singleton.Resolve(ref recorded);

    /// <summary>A snapshot of the events logged so far, oldest first.</summary>
    public static IReadOnlyList<LoggedEvent> recordedEvents
    {
        get
        {
            lock (Gate)
            {
                return Recorded.ToArray();
            }
        }
    }

    /// <summary>Forgets the recorded events.</summary>
    public static void ClearRecorded()
    {
        lock (Gate)
        {
            Recorded.Clear();
        }
    }

    public static void Log(string eventName) => Add(eventName, Array.Empty<string>(), Array.Empty<string>());

    public static void Log(string eventName, string parameterName, string parameterValue)
        => Add(eventName, new[] { parameterName }, new[] { parameterValue });

    public static void Log(string eventName, string parameterName, int parameterValue)
        => Add(eventName, new[] { parameterName }, new[] { parameterValue.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    public static void Log(string eventName, string parameterName, double parameterValue)
        => Add(eventName, new[] { parameterName }, new[] { parameterValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture) });

    public static void Log(string eventName, string[] parameterNameList, string[] parameterValueList)
        => Add(eventName, parameterNameList, parameterValueList);

    private static void Add(string eventName, string[] names, string[] values)
    {
        var e = new LoggedEvent(eventName, (string[])names.Clone(), (string[])values.Clone());
        lock (Gate)
        {
            if (Recorded.Count >= MAX_RECORDED)
            {
                Recorded.RemoveAt(0);
            }
            Recorded.Add(e);
        }
        if (!GameManager.IS_PRODUCTION)
        {
            Debug.Log("event " + eventName);
        }
    }
}
