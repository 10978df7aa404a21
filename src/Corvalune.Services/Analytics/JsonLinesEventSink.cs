/*
 * Writes analytics events to a file as lines of text, on one background thread fed by a bounded
 * queue. Log puts an event's parts in the queue; Run takes them out in batches, WriteBatch formats
 * and writes them, and Rotate starts a new file when a line would pass the size limit. Both sides
 * meet in the queue and the counters: an accepted event is settled once it is written or lost, and
 * Flush waits until the settled count reaches the accepted one. Dispose closes the queue and gives
 * the writer a limited time to empty it.
 */
using Corvalune.Platform;
using System.Threading.Channels;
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
    // The parts, not the event: the game's thread queues them without making an object, and
    // the writer makes the event it formats.
    private readonly Channel<Queued> channel;
    // Flush waits on it for the writer's progress.
    private readonly object gate = new();
    private readonly Thread thread;

    /// <summary>
    /// The difference between accepted and settled is what is pending. With 10 accepted, 6 written
    /// and 1 pushed out of the queue, 7 are settled and 3 pending.
    /// </summary>
    private long accepted;
    private long settled;
    private long written;
    private long failed;
    private long dropped;
    private int closed;
    private bool writerDone;
    private int dropWarned;
    private int errorWarned;
    private int eventWarned;
    private int faultWarned;
    /// <summary>
    /// Only the writer thread uses stream and size, so they need no lock. Null means the next batch
    /// opens the file.
    /// </summary>
    private Stream? stream;
    private readonly string? path;
    /// <summary>
    /// Keeps this value in a sink made from a stream factory, which has no path to move, so Rotate
    /// is reached only with a path.
    /// </summary>
    private long rotateAt = long.MaxValue;
    private long size;

    public JsonLinesEventSink(string path, SecretRedactor redactor, int capacity = DefaultCapacity, long rotateAt = RotateBytes)
        : this(() => OpenAppend(path), redactor, capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAt, 1);
        // The writer thread already runs by now, but it reads path and rotateAt only for an event,
        // and none can be queued before the constructor returns.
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
        // An event pushed out of the queue was accepted earlier, so it is settled here too, or
        // Flush would wait for one the writer will never see.
        channel = EventChannel.Create<Queued>(capacity, _ =>
        {
            Interlocked.Increment(ref dropped);
            Interlocked.Increment(ref settled);
        });
        // Started last because Run uses the fields set above. As a background thread it cannot
        // keep the process alive when the disk hangs.
        thread = new Thread(Run) { IsBackground = true, Name = "analytics-writer" };
        thread.Start();
    }

    public static JsonLinesEventSink InDataFolder(string dataFolder, SecretRedactor redactor, int capacity = DefaultCapacity) =>
        new(Path.Combine(dataFolder, FileName), redactor, capacity);

    public TimeSpan DrainTimeout { get; init; } = DefaultDrainTimeout;

    public long WrittenCount => Interlocked.Read(ref written);

    public long DroppedCount => Interlocked.Read(ref dropped);

    public long FailedCount => Interlocked.Read(ref failed);

    public long PendingCount => Interlocked.Read(ref accepted) - Interlocked.Read(ref settled);

    public void Log(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        Enqueue(new Queued(analyticsEvent.Time, analyticsEvent.Service, analyticsEvent.Name, analyticsEvent.Parameters));
    }

    /// <summary>
    /// The parameter list is queued by reference and read later on the writer thread, so the caller
    /// must not change it after this call.
    /// </summary>
    public void Log(DateTimeOffset time, string service, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        Enqueue(new Queued(time, service, name, parameters));
    }

    private void Enqueue(Queued analyticsEvent)
    {
        if (Volatile.Read(ref closed) != 0)
        {
            // Refused without being accepted: it counts as dropped but leaves the pending count
            // and Flush alone.
            Interlocked.Increment(ref dropped);
            return;
        }
        // Counted before the write, because the writer may take and settle the event before
        // TryWrite returns.
        Interlocked.Increment(ref accepted);
        if (!channel.Writer.TryWrite(analyticsEvent))
        {
            // Closed since the check above.
            Interlocked.Increment(ref dropped);
            Interlocked.Increment(ref settled);
        }
    }

    public bool Flush() => Flush(DrainTimeout);

    /// <summary>
    /// True means the events accepted so far are settled, lost ones included; false means time ran
    /// out. With 7 accepted and 4 settled it waits for 7, even if more arrive meanwhile. A zero
    /// timeout only checks.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            long target = Interlocked.Read(ref accepted);
            while (Interlocked.Read(ref settled) < target && !writerDone)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }
                // Wait lets go of the gate so the writer can pulse it; the loop checks again, as
                // one batch may not reach the target. Monitor.Wait refuses more than int.MaxValue
                // milliseconds, hence the cap.
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(left, int.MaxValue)));
            }
            return Interlocked.Read(ref settled) >= target;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }
        // Completing the queue refuses new events but leaves the queued ones readable; the writer
        // closes the file and ends once it is empty.
        channel.Writer.TryComplete();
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
        // Read access is needed to look at the last byte, which FileMode.Append would not allow.
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 16 * 1024);
        try
        {
            // A line cut short by a crash is ended, so the next object starts on its own line.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                // Reading the last byte leaves the position at the end, so the newline overwrites
                // nothing.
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
        var batch = new List<Queued>();
        using var formatter = new EventFormatter(redactor);
        ChannelReader<Queued> reader = channel.Reader;
        while (true)
        {
            try
            {
                if (!WaitForEvents(reader))
                {
                    break;
                }
                // Stops at capacity, so a steady flow of new events cannot keep the batch from
                // being written.
                while (batch.Count < capacity && reader.TryRead(out Queued analyticsEvent))
                {
                    batch.Add(analyticsEvent);
                }
                WriteBatch(batch, formatter);
            }
            catch (Exception e)
            {
                // Nothing may end the only writer: what it had taken is lost, and it goes on.
                if (Interlocked.Exchange(ref faultWarned, 1) == 0)
                {
                    Debug.LogWarning(redactor.Redact("analytics: the event writer failed and goes on: " + EventFormatter.Describe(e)));
                }
                CloseStream();
            }
            // Outside the try, so a batch lost to a failure is settled as well, and before the
            // pulse, which wakes Flush to read the new count.
            Interlocked.Add(ref settled, batch.Count);
            lock (gate)
            {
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

    // This thread is the writer's own: it may wait here.
    private static bool WaitForEvents(ChannelReader<Queued> reader)
    {
        // True when events are waiting, false once the queue is completed and empty. A ValueTask
        // may be consumed only once, hence either Result or AsTask.
        ValueTask<bool> wait = reader.WaitToReadAsync();
        return wait.IsCompletedSuccessfully ? wait.Result : wait.AsTask().GetAwaiter().GetResult();
    }

    private void WriteBatch(List<Queued> batch, EventFormatter formatter)
    {
        // The first event not yet dealt with: if the stream throws at index 4 of 10, the 6 from
        // there on count as failed.
        int next = 0;
        try
        {
            Open();
            for (; next < batch.Count; next++)
            {
                var (time, service, name, parameters) = batch[next];
                if (formatter.Format(new AnalyticsEvent(time, service, name, parameters)) is { } fault)
                {
                    // One event that cannot be written costs only itself.
                    Interlocked.Increment(ref failed);
                    if (Interlocked.Exchange(ref eventWarned, 1) == 0)
                    {
                        Debug.LogWarning(redactor.Redact("analytics: an event that cannot be written was left out: " + EventFormatter.Describe(fault)));
                    }
                    continue;
                }
                formatter.EndLine();
                // Checked before writing: with a limit of 1,000, a 950-byte file and a 60-byte
                // line rotate first. A line longer than the limit still goes into an empty file.
                if (size > 0 && size + formatter.WrittenCount > rotateAt)
                {
                    Rotate();
                }
                stream!.Write(formatter.Written);
                size += formatter.WrittenCount;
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
        // Closed before the move, since Windows does not rename a file held open without delete
        // sharing.
        CloseStream();
        try
        {
            // analytics.jsonl becomes analytics.prev.jsonl, replacing the one kept before.
            File.Move(path!, Path.ChangeExtension(path!, ".prev.jsonl"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file then grows on; trying again at every line would only repeat the failure.
            rotateAt = long.MaxValue;
            WarnOnce("analytics: cannot keep the full event file as " + PreviousFileName + ": " + e.Message);
        }
        // After a failed move this opens the same file again and takes size from its present
        // length.
        Open();
    }

    private void WarnOnce(string message)
    {
        // One flag serves open, write, move and close errors, so only the first of them is logged.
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
        // Cleared even when closing fails, so the next Open makes a new stream.
        stream = null;
    }

    private readonly record struct Queued(DateTimeOffset time, string service, string name, IReadOnlyList<AnalyticsParameter> parameters);
}
