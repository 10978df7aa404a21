/*
 * Drives a RemoteConfigService against a loopback HTTP server, local files and a cache folder, and
 * checks which values can be read after each step. Most tests follow one path: NewService sets the
 * defaults, FetchNowAsync turns the fetch callback into a task, Activate makes the fetched values
 * readable, and GetValue is compared with the default or the remote value. A successful fetch
 * changes no readable value until Activate is called, so the order of those calls matters. The
 * hostile cases swap the server's Respond handler after a good activation, to show that a failed
 * fetch leaves the earlier values in place. The cache tests build several services over the same
 * temporary folder to play successive launches.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.RemoteConfig;

namespace Corvalune.Services.Tests.RemoteConfig;

[Collection(TimedCollection.Name)]
public sealed class RemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// The expected messages in HostileAnswers quote this value as "within 1.5 s", so the two must
    /// change together. It stays below the five second cap that
    /// The_timeout_is_never_above_five_seconds checks, so the service uses it as given.
    /// </summary>
    private static readonly TimeSpan TestTimeout = TimeSpan.FromSeconds(1.5);

    // The boot must go on within the timeout plus one second, whatever the source does.
    private static readonly TimeSpan CompletionBound = TestTimeout + TimeSpan.FromSeconds(1);

    /// <summary>
    /// Every value here differs from its entry in TestDefaults (70 against 54, "remote" against
    /// "a", true against false), so a read shows which source it came from. Keys left out, such as
    /// lobby_idle_time, must keep their defaults.
    /// </summary>
    private const string GoodDocument =
        "{\"game_speed\":70,\"road_track_data\":{\"name\":\"road_track\",\"data\":[{\"track\":1,\"data\":\"remote\"}]},\"banner_ad_enable\":true}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no cache or source file
    /// leaks from one case into the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("corvalune-remote-").FullName;

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already disposed the
    /// services that work in this folder. The delete is recursive because the tests leave files
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A null source means that there is nowhere to fetch from, and a null cache means that nothing
    /// is kept between instances. The defaults go in before the service is handed out because the
    /// type of each default decides which remote values are accepted.
    /// </summary>
    private static RemoteConfigService NewService(string? source, IRemoteConfigCache? cache = null)
    {
        var service = new RemoteConfigService(new RemoteConfigOptions { Source = source, Timeout = TestTimeout }, cache);
        service.SetDefaults(TestDefaults.Values);
        return service;
    }

    /// <summary>
    /// Without an explicit expiration it passes zero, which makes the service ask its source again
    /// even just after a successful fetch. Tests that count requests or change the server's answer
    /// rely on that.
    /// </summary>
    private static Task<FetchResult> FetchNowAsync(IRemoteConfig service, TimeSpan? cacheExpiration = null)
    {
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // service's callback and hold up the thread that called it.
        var done = new TaskCompletionSource<FetchResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        service.Fetch(cacheExpiration ?? TimeSpan.Zero, r => done.TrySetResult(r));
        // Throws TimeoutException when the fetch outlives the timeout plus 1 s.
        return done.Task.WaitAsync(CompletionBound);
    }

    /// <summary>
    /// The track value is parsed and one nested field is read, so the check does not depend on
    /// spacing or on how the service writes the object back as text.
    /// </summary>
    private static void AssertRemoteGoodValues(IRemoteConfig service)
    {
        Assert.Equal(70, service.GetValue("game_speed").DoubleValue);
        Assert.True(service.GetValue("banner_ad_enable").BooleanValue);
        using JsonDocument track = JsonDocument.Parse(service.GetValue("road_track_data").StringValue);
        Assert.Equal("remote", track.RootElement.GetProperty("data")[0].GetProperty("data").GetString());
    }

    [Fact]
    public async Task A_fetched_document_is_read_only_after_activation()
    {
        await using var server = new LoopbackServer(LoopbackServer.Json(GoodDocument));
        using var service = NewService(server.Url());

        FetchResult result = await FetchNowAsync(service);

        Assert.True(result.IsSuccess, result.Message);
        Assert.Equal(FetchStatus.Success, service.LastFetchStatus);
        // The fetch has succeeded, yet the read still gives 54 and not 70, because the fetched
        // document waits for Activate.
        Assert.Equal(54, service.GetValue("game_speed").DoubleValue);
        Assert.Equal(ValueSource.Default, service.GetValue("game_speed").Source);

        Assert.True(service.Activate());
        AssertRemoteGoodValues(service);
        Assert.Equal(ValueSource.Remote, service.GetValue("game_speed").Source);
        // The document has no lobby_idle_time, so activation replaces values key by key and leaves
        // this one at its default of 30.
        Assert.Equal(30, service.GetValue("lobby_idle_time").DoubleValue);
        Assert.Equal(ValueSource.Default, service.GetValue("lobby_idle_time").Source);
        // The first Activate used up the fetched document. With no fetch in between there is
        // nothing new to apply, so the second call returns false.
        Assert.False(service.Activate());
    }

    /// <summary>
    /// The same shop document arrives as a JSON object, then as a string that holds the JSON text.
    /// The third case sends an object to banner_ad_data, whose default is an empty string and not
    /// JSON, and it must be readable as text too.
    /// </summary>
    [Theory]
    [InlineData("{\"full_shop_data\":{\"name\":\"full_shop\",\"data\":[1,2]}}")]
    [InlineData("{\"full_shop_data\":\"{\\\"name\\\":\\\"full_shop\\\",\\\"data\\\":[1,2]}\"}")]
    [InlineData("{\"banner_ad_data\":{\"name\":\"full_shop\",\"data\":[1,2]}}")]
    public async Task A_json_key_takes_its_document_as_a_string_or_as_the_object(string document)
    {
        // Only the third case contains "banner", so the key to read can be picked from the
        // document itself.
        string key = document.Contains("banner", StringComparison.Ordinal) ? "banner_ad_data" : "full_shop_data";
        await using var server = new LoopbackServer(LoopbackServer.Json(document));
        using var service = NewService(server.Url());

        Assert.True((await FetchNowAsync(service)).IsSuccess);
        service.Activate();

        using JsonDocument shop = JsonDocument.Parse(service.GetValue(key).StringValue);
        Assert.Equal("full_shop", shop.RootElement.GetProperty("name").GetString());
        Assert.Equal(2, shop.RootElement.GetProperty("data").GetArrayLength());
    }

    [Fact]
    public async Task A_value_of_the_wrong_type_keeps_its_default_and_the_good_ones_are_kept()
    {
        // Mixes values that fit with values that do not. "fast" is no number, "not json" does not
        // parse, 42 is neither an object nor JSON text in a string, and null is no string. "12.5"
        // is a string but parses as a number, so it is accepted. The last key has no default at
        // all.
        const string document = "{\"game_speed\":\"fast\",\"banner_ad_enable\":true,\"road_track_data\":\"not json\","
            + "\"lobby_idle_time\":\"12.5\",\"full_shop_data\":42,\"latest_app_version\":null,\"unknown_key\":{\"x\":1}}";
        await using var server = new LoopbackServer(LoopbackServer.Json(document));
        // Made before the service, because the service's worker keeps the log sink of the flow
        // that created it. The other order would lose the warnings counted below.
        using var log = new LogCapture();
        using var service = NewService(server.Url());

        Assert.True((await FetchNowAsync(service)).IsSuccess);
        service.Activate();

        Assert.Equal(54, service.GetValue("game_speed").DoubleValue);
        Assert.Equal(TestDefaults.RoadTrackDefault, service.GetValue("road_track_data").StringValue);
        Assert.Equal(TestDefaults.ShopDefault, service.GetValue("full_shop_data").StringValue);
        Assert.Equal("0.1.0", service.GetValue("latest_app_version").StringValue);
        Assert.True(service.GetValue("banner_ad_enable").BooleanValue);
        Assert.Equal(12.5, service.GetValue("lobby_idle_time").DoubleValue);
        // A key without a default is not taken from the document, so it reads as empty text
        // although the server sent an object.
        Assert.Equal("", service.GetValue("unknown_key").StringValue);
        // The names are searched with their quotes, as the warnings print them. Each rejected key
        // must be logged exactly once, so a second warning for the same key fails the test as well
        // as a missing one.
        foreach (string bad in new[] { "\"game_speed\"", "\"road_track_data\"", "\"full_shop_data\"", "\"latest_app_version\"" })
        {
            Assert.Equal(1, log.Count(LogLevel.Warning, bad));
        }
        // Unknown keys are dropped silently. The name is searched without quotes here, so any
        // warning that mentions it would count.
        Assert.Equal(0, log.Count(LogLevel.Warning, "unknown_key"));
    }

    [Fact]
    public async Task With_the_server_down_the_fetch_fails_and_the_defaults_stay()
    {
        // Binding to port 0 lets the system choose a free port. Stopping the listener then leaves
        // an address where nothing answers, so the connection itself fails.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var service = NewService($"http://127.0.0.1:{port}/config.json");

        FetchResult result = await FetchNowAsync(service);

        Assert.Equal(FetchStatus.Failure, result.Status);
        Assert.Equal(FetchStatus.Failure, service.LastFetchStatus);
        Assert.False(service.Activate());
        Assert.Equal(54, service.GetValue("game_speed").DoubleValue);
        Assert.Equal(TestDefaults.RoadTrackDefault, service.GetValue("road_track_data").StringValue);
    }

    // The hostile answer, and a fragment of the reason the fetch must give.
    public static TheoryData<string, string> HostileAnswers => new()
    {
        { "no answer", "within 1.5 s" },
        { "headers then one byte a second", "within 1.5 s" },
        { "headers at one byte a second", "within 1.5 s" },
        { "50 MB body with its length", "larger than" },
        { "50 MB body without a length", "larger than" },
        { "redirect to file:", "redirect refused" },
        { "redirect to ftp:", "redirect refused" },
        { "redirect to plain http elsewhere", "redirect refused" },
        { "four redirects", "more than 3 redirects" },
        { "500", "HTTP 500" },
        { "a body that is not JSON", "not JSON" },
        { "a JSON array", "not a JSON object" },
        { "invalid UTF-8", "not JSON" },
        { "nesting 10000 deep", "not JSON" },
    };

    /// <summary>
    /// A good document is fetched and activated first, so the test can tell "kept the last values"
    /// (70) from "fell back to the defaults" (54) and from "took the hostile value" (99 in several
    /// answers).
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public async Task A_hostile_source_fails_in_time_and_the_last_good_values_stay(string answer, string reason)
    {
        await using var server = new LoopbackServer(LoopbackServer.Json(GoodDocument));
        using var service = NewService(server.Url());
        Assert.True((await FetchNowAsync(service)).IsSuccess);
        Assert.True(service.Activate());
        // Replaces the handler on the running server, so the same service meets the new answer at
        // the same address.
        server.Respond = Hostile(answer);

        FetchResult result = await FetchNowAsync(service);

        Assert.Equal(FetchStatus.Failure, result.Status);
        // The message is checked as well as the status, so a case cannot pass by failing for some
        // other reason, such as a timeout where a size limit was expected.
        Assert.Contains(reason, result.Message, StringComparison.Ordinal);
        // A failed fetch must leave nothing waiting to be activated.
        Assert.False(service.Activate());
        AssertRemoteGoodValues(service);
    }

    /// <summary>
    /// Maps a case name from HostileAnswers to the handler that plays it; a name without an arm
    /// throws. In "four redirects" each hop adds two characters to the path: /config.json has 12,
    /// then 14, 16 and 18, each below 20 and redirected, and only the path of 20 gets a document.
    /// That takes a fourth redirect, one more than allowed.
    /// </summary>
    internal static Func<string, Stream, CancellationToken, Task> Hostile(string answer) => answer switch
    {
        "no answer" => (_, _, ct) => Task.Delay(Timeout.Infinite, ct),
        "headers then one byte a second" => async (_, stream, ct) =>
        {
            // The head and the start of the body arrive at once, but the promised 100000 bytes
            // would take more than a day at this pace. Data keeps coming, so only a limit on the
            // whole fetch can end it, not one on silence.
            await LoopbackServer.WriteAllAsync(stream, Encoding.ASCII.GetBytes(
                "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n{\"game_speed\":\""), ct);
            // Ends only when the token is cancelled or a write throws.
            while (true)
            {
                await Task.Delay(1000, ct);
                await LoopbackServer.WriteAllAsync(stream, "1"u8.ToArray(), ct);
            }
        },
        "headers at one byte a second" => async (_, stream, ct) =>
        {
            // The whole answer is 40 bytes, so the headers alone last far beyond the timeout. This
            // shows that the time limit also covers the wait for headers. The document would be
            // valid if the service waited for it.
            foreach (byte b in "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\n{}"u8.ToArray())
            {
                await LoopbackServer.WriteAllAsync(stream, [b], ct);
                await Task.Delay(1000, ct);
            }
        },
        "50 MB body with its length" => (_, stream, ct) => FloodAsync(stream, withLength: true, ct),
        "50 MB body without a length" => (_, stream, ct) => FloodAsync(stream, withLength: false, ct),
        "redirect to file:" => (_, stream, ct) => LoopbackServer.RedirectAsync(stream, "file:///etc/passwd", ct),
        "redirect to ftp:" => (_, stream, ct) => LoopbackServer.RedirectAsync(stream, "ftp://127.0.0.1/config.json", ct),
        "redirect to plain http elsewhere" => (_, stream, ct) => LoopbackServer.RedirectAsync(stream, "http://example.com/config.json", ct, 301),
        "four redirects" => (path, stream, ct) => path.Length < 20
            ? LoopbackServer.RedirectAsync(stream, path + "/r", ct, 307)
            : LoopbackServer.WriteAsync(stream, 200, GoodDocument.Replace("70", "99", StringComparison.Ordinal), ct),
        "500" => LoopbackServer.Json("{\"game_speed\":99}", 500),
        "a body that is not JSON" => LoopbackServer.Json("<html>game_speed: 99</html>"),
        "a JSON array" => LoopbackServer.Json("[{\"game_speed\":99}]"),
        "invalid UTF-8" => async (_, stream, ct) =>
        {
            // 0xC3 opens a two-byte UTF-8 sequence, and 0x28 cannot continue one. The JSON around
            // the pair is well formed, so the encoding is the only reason to reject the body.
            byte[] body = [.. "{\"game_speed\":99,\"latest_app_version\":\""u8, 0xC3, 0x28, .. "\"}"u8];
            await LoopbackServer.WriteAllAsync(stream, [.. Encoding.ASCII.GetBytes(
                $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body], ct);
        },
        "nesting 10000 deep" => LoopbackServer.Json("{\"game_speed\":99,\"full_shop_data\":" + new string('[', 10000) + new string(']', 10000) + "}"),
        _ => throw new ArgumentException(answer, nameof(answer)),
    };

    /// <summary>
    /// Sends a body far over the size limit. With a length, the service can refuse from the header;
    /// without one, it has to count the bytes as they arrive. Both must give the same "larger than"
    /// reason.
    /// </summary>
    private static async Task FloodAsync(Stream stream, bool withLength, CancellationToken ct)
    {
        const int total = 50 * 1024 * 1024;
        string head = withLength
            ? $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {total}\r\n\r\n"
            : "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
        await LoopbackServer.WriteAllAsync(stream, [.. Encoding.ASCII.GetBytes(head), .. "{\"full_shop_data\":\""u8], ct);
        // One 64 KiB buffer is sent 800 times to reach 50 MB, so the test never holds the whole
        // body in memory.
        byte[] chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'a');
        for (int sent = 0; sent < total; sent += chunk.Length)
        {
            await stream.WriteAsync(chunk, ct);
        }
    }

    [Fact]
    public async Task Redirects_on_loopback_are_followed_up_to_three()
    {
        await using var server = new LoopbackServer(LoopbackServer.Json(GoodDocument));
        // The absolute hop needs the port, known once the server runs.
        server.Respond = (path, stream, ct) => path switch
        {
            "/config.json" => LoopbackServer.RedirectAsync(stream, "/a", ct, 301),
            "/a" => LoopbackServer.RedirectAsync(stream, $"http://localhost:{server.Port}/b", ct, 308),
            "/b" => LoopbackServer.RedirectAsync(stream, "/c", ct, 303),
            _ => LoopbackServer.WriteAsync(stream, 200, GoodDocument, ct),
        };
        using var service = NewService(server.Url());

        FetchResult result = await FetchNowAsync(service);

        Assert.True(result.IsSuccess, result.Message);
        // One request each for /config.json, /a, /b and /c: three redirects are still allowed, and
        // the "four redirects" case covers the first count that is not. The second hop also
        // changes the host name to localhost, which still counts as loopback.
        Assert.Equal(4, server.Requests);
        service.Activate();
        AssertRemoteGoodValues(service);
    }

    [Fact]
    public async Task The_last_activated_values_come_back_in_a_new_instance_through_the_cache_file()
    {
        var cache = FileRemoteConfigCache.InFolder(folder);
        // The server is gone when this block ends, so the second launch cannot get its values from
        // the network.
        await using (var server = new LoopbackServer(LoopbackServer.Json(GoodDocument)))
        {
            using var first = NewService(server.Url(), cache);
            Assert.True((await FetchNowAsync(first)).IsSuccess);
            first.Activate();
            // Activation alone does not make cached values usable by the next launch; this
            // confirmation does. The test that follows this one leaves it out and gets the
            // defaults.
            first.ConfirmValuesInUse();
            // The confirmation reaches the file in the background, so the test waits for it before
            // it looks at the folder or starts the second service.
            await WaitForConfirmedCache();
        }
        Assert.True(File.Exists(Path.Combine(folder, "remote-config.json")));
        // No temporary file may stay in the folder once the cache has been written.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // Next launch, offline: no source at all.
        using var second = NewService(null, FileRemoteConfigCache.InFolder(folder));
        AssertRemoteGoodValues(second);
        // The fetch time comes back from the cache together with the values, before this instance
        // has fetched anything.
        Assert.NotNull(second.LastFetchTime);
        // With no source the fetch fails, and the values taken from the cache must survive that
        // failure.
        Assert.Equal(FetchStatus.Failure, (await FetchNowAsync(second)).Status);
        Assert.False(second.Activate());
        AssertRemoteGoodValues(second);
    }

    [Fact]
    public async Task Values_activated_by_a_launch_that_never_confirmed_them_are_not_taken_from_the_cache_again()
    {
        await using (var server = new LoopbackServer(LoopbackServer.Json(GoodDocument)))
        {
            // This launch hangs or dies before its lobby: nothing confirms the values.
            using var first = NewService(server.Url(), FileRemoteConfigCache.InFolder(folder));
            Assert.True((await FetchNowAsync(first)).IsSuccess);
            first.Activate();
        }
        // Starts after the first launch has ended, so only warnings from the second one are
        // counted.
        using var log = new LogCapture();

        using var second = NewService(null, FileRemoteConfigCache.InFolder(folder));

        Assert.Equal(54, second.GetValue("game_speed").DoubleValue);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not used again", StringComparison.Ordinal));
        // A cache written before confirmations existed is still taken.
        File.WriteAllText(Path.Combine(folder, FileRemoteConfigCache.FileName), "{\"fetchTime\":\"2025-01-01T00:00:00+00:00\",\"values\":{\"game_speed\":\"61\"}}");
        // The file just written has values but no "confirmed" entry, and its 61 must be read. A
        // missing entry is thus treated differently from values that were activated and left
        // unconfirmed.
        using var third = NewService(null, FileRemoteConfigCache.InFolder(folder));
        Assert.Equal(61, third.GetValue("game_speed").DoubleValue);
    }

    /// <summary>
    /// Polls up to 500 times with 20 ms pauses, about ten seconds. It returns quietly if the text
    /// never appears, and the caller's own checks then fail. The search needs the exact text
    /// without spaces, so a change to the cache's JSON layout would break it.
    /// </summary>
    private async Task WaitForConfirmedCache()
    {
        string path = Path.Combine(folder, FileRemoteConfigCache.FileName);
        for (int i = 0; i < 500 && !(File.Exists(path) && File.ReadAllText(path).Contains("\"confirmed\":true", StringComparison.Ordinal)); i++)
        {
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Covers JSON cut off in the middle, a root that is not an object, a "values" entry that is
    /// not an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"fetchTime\":\"2025-01-01T00:00:00+00:00\",\"values\":{\"game_speed\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\":\"game_speed\"}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_cache_file_is_ignored_with_a_logged_line(string content)
    {
        File.WriteAllText(Path.Combine(folder, FileRemoteConfigCache.FileName), content);
        using var log = new LogCapture();

        using var service = NewService(null, FileRemoteConfigCache.InFolder(folder));

        Assert.Equal(54, service.GetValue("game_speed").DoubleValue);
        // Exactly one warning for the whole file, whatever is wrong with it.
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("cached", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_cached_value_that_no_longer_fits_its_key_reads_the_default()
    {
        File.WriteAllText(Path.Combine(folder, FileRemoteConfigCache.FileName),
            "{\"fetchTime\":\"2025-01-01T00:00:00+00:00\",\"values\":{\"game_speed\":\"fast\",\"lobby_idle_time\":\"12\"}}");

        using var service = NewService(null, FileRemoteConfigCache.InFolder(folder));

        // Cached values are checked key by key. "fast" does not fit a numeric default and gives
        // way to 54, while "12" and the fetch time from the same file are still used.
        Assert.Equal(54, service.GetValue("game_speed").DoubleValue);
        Assert.Equal(12, service.GetValue("lobby_idle_time").DoubleValue);
        Assert.Equal(new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero), service.LastFetchTime);
    }

    [Fact]
    public async Task A_file_path_source_is_read()
    {
        string path = Path.Combine(folder, "remote.json");
        File.WriteAllText(path, GoodDocument);
        using var service = NewService(path);

        Assert.Equal(RemoteConfigSourceKind.File, service.Source.Kind);
        Assert.True((await FetchNowAsync(service)).IsSuccess);
        service.Activate();
        AssertRemoteGoodValues(service);
    }

    [Fact]
    public async Task A_missing_or_oversized_file_fails_the_fetch()
    {
        string big = Path.Combine(folder, "big.json");
        // The version string alone is as long as the size limit, so the 25 bytes of JSON around it
        // push the file just over.
        File.WriteAllText(big, "{\"latest_app_version\":\"" + new string('1', RemoteConfigOptions.DefaultMaxDocumentBytes) + "\"}");

        foreach (string path in new[] { Path.Combine(folder, "absent.json"), big })
        {
            using var service = NewService(path);
            Assert.Equal(FetchStatus.Failure, (await FetchNowAsync(service)).Status);
            Assert.Equal("0.1.0", service.GetValue("latest_app_version").StringValue);
        }
    }

    [Theory]
    [InlineData("http://example.com/config.json")]
    [InlineData("http://10.0.0.1/config.json")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("gopher://localhost/")]
    public async Task A_source_that_is_not_https_loopback_http_or_a_file_is_refused(string source)
    {
        using var log = new LogCapture();
        using var service = NewService(source);

        // The refusal comes back through the fetch callback. Building a service with such a source
        // does not throw.
        FetchResult result = await FetchNowAsync(service);

        Assert.Equal(RemoteConfigSourceKind.Refused, service.Source.Kind);
        Assert.Equal(FetchStatus.Failure, result.Status);
        Assert.Contains("refused", result.Message, StringComparison.Ordinal);
        // Construction and fetch together log the refusal once.
        Assert.Equal(1, log.Count(LogLevel.Warning, "refused"));
    }

    /// <summary>
    /// Only parses the text and contacts nothing. Plain http counts as an address for loopback
    /// hosts, relative paths count as files, and blank text is the same as no source.
    /// </summary>
    [Theory]
    [InlineData("https://config.example.com/c.json", RemoteConfigSourceKind.Address)]
    [InlineData("http://localhost:8080/c.json", RemoteConfigSourceKind.Address)]
    [InlineData("http://127.0.0.1/c.json", RemoteConfigSourceKind.Address)]
    [InlineData("http://[::1]/c.json", RemoteConfigSourceKind.Address)]
    [InlineData("/tmp/c.json", RemoteConfigSourceKind.File)]
    [InlineData("content/c.json", RemoteConfigSourceKind.File)]
    [InlineData("file:///tmp/c.json", RemoteConfigSourceKind.File)]
    [InlineData("  ", RemoteConfigSourceKind.None)]
    [InlineData(null, RemoteConfigSourceKind.None)]
    public void Sources_are_sorted_by_kind(string? source, RemoteConfigSourceKind kind)
    {
        Assert.Equal(kind, RemoteConfigSource.Parse(source).Kind);
    }

    [Fact]
    public async Task Without_a_source_the_fetch_fails_at_once_and_the_defaults_are_read()
    {
        using var service = NewService(null);

        // NoFetchYet holds until the first fetch ends; after that the status tells how it went.
        Assert.Equal(FetchStatus.NoFetchYet, service.LastFetchStatus);
        Assert.Equal(FetchStatus.Failure, (await FetchNowAsync(service)).Status);
        Assert.False(service.Activate());
        Assert.Equal(54, service.GetValue("game_speed").DoubleValue);
        Assert.False(service.GetValue("banner_ad_enable").BooleanValue);
        Assert.Null(service.LastFetchTime);
    }

    [Fact]
    public async Task A_cache_expiration_skips_the_source_while_the_last_fetch_is_younger()
    {
        await using var server = new LoopbackServer(LoopbackServer.Json(GoodDocument));
        using var service = NewService(server.Url());

        Assert.True((await FetchNowAsync(service)).IsSuccess);
        // The last fetch is younger than an hour, so this succeeds without a request and the
        // server's count stays at 1. Zero, in the next call, makes it ask again.
        Assert.True((await FetchNowAsync(service, TimeSpan.FromHours(1))).IsSuccess);
        Assert.Equal(1, server.Requests);
        Assert.True((await FetchNowAsync(service, TimeSpan.Zero)).IsSuccess);
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void The_timeout_is_never_above_five_seconds()
    {
        // One minute is cut to the cap of five seconds. An unset timeout gives four seconds, and
        // zero is treated as unset instead of failing every fetch at once.
        Assert.Equal(TimeSpan.FromSeconds(5), new RemoteConfigOptions { Timeout = TimeSpan.FromMinutes(1) }.EffectiveTimeout);
        Assert.Equal(TimeSpan.FromSeconds(4), new RemoteConfigOptions().EffectiveTimeout);
        Assert.Equal(TimeSpan.FromSeconds(4), new RemoteConfigOptions { Timeout = TimeSpan.Zero }.EffectiveTimeout);
    }

    [Fact]
    public async Task The_dependency_check_reports_available_and_a_throwing_callback_is_logged()
    {
        // The capture first: the service's worker takes the log sink of the flow that made it.
        using var log = new LogCapture();
        using var service = NewService(null);
        var status = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        service.CheckAndFixDependencies(s => status.TrySetResult(s));
        Assert.Equal(DependencyStatus.Available, await status.Task.WaitAsync(CompletionBound, TestContext.Current.CancellationToken));

        var thrown = new ManualResetEventSlim();
        // The callback signals first and throws after, so the wait below proves that it ran.
        service.Fetch(TimeSpan.Zero, _ =>
        {
            thrown.Set();
            throw new InvalidOperationException("boom");
        });
        Assert.True(thrown.Wait(CompletionBound, TestContext.Current.CancellationToken));
        // The error is logged only after the exception has left the callback, so the line may come
        // later than the signal. The result is ignored because the next assertion makes the check.
        SpinWait.SpinUntil(() => log.Count(LogLevel.Error, "boom") == 1, CompletionBound);
        Assert.Equal(1, log.Count(LogLevel.Error, "boom"));
    }
}
