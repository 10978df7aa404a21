/*
 * Checks how the event sink behaves when its stream cannot be opened or written: failures are
 * counted, one warning is logged and the caller sees no exception. Each test hands the sink a
 * stream factory that fails on purpose, then reads its counters and the captured log.
 */
using Corvalune.Services.Analytics;

namespace Corvalune.Services.Tests.Analytics;

public sealed class JsonLinesEventSinkErrorTests
{
    private static AnalyticsEvent Event(string name) =>
        new(DateTimeOffset.UnixEpoch, AnalyticsService.ServiceName, name, []);

    public static TheoryData<string> Failures => new() { "open", "write" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_broken_disk_is_logged_once_and_never_thrown(string failure)
    {
        using var log = new LogCapture();
        Func<Stream> open = failure == "open"
            ? () => throw new IOException("disk gone")
            : () => new FailingStream();
        var sink = new JsonLinesEventSink(open, new SecretRedactor());

        for (int batch = 0; batch < 5; batch++)
        {
            for (int i = 0; i < 10; i++)
            {
                sink.Log(Event("e"));
            }
            Assert.True(sink.Flush());
        }
        sink.Dispose();

        // Flush returned true although nothing was stored, so true means the queue was worked off;
        // the 5 batches of 10 all count as failed.
        Assert.Equal(50, sink.FailedCount);
        Assert.Equal(0, sink.WrittenCount);
        Assert.Contains("disk gone", Assert.Single(log.Warnings));
    }

    [Fact]
    public void Writing_resumes_once_the_file_can_be_opened_again()
    {
        using var log = new LogCapture();
        var memory = new MemoryStream();
        int opens = 0;
        var sink = new JsonLinesEventSink(() => ++opens == 1 ? throw new IOException("disk gone") : memory, new SecretRedactor());

        sink.Log(Event("lost"));
        // Makes the first open fail with only "lost" queued; without it both events could share
        // the failed batch.
        Assert.True(sink.Flush());
        sink.Log(Event("kept"));
        sink.Dispose();

        Assert.Single(EventFile.Lines(memory.ToArray()), l => l.Contains("\"kept\""));
        Assert.Equal(1, sink.FailedCount);
        Assert.Single(log.Warnings);
    }
}
