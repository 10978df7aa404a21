/*
 * Runs HttpBatchSender against a loopback server whose status code the test chooses, and checks
 * what arrives and how each event is counted. Success empties the queue, 500 keeps events for
 * another try, and 400 discards them. Sending happens in the background, so tests wait on counters
 * before they assert. The last tests need no server: they cover which endpoints are accepted and
 * how the retry delay grows.
 */
using System.Text.Json;
using Corvalune.Platform;
using Corvalune.Services.Analytics;

namespace Corvalune.Services.Tests.Analytics;

public sealed class HttpBatchSenderTests
{
    /// <summary>
    /// The batch limit of 40 is below the 100 events logged in the first test, so delivery has to
    /// take several requests.
    /// </summary>
    private static readonly HttpBatchSenderOptions Quick = new()
    {
        MaxBatchSize = 40,
        BatchDelay = TimeSpan.Zero,
        InitialRetryDelay = TimeSpan.FromMilliseconds(5),
        MaxRetryDelay = TimeSpan.FromMilliseconds(40),
    };

    private static AnalyticsEvent Event(int i) =>
        new(DateTimeOffset.UnixEpoch, AnalyticsService.ServiceName, "e" + i, [new AnalyticsParameter("i", i)]);

    private static IEnumerable<string> Names(string body) =>
        JsonDocument.Parse(body).RootElement.EnumerateArray().Select(e => e.GetProperty("name").GetString()!);

    [Fact]
    public void Events_arrive_as_json_array_batches_in_order()
    {
        using var server = new LoopbackServer();
        using var sender = new HttpBatchSender(server.Endpoint, new SecretRedactor(), Quick);

        for (int i = 0; i < 100; i++)
        {
            sender.Log(Event(i));
        }
        server.WaitUntil(() => sender.SentCount == 100, "100 events delivered");

        var requests = server.Requests;
        Assert.All(requests, r => Assert.StartsWith("application/json", r.ContentType));
        // Batch sizes depend on timing, so only the range is fixed; the order across all requests
        // is checked exactly on the next line.
        Assert.All(requests, r => Assert.InRange(JsonDocument.Parse(r.Body).RootElement.GetArrayLength(), 1, 40));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "e" + i), requests.SelectMany(r => Names(r.Body)));

        JsonElement first = JsonDocument.Parse(requests[0].Body).RootElement[0];
        Assert.Equal(new[] { "time", "service", "name", "params" }, first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, sender.QueuedCount);
    }

    [Fact]
    public void A_failing_endpoint_is_retried_and_the_queue_keeps_only_the_newest()
    {
        using var server = new LoopbackServer { Status = 500 };
        using var sender = new HttpBatchSender(server.Endpoint, new SecretRedactor(), Quick with { MaxQueuedEvents = 50 });

        for (int i = 0; i < 200; i++)
        {
            sender.Log(Event(i));
            // Nothing leaves the queue while the server answers 500, so it holds at least the
            // event just logged and never more than its limit.
            Assert.InRange(sender.QueuedCount, 1, 50);
        }
        // Overflow is counted inside Log, so no wait is needed: 200 logged less 50 kept is 150.
        Assert.Equal(150, sender.DroppedCount);
        server.WaitUntil(() => server.Requests.Count >= 4, "retries");
        Assert.True(sender.FailedAttemptCount >= 3);
        Assert.Equal(50, sender.QueuedCount);

        server.Status = 200;
        server.WaitUntil(() => sender.SentCount == 50, "the queue delivered");

        var delivered = server.Requests.Where(r => r.Status == 200).SelectMany(r => Names(r.Body));
        // The oldest go first, so e150 to e199 remain, delivered once each and in order.
        Assert.Equal(Enumerable.Range(150, 50).Select(i => "e" + i), delivered);
    }

    [Fact]
    public void A_refused_batch_is_dropped_rather_than_sent_forever()
    {
        using var server = new LoopbackServer { Status = 400 };
        using var sender = new HttpBatchSender(server.Endpoint, new SecretRedactor(), Quick);

        for (int i = 0; i < 10; i++)
        {
            sender.Log(Event(i));
        }
        // Counts sent events too, so a wrong delivery ends the wait and fails at the assert
        // instead of running into the timeout.
        server.WaitUntil(() => sender.RefusedCount + sender.SentCount == 10 && sender.QueuedCount == 0, "the batch settled");

        Assert.Equal(10, sender.RefusedCount);
        Assert.Equal(0, sender.FailedAttemptCount);
    }

    [Fact]
    public void Dispose_returns_when_the_endpoint_is_down_and_later_events_are_dropped()
    {
        // Takes the address of a server that is then shut down, so connections to it should be
        // refused.
        Uri deadEndpoint;
        using (var server = new LoopbackServer())
        {
            deadEndpoint = server.Endpoint;
        }
        var sender = new HttpBatchSender(deadEndpoint, new SecretRedactor(), Quick with { ExitGrace = TimeSpan.FromMilliseconds(200) });
        for (int i = 0; i < 10; i++)
        {
            sender.Log(Event(i));
        }

        sender.Dispose();
        // Logging after Dispose must not throw; the event adds one to DroppedCount, while the ten
        // left undelivered do not.
        sender.Log(Event(10));

        Assert.Equal(1, sender.DroppedCount);
        Assert.Equal(0, sender.SentCount);
    }

    [Theory]
    [InlineData("https://events.example.com/v1/batch", true)]
    [InlineData("http://127.0.0.1:8080/events", true)]
    [InlineData("http://localhost/events", true)]
    [InlineData("http://[::1]:9000/", true)]
    [InlineData("http://events.example.com/v1/batch", false)]
    [InlineData("http://10.0.0.5/events", false)]
    [InlineData("ftp://127.0.0.1/events", false)]
    [InlineData("file:///tmp/events", false)]
    public void Only_https_or_loopback_http_endpoints_are_accepted(string address, bool allowed)
    {
        Assert.Equal(allowed, HttpBatchSender.IsAllowedEndpoint(new Uri(address)));
        if (!allowed)
        {
            // The constructor applies the same rule, so a caller that skips IsAllowedEndpoint is
            // still stopped.
            Assert.Throws<ArgumentException>(() => new HttpBatchSender(new Uri(address), new SecretRedactor()));
        }
    }

    /// <summary>
    /// Create answers a missing, malformed or disallowed setting with null, where the constructor
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not an address")]
    [InlineData("http://events.example.com/")]
    public void No_sender_is_made_without_a_usable_endpoint_setting(string? setting)
    {
        Assert.Null(HttpBatchSender.Create(setting, new SecretRedactor()));
    }

    /// <summary>
    /// The rows follow one formula: the first delay doubled for each further failure, capped, then
    /// scaled from half at jitter 0 to full at jitter 1. Four failures give 100 * 8 = 800 ms, and
    /// jitter 0.5 takes three quarters of it, 600. Five would give 1600 and are capped at 1000.
    /// Sixty failures check that the doubling does not overflow before the cap applies.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 50)]
    [InlineData(1, 1.0, 100)]
    [InlineData(2, 1.0, 200)]
    [InlineData(4, 1.0, 800)]
    [InlineData(4, 0.5, 600)]
    [InlineData(5, 1.0, 1000)]
    [InlineData(60, 0.0, 500)]
    public void Retry_delay_doubles_per_failure_up_to_the_cap_with_jitter(int failures, double jitter, double expectedMs)
    {
        var options = new HttpBatchSenderOptions
        {
            InitialRetryDelay = TimeSpan.FromMilliseconds(100),
            MaxRetryDelay = TimeSpan.FromMilliseconds(1000),
        };

        Assert.Equal(expectedMs, HttpBatchSender.RetryDelay(options, failures, jitter).TotalMilliseconds, 6);
    }
}
