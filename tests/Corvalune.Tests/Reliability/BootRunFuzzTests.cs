using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Tests.Track;
using Corvalune.Track;
using Corvalune.Ui;
using CsCheck;

namespace Corvalune.Tests.Reliability;

/// <summary>
/// A sample of the fuzzers' inputs, every kind of break included, goes the whole way: fetched
/// as a remote value, through the boot into the lobby, a run over the first road and its
/// bridge, and a death. Progress stored before must come out whole.
/// </summary>
public sealed class BootRunFuzzTests(ITestOutputHelper output)
{
    // Boots per value. Grids build far more objects per boot, so they are sampled more thinly.
    private const int DocumentSamples = 104;
    private const int GridSamples = 42;

    // Fast enough that the first road and its bridge pass in a few hundred frames.
    private const double SampleSpeed = 1500;

    private const float Frame = 1f / 60f;

    public static TheoryData<string> Values => new([.. FuzzSeeds.Keys, "track_grid"]);

    [Theory]
    [Trait("Category", "Long")]
    [MemberData(nameof(Values))]
    public void Sampled_broken_values_boot_to_the_lobby_and_play_a_run_to_its_end(string value)
    {
        int runs = 0;
        bool grid = value == "track_grid";
        var broken = grid ? BrokenGrids.Of(TrackGridFuzzTests.SeedGrid) : BrokenDocuments.Of(FuzzSeeds.For(value));
        string key = grid ? "road_track_data" : value;
        // Sent as a JSON string or, where it parses, as the JSON itself. A failing value is shrunk.
        Gen.Select(broken, Gen.Bool).Sample((input, asObject) =>
        {
            string remoteValue = grid ? TrackScene.Tracks((1, input.text), (2, BuiltInDocuments.BuiltInGridText(2))) : input.text;
            string problem = BootAndRun(Document(key, remoteValue, asObject));
            Assert.True(problem == "", $"{value} ({input.kind}): {problem}");
            runs++;
        }, iter: grid ? GridSamples : DocumentSamples, threads: 1, print: s => RemoteDocumentFuzzTests.Print(s.Item1) + (s.Item2 ? " as JSON" : " as a string"));
        output.WriteLine($"{value}: {runs} broken values booted, played and ended");
    }

    // Found by the sampled runs: each once cost the player progress or broke the run.
    public static TheoryData<string, string> Regressions => new()
    {
        { "dart_rate_data", "{\"data\":[{\"rate\":1,\"item\":\"BridgeLife\",\"num\":-3}]}" },
        { "dart_rate_data", "{\"data\":[{\"rate\":1,\"item\":\"BridgeCoin\",\"num\":2147483647}]}" },
        { "dart_rate_data", "{\"data\":[{\"rate\":1,\"item\":\"BridgeLife\",\"num\":2147483647}]}" },
        // A tunnel two billion lanes off the road: its side block once filled the memory.
        { "road_track_data", TrackScene.Tracks((1, "Path\n,Finish,,,\n1,TunnelWithBlock-2147483647,,,\n0,,,Start,")) },
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Values_that_once_cost_progress_leave_it_whole(string key, string text)
    {
        Assert.Equal("", BootAndRun(Document(key, text, asObject: false)));
    }

    /// <summary>The fetched document: the value under test and every advertisement switched on.</summary>
    private static string Document(string key, string value, bool asObject)
    {
        var doc = new JsonObject
        {
            ["banner_ad_enable"] = true,
            ["interstitial_ad_enable"] = true,
            ["rewarded_ad_enable"] = true,
        };
        // As the JSON itself, spliced in as sent: a server can send escapes (a lone surrogate)
        // that System.Text.Json will not write back. A text with a raw lone surrogate has no
        // UTF-8 form, so no server sends it other than as a string.
        if (asObject && HasUtf8Form(value) && RemoteValueValidator.IsJsonDocument(value))
        {
            string head = doc.ToJsonString();
            return head[..^1] + "," + JsonSerializer.Serialize(key) + ":" + value + "}";
        }
        doc[key] = JsonValue.Create(value);
        return doc.ToJsonString();
    }

    private static bool HasUtf8Form(string s)
    {
        for (var rest = s.AsSpan(); !rest.IsEmpty;)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out int used) != OperationStatus.Done)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }

    private static readonly (string key, string list)[] OwnedSkins = [("PLAYER_PLAYER_SKIN_LIST", "1,3"), ("ROAD_PLAYER_SKIN_LIST", "1,2")];

    private static void SeedProgress(InMemoryKeyValueStore store)
    {
        store.SetInt("PLAYER_NUM_COIN", 500);
        store.SetInt("PLAYER_NUM_LIFE", 2);
        store.SetInt("DID_UNLOCK_THEME_XMAS", 1);
        store.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_1", 4);
        foreach (var (key, list) in OwnedSkins)
        {
            store.SetString(key, list);
        }
    }

    /// <summary>"" when the boot reached the lobby, a run started and ended, nothing threw and the progress is whole; else what went wrong.</summary>
    private static string BootAndRun(string document)
    {
        var world = new World(11);
        world.MakeCurrent();
        BootManager.hostAppVersion = "1.0.0";
        Config.APP_VERSION = "";
        Config.SHOULD_UPDATE_NEW_APP_VER = false;
        GameManager.IS_RETRY = false;
        var store = new InMemoryKeyValueStore();
        SeedProgress(store);
        var remote = new InMemoryRemoteConfig();
        remote.SetRemoteDocument(document);
        var exceptions = new List<Exception>();
        world.exceptionCaught += exceptions.Add;
        Debug.SetSink((_, _) => { });
        try
        {
            GameApp.Configure(world, TestServices.Create(store, remote));
            GameManager? gm = null;
            bool Step(Func<bool> until, int maxFrames, KeyCode? key = null)
            {
                for (int f = 0; f < maxFrames && exceptions.Count == 0; f++)
                {
                    gm = world.scenes.activeScene.path == AssetPaths.Scenes.Main ? world.FindObjectOfType<GameManager>() : null;
                    if (until())
                    {
                        return true;
                    }
                    world.input.BeginFrame();
                    if (key is { } k)
                    {
                        world.input.TapKey(k);
                    }
                    world.Step(Frame);
                }
                return false;
            }

            if (!Step(() => gm is { isStartGameReady: true }, 600))
            {
                return Failure(exceptions, "the lobby was not reached");
            }
            if (!Step(() => gm!.didStartGame, 300, KeyCode.Return))
            {
                return Failure(exceptions, "the run did not start");
            }
            var player = PlayerController.instance!;
            player.canDamage = false;
            var follower = world.Find("PlayerContainer")!.GetComponent<PathFollower>()!;
            // Above what a remote "game_speed" may set, so the road passes in a few hundred frames.
            gm!.currGameSpeed = (float)SampleSpeed;
            follower.speed = gm.currGameSpeed;
            // Over the first road and its bridge onto the second; a grid can make the first road short or empty.
            Step(() => follower.currPathIndex >= 2, 900);
            player.canDamage = true;
            player.Damage();
            if (!Step(() => UIManager.instance is { isGameOverShown: true }, 600))
            {
                return Failure(exceptions, "the run did not end");
            }
            return exceptions.Count > 0 ? Failure(exceptions, "") : ProgressProblem(store);
        }
        finally
        {
            Debug.SetSink(null);
        }
    }

    private static string Failure(List<Exception> exceptions, string what) =>
        exceptions.Count > 0 ? $"{what} the frame loop caught {exceptions[0]}".Trim() : what;

    private static string ProgressProblem(InMemoryKeyValueStore store)
    {
        var problems = new List<string>();
        // Only prizes change these here, and a prize never takes anything away.
        if (store.GetInt("PLAYER_NUM_COIN") < 500)
        {
            problems.Add($"coins {store.GetInt("PLAYER_NUM_COIN")} < 500");
        }
        if (store.GetInt("PLAYER_NUM_LIFE") < 2)
        {
            problems.Add($"lives {store.GetInt("PLAYER_NUM_LIFE")} < 2");
        }
        if (store.GetInt("DID_UNLOCK_THEME_XMAS") != 1)
        {
            problems.Add("the Xmas theme is locked again");
        }
        if (store.GetInt("GAMEPLAY_NUM_CLEAR_ROAD_1") < 4)
        {
            problems.Add("road 1's counter went down");
        }
        foreach (var (key, list) in OwnedSkins)
        {
            var owned = store.GetString(key).Split(',');
            if (list.Split(',').Except(owned).Any())
            {
                problems.Add($"{key} lost skins: {store.GetString(key)}");
            }
        }
        return string.Join("; ", problems);
    }
}
