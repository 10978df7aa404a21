/*
 * Boots the game headlessly with its remote configuration coming from a local server, and checks
 * the speed and tracks the run ends up with. BootAndStart builds a world, steps it until the run
 * has started and the first item row exists, and returns the world and its game manager for
 * inspection. The tests differ in the source: a good document, a port with no server, or a server
 * that turns hostile after one good boot. The cache passed to both boots carries the good values
 * over.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.RemoteConfig;
using Corvalune.Services.Tests.RemoteConfig;
using Corvalune.Session;

namespace Corvalune.Services.Tests.Boot;

/// <summary>The whole boot against a remote-configuration server on loopback.</summary>
[Collection(TimedCollection.Name)]
public class BootOverHttpTests
{
    /// <summary>
    /// A track as CSV, with the line ends written as JSON escapes because the text is pasted into a
    /// JSON string. Rows run from the finish down to row 0 at the start; row 1 has Item-3 in the
    /// first lane and a coin in the last.
    /// </summary>
    private const string Grid = "Path,P0,P1,P2,P3\\n,Finish,,,\\n1,Item-3,,,Coin\\n0,,,Start,";

    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(3);

    private static (World world, GameManager gm) BootAndStart(string? source, IRemoteConfigCache? cache = null, Action? atMainScene = null)
    {
        var world = new World(5);
        world.MakeCurrent();
        var remote = new RemoteConfigService(
            new RemoteConfigOptions { Source = source, Timeout = FetchTimeout },
            cache ?? new InMemoryRemoteConfigCache());
        int exceptions = 0;
        // Exceptions caught by the world do not reach the test, so they are counted and checked at
        // the end.
        world.exceptionCaught += _ => exceptions++;
        // As after a retry, the main scene starts the run without waiting in the lobby.
        GameManager.IS_RETRY = true;
        GameApp.Configure(world, TestServices.Create(new InMemoryKeyValueStore(), remote));
        GameManager? gm = null;
        // At most 1800 frames, 30 seconds of game time, so a boot that hangs ends in the
        // assertions below.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // As the headless host does: the fetch finishes in real time before frames go on.
            var held = DateTime.UtcNow;
            // Frames pass far faster than real time, so without this hold the boot could run past
            // its wait before the answer came. It ends when no external work is pending, when the
            // main thread has something to run, or after 10 real seconds.
            while (world.pendingExternalWork > 0 && world.mainThread.Count == 0 && DateTime.UtcNow - held < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(1);
            }
            // In the lobby the player presses Enter to start.
            world.input.BeginFrame();
            // Uses the manager found after the previous frame; on the first frame it is null and
            // no key is pressed.
            if (gm is { isStartGameReady: true, didStartGame: false })
            {
                world.input.TapKey(KeyCode.Return);
            }
            world.Step(1f / 60f);
            if (atMainScene is not null && world.scenes.activeScene.path == Corvalune.Content.AssetPaths.Scenes.Main)
            {
                atMainScene();
                // Cleared so the callback runs only on the first frame that shows the main scene.
                atMainScene = null;
            }
            // Looked up again after each frame, since loading a scene can bring in a different
            // manager.
            gm = world.FindObjectOfType<GameManager>();
            // A started run is not enough: the callers inspect the item rows, so the loop also
            // waits for the first one.
            if (gm is { didStartGame: true } && world.Find("Level1-ItemRow1") is not null)
            {
                break;
            }
        }
        Assert.NotNull(gm);
        Assert.True(gm!.didStartGame, "the run never started");
        Assert.Equal(0, exceptions);
        return (world, gm);
    }

    [Fact]
    public void A_fetched_document_changes_the_speed_and_the_tracks_of_the_run()
    {
        using var server = new OneDocumentServer(
            "{\"game_speed\": 70, \"road_track_data\": {\"name\": \"road_track\", \"data\": [{\"track\": 1, \"data\": \"" + Grid + "\"}]}}");
        var (world, gm) = BootAndStart(server.url);

        Assert.Equal(70f, gm.currGameSpeed);
        var row = world.Find("Level1-ItemRow1")!;
        Assert.NotNull(row.transform.Find("Item-3"));
        Assert.NotNull(row.transform.Find("Coin"));
        Assert.NotNull(world.Find("Level1-ItemRow2/FinishPoint"));
        // The served track ends at row 2, while the built-in one has its finish at row 101, so a
        // missing row 3 shows that the track was replaced.
        Assert.Null(world.Find("Level1-ItemRow3"));
        Assert.True(server.requests >= 1);
    }

    [Fact]
    public void With_the_server_down_the_run_uses_the_built_in_defaults()
    {
        // The port was free a moment ago and nothing is started on it, so the fetch finds no
        // server.
        int port = FreePort();
        var (world, gm) = BootAndStart($"http://127.0.0.1:{port}/config.json");

        Assert.Equal(54f, gm.currGameSpeed);
        // The built-in track 1 begins with a colour-1 item in lane 3 on row 1.
        var row = world.Find("Level1-ItemRow1")!;
        Assert.NotNull(row.transform.Find("Item-1"));
        Assert.NotNull(world.Find("Level1-ItemRow101/FinishPoint"));
    }

    public static TheoryData<string> HostileAnswers => new()
    {
        "no answer", "headers then one byte a second", "50 MB body without a length", "redirect to file:", "redirect to ftp:", "500", "a body that is not JSON",
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public async Task A_hostile_source_still_lets_the_boot_reach_the_main_scene_in_time_with_the_last_good_values(string answer)
    {
        var cache = new InMemoryRemoteConfigCache();
        await using var server = new LoopbackServer(LoopbackServer.Json("{\"game_speed\": 70}"));
        // The first boot gets a good answer and leaves 70 in the shared cache, which the second
        // boot must fall back on.
        Assert.Equal(70f, BootAndStart(server.Url(), cache).gm.currGameSpeed);
        server.Respond = RemoteConfigServiceTests.Hostile(answer);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Stays at the maximum if the main scene is never seen, which fails the time check below.
        TimeSpan toMainScene = TimeSpan.MaxValue;
        var (_, gm) = BootAndStart(server.Url(), cache, () => toMainScene = clock.Elapsed);

        // The boot's own wait of 1 s is game time, which headless frames pass at once.
        Assert.True(toMainScene <= FetchTimeout + TimeSpan.FromSeconds(1), $"the main scene came after {toMainScene.TotalSeconds:0.00} s");
        // 70 can only come from the cache here; the built-in default would give 54.
        Assert.Equal(70f, gm.currGameSpeed);
        // At least one request for each boot, so the second one did ask the server and did not
        // just use the cache.
        Assert.True(server.Requests >= 2);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Serves one JSON document to every request on 127.0.0.1.</summary>
    private sealed class OneDocumentServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly Thread thread;
        /// <summary>
        /// Raised on the server thread and read by the test, hence the interlocked and volatile
        /// access.
        /// </summary>
        private int served;

        public OneDocumentServer(string body)
        {
            int port = FreePort();
            url = $"http://127.0.0.1:{port}/config.json";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            var bytes = Encoding.UTF8.GetBytes(body);
            thread = new Thread(() =>
            {
                // GetContext blocks until a request arrives; stopping the listener makes it throw,
                // and the catch ends the thread.
                while (listener.IsListening)
                {
                    try
                    {
                        var ctx = listener.GetContext();
                        Interlocked.Increment(ref served);
                        ctx.Response.ContentType = "application/json";
                        ctx.Response.OutputStream.Write(bytes);
                        ctx.Response.Close();
                    }
                    catch (Exception)
                    {
                        return;
                    }
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public string url { get; }

        public int requests => Volatile.Read(ref served);

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
        }
    }
}
