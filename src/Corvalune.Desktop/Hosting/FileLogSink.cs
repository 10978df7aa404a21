using System.Globalization;
using System.Text;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Receives every debug line: appends it to game.log (flushed per line, so a crash keeps
/// what led to it) and echoes warnings and errors to stderr. Safe from any thread.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object gate = new();
    private readonly TextWriter? echo;
    private StreamWriter? writer;

    /// <summary>Opens the log; the previous run's log is kept as game.prev.log.</summary>
    public FileLogSink(string path, TextWriter? echo)
    {
        this.path = path;
        this.echo = echo;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a log file the game still runs; stderr gets the warnings.
            echo?.WriteLine("corvalune: cannot write " + path + ": " + e.Message);
        }
    }

    /// <summary>Full path of the log file.</summary>
    public string path { get; }

    /// <summary>Writes one line (the signature <see cref="Debug.SetSink"/> takes).</summary>
    public void Write(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (gate)
        {
            writer?.WriteLine(stamp + " " + tag + " " + message);
            if (level != LogLevel.Info)
            {
                // The terminal gets the first line; stack traces stay in the file.
                string first = message.AsSpan().IndexOfAny('\r', '\n') is int cut and >= 0 ? message[..cut] : message;
                echo?.WriteLine((level == LogLevel.Error ? "error: " : "warning: ") + first);
            }
        }
    }

    /// <summary>Closes the file; later lines only reach stderr.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
