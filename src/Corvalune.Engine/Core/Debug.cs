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
/// The engine's debug log: plain lines, routed to whatever sink the host installs.
/// Safe to call from any thread; a sink that throws is ignored.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>? sink;

    /// <summary>Replaces the sink that receives every line (null: lines are dropped).</summary>
    public static void SetSink(Action<LogLevel, string>? newSink)
    {
        lock (Gate)
        {
            sink = newSink;
        }
    }

    /// <summary>Writes an informational line.</summary>
    public static void Log(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>? target;
        lock (Gate)
        {
            target = sink;
        }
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
