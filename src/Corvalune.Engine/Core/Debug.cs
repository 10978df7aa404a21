namespace Corvalune.Engine.Core;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something went wrong and the game carried on.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>
/// The engine's debug log: plain lines, routed to the sink of the calling thread's world
/// (<see cref="World.log"/>) or else to the sink of the calling flow. Safe to call from any
/// thread; a sink that throws is ignored.
/// </summary>
public static class Debug
{
    // Flows with the execution context: work a host or a test starts (tasks, threads,
    // timers) logs where its starter does, and two tests side by side never share a sink.
    private static readonly AsyncLocal<Action<LogLevel, string>?> FlowSink = new();

    /// <summary>
    /// Replaces the sink of the calling flow and of everything it starts from now on
    /// (null: lines are dropped unless a world has its own sink).
    /// </summary>
    public static void SetSink(Action<LogLevel, string>? newSink) => FlowSink.Value = newSink;

    /// <summary>Writes an informational line.</summary>
    public static void Log(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var target = (World.HasCurrent ? World.Current.log : null) ?? FlowSink.Value;
        try
        {
            target?.Invoke(level, message);
        }
        catch (Exception)
        {
            // A broken sink must never take the game down with it.
        }
    }
}
