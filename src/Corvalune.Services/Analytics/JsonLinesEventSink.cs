using System.Buffers;
using System.Text.Json;
using Corvalune.Engine.Core;

namespace Corvalune.Services.Analytics;

// Log only queues (the oldest dropped past the bound) so a frame never waits for the disk; errors are logged, never thrown.
// A file reaching RotateBytes is kept as analytics.prev.jsonl and a new one begun, as game.log keeps game.prev.log.
public sealed class JsonLinesEventSink : IAnalyticsEventSink, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.prev.jsonl";
    public const int DefaultCapacity = 65_536;

    // About a hundred hours of play (an hour writes some 70 KB).
    public const long RotateBytes = 8L * 1024 * 1024;

    private static readonly TimeSpan DefaultDrainTimeout = TimeSpan.FromSeconds(10);

    private readonly Func<Stream> openStream;
    private readonly SecretRedactor redactor;
    private readonly int capacity;
    private readonly object gate = new();
    private readonly Queue<AnalyticsEvent> queue = new();
    private readonly Thread thread;

    private long accepted;
    private long settled;
    private long written;
    private long failed;
    private long dropped;
    private bool closed;
    private bool writerDone;
    private bool disposed;
    private int dropWarned;
    private int errorWarned;
    private Stream? stream;
    private readonly string? path;
    private long rotateAt = long.MaxValue;
    private long size;

    public JsonLinesEventSink(string path, SecretRedactor redactor, int capacity = DefaultCapacity, long rotateAt = RotateBytes)
        : this(() => OpenAppend(path), redactor, capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAt, 1);
        this.path = Path.GetFullPath(path);
        this.rotateAt = rotateAt;
    }

    // A factory, so the file can be opened again after a write error.
    public JsonLinesEventSink(Func<Stream> openStream, SecretRedactor redactor, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(openStream);
        ArgumentNullException.ThrowIfNull(redactor);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.openStream = openStream;
        this.redactor = redactor;
        this.capacity = capacity;
        thread = new Thread(Run) { IsBackground = true, Name = "analytics-writer" };
        thread.Start();
    }

    public static JsonLinesEventSink InDataFolder(string dataFolder, SecretRedactor redactor, int capacity = DefaultCapacity) =>
        new(Path.Combine(dataFolder, FileName), redactor, capacity);

    public TimeSpan DrainTimeout { get; init; } = DefaultDrainTimeout;

    public long WrittenCount => Interlocked.Read(ref written);

    public long DroppedCount => Interlocked.Read(ref dropped);

    public long FailedCount => Interlocked.Read(ref failed);

    public long PendingCount
    {
        get
        {
            lock (gate)
            {
                return accepted - settled;
            }
        }
    }

    public void Log(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        lock (gate)
        {
            if (closed)
            {
                dropped++;
                return;
            }
            if (queue.Count >= capacity)
            {
                queue.Dequeue();
                dropped++;
                settled++;
            }
            queue.Enqueue(analyticsEvent);
            accepted++;
            Monitor.PulseAll(gate);
        }
    }

    public bool Flush() => Flush(DrainTimeout);

    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            long target = accepted;
            while (settled < target && !writerDone)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(left, int.MaxValue)));
            }
            return settled >= target;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            closed = true;
            Monitor.PulseAll(gate);
        }
        if (!thread.Join(DrainTimeout))
        {
            Debug.LogWarning($"analytics: the disk is too slow, {PendingCount} events were not written at exit");
        }
    }

    private static FileStream OpenAppend(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        // Events go only to a plain file of the folder's own, never through a link out of it.
        if (IO.FileEntry.KindOf(path) is not (IO.EntryKind.Missing or IO.EntryKind.RegularFile))
        {
            throw new IOException(path + " is not a plain file");
        }
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 16 * 1024);
        try
        {
            // A line cut short by a crash is ended, so the next object starts on its own line.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n')
                {
                    file.WriteByte((byte)'\n');
                }
            }
            file.Seek(0, SeekOrigin.End);
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private void Run()
    {
        var batch = new List<AnalyticsEvent>();
        var line = new ArrayBufferWriter<byte>(1024);
        using var json = new Utf8JsonWriter(line, AnalyticsEventJson.WriterOptions);
        while (true)
        {
            lock (gate)
            {
                while (queue.Count == 0 && !closed)
                {
                    Monitor.Wait(gate);
                }
                if (queue.Count == 0)
                {
                    break;
                }
                while (queue.Count > 0)
                {
                    batch.Add(queue.Dequeue());
                }
            }
            WriteBatch(batch, line, json);
            lock (gate)
            {
                settled += batch.Count;
                Monitor.PulseAll(gate);
            }
            batch.Clear();
            if (Interlocked.Read(ref dropped) > 0 && Interlocked.Exchange(ref dropWarned, 1) == 0)
            {
                Debug.LogWarning("analytics: the event queue is full, the oldest events are being dropped");
            }
        }
        CloseStream();
        lock (gate)
        {
            writerDone = true;
            Monitor.PulseAll(gate);
        }
    }

    private void WriteBatch(List<AnalyticsEvent> batch, ArrayBufferWriter<byte> line, Utf8JsonWriter json)
    {
        int next = 0;
        try
        {
            Open();
            for (; next < batch.Count; next++)
            {
                Format(batch[next], line, json);
                if (size > 0 && size + line.WrittenCount > rotateAt)
                {
                    Rotate();
                }
                stream!.Write(line.WrittenSpan);
                size += line.WrittenCount;
                Interlocked.Increment(ref written);
            }
            stream!.Flush();
        }
        catch (Exception e)
        {
            // Whatever the stream throws, this thread must live on: it is the only writer.
            Interlocked.Add(ref failed, batch.Count - next);
            WarnOnce("analytics: cannot write the event file: " + e.Message);
            CloseStream();
        }
    }

    private void Open()
    {
        if (stream is null)
        {
            stream = openStream();
            size = stream.CanSeek ? stream.Length : 0;
        }
    }

    private void Rotate()
    {
        stream!.Flush();
        CloseStream();
        try
        {
            File.Move(path!, Path.ChangeExtension(path!, ".prev.jsonl"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file then grows on; trying again at every line would only repeat the failure.
            rotateAt = long.MaxValue;
            WarnOnce("analytics: cannot keep the full event file as " + PreviousFileName + ": " + e.Message);
        }
        Open();
    }

    private void Format(AnalyticsEvent analyticsEvent, ArrayBufferWriter<byte> line, Utf8JsonWriter json)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        AnalyticsEventJson.Write(json, analyticsEvent, redactor);
        json.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
    }

    private void WarnOnce(string message)
    {
        if (Interlocked.Exchange(ref errorWarned, 1) == 0)
        {
            Debug.LogWarning(redactor.Redact(message));
        }
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e)
        {
            WarnOnce("analytics: cannot close the event file: " + e.Message);
        }
        stream = null;
    }
}
