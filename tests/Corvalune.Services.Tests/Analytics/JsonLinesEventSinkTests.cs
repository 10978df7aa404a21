/*
 * Tests the JSON-lines event sink, whose Log only queues an event while a writer puts it in the
 * file later. Tests therefore call Flush or Dispose before they read the result back as lines.
 * Between them they cover order under many threads, a full queue, appending after a broken line,
 * logging after disposal and rotation by size. Real files in temporary folders are used where the
 * path matters, and in-memory or blocking streams where the timing does.
 */
using System.Text;
using System.Text.Json;
using Corvalune.Platform;
using Corvalune.Services.Analytics;

namespace Corvalune.Services.Tests.Analytics;

public sealed class JsonLinesEventSinkTests
{
    /// <summary>
    /// An upper limit for waits that normally end at once, so a hang becomes a failed assertion.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static AnalyticsEvent Event(string name, params AnalyticsParameter[] parameters) =>
        new(DateTimeOffset.UnixEpoch, AnalyticsService.ServiceName, name, parameters);

    private static string Name(string line) => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!;

    [Fact]
    public void Events_from_many_threads_all_arrive_in_order_per_thread_after_dispose()
    {
        const int threads = 8;
        const int perThread = 5000;
        using var folder = new TempFolder();
        var sink = JsonLinesEventSink.InDataFolder(folder.Path, new SecretRedactor());
        // Holds the threads until all eight are ready, so that their Log calls really compete.
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                sink.Log(Event("e", new AnalyticsParameter("thread", t), new AnalyticsParameter("seq", i)));
            }
        })).ToArray();
        foreach (Thread w in workers)
        {
            w.Start();
        }
        foreach (Thread w in workers)
        {
            w.Join();
        }
        sink.Dispose();

        string[] lines = EventFile.Lines(folder.File("analytics.jsonl"));
        Assert.Equal(threads * perThread, lines.Length);
        // Holds the next sequence number expected from each thread. Lines of different threads may
        // interleave freely, but within one thread a gap, a repeat or a swap breaks the equality
        // below.
        var seen = new int[threads];
        foreach (string line in lines)
        {
            JsonElement p = JsonDocument.Parse(line).RootElement.GetProperty("params");
            int t = p.GetProperty("thread").GetInt32();
            Assert.Equal(seen[t], p.GetProperty("seq").GetInt32());
            seen[t]++;
        }
        Assert.All(seen, n => Assert.Equal(perThread, n));
        Assert.Equal(0, sink.DroppedCount);
        Assert.Equal(threads * perThread, sink.WrittenCount);
    }

    [Fact]
    public void Log_returns_while_the_disk_is_stuck_and_the_oldest_queued_events_are_dropped()
    {
        var disk = new BlockingStream();
        using var sink = new JsonLinesEventSink(() => disk, new SecretRedactor(), capacity: 1000);

        sink.Log(Event("e0"));
        // Once the writer is stuck inside the write, e0 has left the queue. Without this wait e0
        // could still be queued and be dropped with the others, and the counts below would vary.
        Assert.True(disk.WriteEntered.Wait(Patience, TestContext.Current.CancellationToken), "the writer never started");
        for (int i = 1; i <= 5000; i++)
        {
            sink.Log(Event("e" + i));
        }

        Assert.True(disk.IsBlocked, "Log waited for the disk");
        // With room for 1000, the 5000 events queued behind e0 push out the oldest 4000, e1 to
        // e4000, and leave e4001 to e5000.
        Assert.Equal(4000, sink.DroppedCount);
        // The disk is still stuck, so a flush with a time limit gives up and reports false.
        Assert.False(sink.Flush(TimeSpan.FromMilliseconds(50)));

        // The writer has to be let go before the untimed Flush and Dispose, which wait for it.
        disk.Release();
        Assert.True(sink.Flush());
        sink.Dispose();

        string[] names = EventFile.Lines(disk.Written()).Select(Name).ToArray();
        Assert.Equal(new[] { "e0" }.Concat(Enumerable.Range(4001, 1000).Select(i => "e" + i)), names);
    }

    [Fact]
    public void Flush_puts_every_earlier_event_in_the_file_while_the_sink_stays_open()
    {
        using var folder = new TempFolder();
        using var sink = JsonLinesEventSink.InDataFolder(folder.Path, new SecretRedactor());
        for (int i = 0; i < 300; i++)
        {
            sink.Log(Event("e" + i));
        }

        Assert.True(sink.Flush());

        Assert.Equal(300, EventFile.Lines(folder.File("analytics.jsonl")).Length);
        Assert.Equal(0, sink.PendingCount);
    }

    [Fact]
    public void The_file_is_appended_to_and_a_line_cut_short_by_a_crash_is_ended_first()
    {
        using var folder = new TempFolder();
        // The "nested" folder does not exist yet, so the sink has to create it.
        string path = Path.Combine(folder.Path, "nested", "analytics.jsonl");
        using (var first = new JsonLinesEventSink(path, new SecretRedactor()))
        {
            first.Log(Event("first"));
        }
        // Leaves half a line with no line end, as if the process had died while writing.
        File.AppendAllText(path, "{\"time\":\"2025-01-0", Encoding.UTF8);

        using (var second = new JsonLinesEventSink(path, new SecretRedactor()))
        {
            second.Log(Event("second"));
        }

        string[] lines = EventFile.Lines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("first", Name(lines[0]));
        Assert.Equal("second", Name(lines[2]));
    }

    [Fact]
    public void Events_logged_after_dispose_are_counted_as_dropped()
    {
        var memory = new MemoryStream();
        var sink = new JsonLinesEventSink(() => memory, new SecretRedactor());
        sink.Log(Event("kept"));
        sink.Dispose();

        sink.Log(Event("late"));
        // A second Dispose has to be harmless and must not write the late event.
        sink.Dispose();

        Assert.Equal(new[] { "kept" }, EventFile.Lines(memory.ToArray()).Select(Name));
        Assert.Equal(1, sink.DroppedCount);
    }

    [Fact]
    public void A_file_past_its_size_is_kept_as_the_previous_one_and_a_new_one_begun_with_every_line_whole()
    {
        // The old file below holds 400 lines of 15 bytes, 6000 in all, so it is over this limit
        // before the first event.
        const long rotateAt = 4096;
        using var folder = new TempFolder();
        string current = folder.File(JsonLinesEventSink.FileName);
        string previous = folder.File(JsonLinesEventSink.PreviousFileName);
        // A file left over the size by an earlier run: the first event of this one goes to a fresh file.
        File.WriteAllText(current, string.Concat(Enumerable.Repeat("{\"name\":\"old\"}\n", 400)));
        File.WriteAllText(previous, "{\"name\":\"older\"}\n");

        int total = 0;
        using (var sink = new JsonLinesEventSink(current, new SecretRedactor(), rotateAt: rotateAt))
        {
            for (; total < 60; total++)
            {
                sink.Log(Event("e" + total, new AnalyticsParameter("seq", total)));
            }
            // Everything is on disk before the sink closes, and a stuck writer fails here after
            // the limit.
            Assert.True(sink.Flush(Patience));
        }

        string[] kept = EventFile.Lines(previous);
        string[] now = EventFile.Lines(current);
        Assert.True(new FileInfo(current).Length <= rotateAt && new FileInfo(previous).Length <= rotateAt);
        // Only two files are kept: the last events are all there, in order, and none is cut.
        var names = kept.Concat(now).Select(Name).ToList();
        // The names must be an unbroken run that ends at e59; with 25 names left it would be e35
        // to e59. An "old" or "older" line would break it, so the file must rotate again while
        // these events are written, which at roughly 90 bytes a line they are enough to cause.
        Assert.Equal(Enumerable.Range(total - names.Count, names.Count).Select(i => "e" + i), names);
        Assert.True(now.Length > 0 && kept.Length > 0);
    }
}
