/*
 * Feeds faults to HttpBatchSender and JsonLinesEventSink that lie outside their normal error
 * paths, then checks the delivered events, the counters and the captured warnings together. Two
 * kinds of fault are used: a handler that throws before any request leaves, and an event whose
 * parameters throw when read. Both writers work behind Log, so the sender tests wait on its
 * counters, while the file test disposes the sink before it reads the bytes.
 */
using System.Collections;
using System.Text.Json;
using Corvalune.Platform;
using Corvalune.Services.Analytics;

namespace Corvalune.Services.Tests.Analytics;

// The writers' workers meet the unforeseen: each fault reaches the log in one line and the worker goes on.
public sealed class AnalyticsWorkerFaultTests
{
    /// <summary>
    /// No batching delay and retries capped at 40 ms keep the waits short while still going through
    /// the real retry path.
    /// </summary>
    private static readonly HttpBatchSenderOptions Quick = new()
    {
        BatchDelay = TimeSpan.Zero,
        InitialRetryDelay = TimeSpan.FromMilliseconds(5),
        MaxRetryDelay = TimeSpan.FromMilliseconds(40),
    };

    private static AnalyticsEvent Event(string name) => new(DateTimeOffset.UnixEpoch, AnalyticsService.ServiceName, name, []);

    // An event whose parameters throw when read: no JSON can be made of it.
    private static AnalyticsEvent Unwritable() => new(DateTimeOffset.UnixEpoch, AnalyticsService.ServiceName, "bad", new UnreadableParameters());

    private static IEnumerable<string> Names(string body) =>
        JsonDocument.Parse(body).RootElement.EnumerateArray().Select(e => e.GetProperty("name").GetString()!);

    [Fact]
    public void The_endpoint_sender_logs_a_failure_of_its_own_once_and_starts_again()
    {
        using var log = new LogCapture();
        using var server = new LoopbackServer();
        // Three throws come before the first request that gets through, so FaultCount must end at
        // 3 while the events stay queued.
        var network = new FailingFirst(3);
        using var sender = new HttpBatchSender(server.Endpoint, new SecretRedactor(), Quick, null, network);

        for (int i = 0; i < 5; i++)
        {
            sender.Log(Event("e" + i));
        }
        server.WaitUntil(() => sender.SentCount == 5, "the events delivered after the faults");

        Assert.Equal(3, sender.FaultCount);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "e" + i), server.Requests.SelectMany(r => Names(r.Body)));
        // Three faults but a single warning: the same failure repeated must not fill the log.
        Assert.Contains("starts again: InvalidOperationException: the handler broke", Assert.Single(log.Warnings));
    }

    [Fact]
    public void An_event_that_cannot_be_written_is_left_out_of_its_batch_and_the_rest_are_delivered()
    {
        using var log = new LogCapture();
        // Status 500 keeps the batch in the queue, so the test can watch several tries of the same
        // events before it lets them through.
        using var server = new LoopbackServer { Status = 500 };
        using var sender = new HttpBatchSender(server.Endpoint, new SecretRedactor(), Quick);

        sender.Log(Event("e0"));
        sender.Log(Unwritable());
        sender.Log(Event("e1"));
        // Retries meet the same batch: the bad event is left out once, not at every try.
        server.WaitUntil(() => sender.FailedAttemptCount >= 3, "retries");
        server.Status = 200;
        server.WaitUntil(() => sender.QueuedCount == 0, "the queue delivered");

        var delivered = server.Requests.Where(r => r.Status == 200).SelectMany(r => Names(r.Body));
        Assert.Equal(new[] { "e0", "e1" }, delivered);
        // The unwritable event counts as dropped, not sent: three logged, two sent, one dropped.
        Assert.Equal((2, 1), (sender.SentCount, sender.DroppedCount));
        Assert.Contains(log.Warnings, w => w.Contains("cannot be written was left out: InvalidOperationException", StringComparison.Ordinal));
        Assert.Single(log.Warnings, w => w.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_writer_leaves_out_an_event_that_cannot_be_written_and_keeps_the_rest_of_its_batch()
    {
        using var log = new LogCapture();
        var memory = new MemoryStream();
        using var opened = new ManualResetEventSlim();
        // The first batch waits at the open, so the next events reach the writer as one batch.
        var sink = new JsonLinesEventSink(() => opened.Wait(TimeSpan.FromSeconds(30)) ? memory : throw new TimeoutException(), new SecretRedactor());

        sink.Log(Event("first"));
        // Gives the writer time to take "first" alone and stop at the open; without the pause all
        // four events could form one batch.
        Thread.Sleep(100);
        sink.Log(Event("before"));
        sink.Log(Unwritable());
        sink.Log(Event("after"));
        opened.Set();
        // Dispose drains the queue and ends the writer, so the bytes and counters below are final.
        // A MemoryStream still gives its bytes after it is closed.
        sink.Dispose();

        string[] names = EventFile.Lines(memory.ToArray()).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(new[] { "first", "before", "after" }, names);
        Assert.Equal((3, 1), (sink.WrittenCount, sink.FailedCount));
        Assert.Contains("cannot be written was left out: InvalidOperationException: unreadable", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// Count says 1 so that a writer has a reason to read the list; the indexer and the enumerator
    /// both throw, so it fails whichever way it is read.
    /// </summary>
    private sealed class UnreadableParameters : IReadOnlyList<AnalyticsParameter>
    {
        public int Count => 1;

        public AnalyticsParameter this[int index] => throw new InvalidOperationException("unreadable");

        public IEnumerator<AnalyticsParameter> GetEnumerator() => throw new InvalidOperationException("unreadable");

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // The network stack failing in a way the sender does not expect, a few times, then working.
    private sealed class FailingFirst(int failures) : DelegatingHandler(new SocketsHttpHandler { UseProxy = false })
    {
        // Counts down through zero: with 3, the calls see 2, 1 and 0 and throw, and the fourth
        // sees -1 and goes to the network.
        private int left = failures;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Interlocked.Decrement(ref left) >= 0
                ? throw new InvalidOperationException("the handler broke")
                : base.SendAsync(request, cancellationToken);
    }
}
