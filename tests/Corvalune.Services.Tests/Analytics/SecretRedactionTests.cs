/*
 * Checks that a developer key and a social id are masked in everything the analytics backend puts
 * out. The first test sends both through event names, parameter names, text values and a number,
 * then searches the event file, the bodies received by a loopback server and the captured log. The
 * second covers the social SDK when its id is missing or malformed. Both values are made up for
 * the tests.
 */
using System.Globalization;
using System.Text.Json;
using Corvalune.Services.Analytics;

namespace Corvalune.Services.Tests.Analytics;

public sealed class SecretRedactionTests
{
    private const string DevKey = "Zx4TqpR9vLw2HdNc7YbJks";
    /// <summary>
    /// All digits, so it can also be sent as a number; its 16 digits are what LocalSocialSdk needs
    /// to start.
    /// </summary>
    private const string SocialId = "4815162342108015";

    [Fact]
    public void The_developer_key_and_social_id_reach_neither_the_file_the_endpoint_nor_the_log()
    {
        using var log = new LogCapture();
        using var folder = new TempFolder();
        using var server = new LoopbackServer();
        var backend = AnalyticsBackend.Open(
            folder.Path,
            TimeProvider.System,
            SocialId,
            server.Endpoint.ToString(),
            new HttpBatchSenderOptions { BatchDelay = TimeSpan.Zero });

        // Sent before SetDeveloperKey, so the backend must accept an event while it has no key to
        // mask.
        backend.Attribution.TrackRichEvent("before_the_key_is_known", new Dictionary<string, string>());
        backend.Attribution.SetDeveloperKey(DevKey);
        backend.Attribution.SetAppId("com.tavik.corvalune");
        backend.Attribution.Init(DevKey, "AttributionCallbacks");
        // Puts the key in the event name, in a parameter name and inside a longer value, three
        // places that must each be masked.
        backend.Attribution.TrackRichEvent("key_" + DevKey, new Dictionary<string, string> { [DevKey] = "devKey=" + DevKey });
        backend.Analytics.LogEvent("social", "id", SocialId);
        backend.Analytics.LogEvent("social_number", "id", long.Parse(SocialId, CultureInfo.InvariantCulture));
        backend.Analytics.LogEvent("gameplay_pause");
        bool shown = false;
        // The flag is read inside the callback, so the SDK must already count as initialized when
        // it calls back.
        backend.SocialSdk.Init(() => shown = backend.SocialSdk.IsInitialized, _ => { });
        backend.SocialSdk.ActivateApp();
        // Two attribution and three analytics events make five. Waiting for them before Dispose
        // means the bodies searched below hold them all.
        server.WaitUntil(() => backend.Http!.SentCount == 5, "the endpoint got every event");
        backend.Dispose();

        string file = File.ReadAllText(folder.File("analytics.jsonl"));
        string bodies = string.Concat(server.Requests.Select(r => r.Body));
        string logText = string.Join("\n", log.Lines.Select(l => l.Message));
        foreach (string secret in new[] { DevKey, SocialId })
        {
            Assert.DoesNotContain(secret, file);
            Assert.DoesNotContain(secret, bodies);
            Assert.DoesNotContain(secret, logText);
        }

        string[] lines = EventFile.Lines(folder.File("analytics.jsonl"));
        Assert.Equal(5, lines.Length);
        using JsonDocument keyed = JsonDocument.Parse(lines[1]);
        Assert.Equal("key_[redacted]", keyed.RootElement.GetProperty("name").GetString());
        Assert.Equal("devKey=[redacted]", keyed.RootElement.GetProperty("params").GetProperty("[redacted]").GetString());
        Assert.Contains("\"id\":\"[redacted]\"", lines[2]);
        // The id was logged as a number, yet it comes out as the text "[redacted]" and the line
        // stays valid JSON.
        Assert.Contains("\"id\":\"[redacted]\"", lines[3]);
        // Both services share one file, and its lines keep the order of the calls above.
        Assert.Equal(
            new[] { "attribution", "attribution", "analytics", "analytics", "analytics" },
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("service").GetString()));

        Assert.True(shown);
        Assert.Equal(1, backend.SocialSdk.ActivationCount);
        Assert.Contains("social SDK: started", logText);
        Assert.Contains("social SDK: app activated", logText);
        Assert.Contains("attribution: started", logText);
    }

    /// <summary>
    /// Besides null and empty, the cases are 15 digits, 17 digits, and 16 characters of which the
    /// last two are letters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("123456789012345")]
    [InlineData("12345678901234567")]
    [InlineData("12345678901234ab")]
    public void The_social_sdk_fails_to_start_without_a_16_digit_id_and_still_calls_back(string? appId)
    {
        using var log = new LogCapture();
        var sdk = new LocalSocialSdk(appId, new SecretRedactor());
        int completions = 0;

        sdk.Init(() => completions++, _ => { });
        sdk.ActivateApp();

        Assert.False(sdk.IsInitialized);
        // Completion is reported even on failure, so a caller waiting for it is not left hanging;
        // it has to look at IsInitialized for the outcome.
        Assert.Equal(1, completions);
        Assert.Equal(0, sdk.ActivationCount);
        // A null or empty id gives nothing to search the log for.
        if (!string.IsNullOrEmpty(appId))
        {
            Assert.All(log.Lines, l => Assert.DoesNotContain(appId, l.Message));
        }
    }
}
