using System.Globalization;
using System.Text;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Receives every debug line: appends it to game.log (written per line, so a crash keeps
/// what led to it) and echoes warnings and errors to stderr. Safe from any thread. A disk
/// that refuses a line never stops the game: the log says so once on stderr, drops lines
/// while the disk refuses them and tries again every few seconds. One run writes at most
/// <see cref="MaxBytes"/>.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    /// <summary>A run's log stops growing here (a flood of lines must not fill the disk).</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>How long the log waits after a refused write before it tries the file again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(3);

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object gate = new();
    private readonly TextWriter? echo;
    private readonly long maxBytes;
    private readonly long retryMilliseconds;
    private FileStream? stream;
    private long written;
    private long lost;
    private long retryAt;
    private bool failing;
    private bool full;

    /// <summary>Opens the log; the previous run's log is kept as game.prev.log.</summary>
    public FileLogSink(string path, TextWriter? echo, long maxBytes = MaxBytes, TimeSpan? retryAfter = null)
    {
        this.path = path;
        this.echo = echo;
        this.maxBytes = maxBytes;
        retryMilliseconds = (long)(retryAfter ?? RetryAfter).TotalMilliseconds;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            }
            stream = Open();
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
            Append(stamp + " " + tag + " " + message);
            if (level != LogLevel.Info)
            {
                // The terminal gets the first line; stack traces stay in the file.
                string first = message.AsSpan().IndexOfAny('\r', '\n') is int cut and >= 0 ? message[..cut] : message;
                Echo((level == LogLevel.Error ? "error: " : "warning: ") + first);
            }
        }
    }

    /// <summary>Closes the file; later lines only reach stderr.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            Close();
            full = true;
        }
    }

    private FileStream Open() => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private void Append(string line)
    {
        if (full)
        {
            return;
        }
        if (stream is null)
        {
            if (!failing || Environment.TickCount64 < retryAt)
            {
                lost += failing ? 1 : 0;
                return;
            }
            try
            {
                stream = Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lost++;
                retryAt = Environment.TickCount64 + retryMilliseconds;
                return;
            }
            // Back only once a line is written: until then, the run of failures goes on unannounced.
            if (!Write(Utf8.GetBytes(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
                + $" WARN  The log could not be written for a while: {lost} lines are missing.\n")))
            {
                return;
            }
            lost = 0;
            failing = false;
        }
        if (written >= maxBytes)
        {
            _ = Write(Encoding.ASCII.GetBytes($"The log reached {maxBytes} bytes; the rest of this run goes to stderr only (warnings and errors).\n"));
            full = true;
            Close();
            return;
        }
        _ = Write(Utf8.GetBytes(line + "\n"));
    }

    private bool Write(byte[] bytes)
    {
        try
        {
            stream!.Write(bytes);
            written += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk: the game plays on, and the log tries again later.
            if (!failing)
            {
                Echo("warning: cannot write " + path + " (" + e.Message + "); log lines are dropped until it can be written again");
            }
            failing = true;
            lost++;
            retryAt = Environment.TickCount64 + retryMilliseconds;
            Close();
            return false;
        }
    }

    private void Echo(string line)
    {
        try
        {
            echo?.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed terminal must not stop the game either.
        }
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered: a close that fails loses nothing.
        }
        stream = null;
    }
}
