/*
 * Boots the game on an in-memory remote configuration and checks the way from the launch scene to
 * the main scene, with the version, update flag, defaults and developer mode set along it. BootRig
 * prepares the service and the static settings, then calls GameApp.Configure; the tests step
 * frames from there. The version, update and retry settings are static and outlive a world, so the
 * rig sets them anew each time, or one test's values would reach the next.
 */
using System.Text.Json;
using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Tests.Boot;

public class BootManagerTests
{
    private const float Frame = 1f / 60f;

    private sealed class BootRig
    {
        public BootRig(string version, Action<InMemoryRemoteConfig> setUp, bool development = false)
        {
            // All of this comes before Configure, which already sets the application version: a
            // test reads it before any frame has run.
            world = new World(3);
            world.MakeCurrent();
            BootManager.hostAppVersion = version;
            Config.APP_VERSION = "";
            Config.SHOULD_UPDATE_NEW_APP_VER = false;
            GameManager.IS_RETRY = false;
            remote = new InMemoryRemoteConfig();
            setUp(remote);
            // An exception raised inside the frame loop is thrown on as a new one, so that it
            // fails the test and does not pass unnoticed.
            world.exceptionCaught += e => throw new InvalidOperationException("frame loop exception", e);
            GameApp.Configure(world, TestServices.Create(new InMemoryKeyValueStore(), remote, isDevelopmentBuild: development));
        }

        public World world { get; }

        public InMemoryRemoteConfig remote { get; }

        public string scene => world.scenes.activeScene.path;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                world.input.BeginFrame();
                world.Step(Frame);
            }
        }

        /// <summary>Frames from now until the main scene is active.</summary>
        public int FramesToMainScene(int max = 600)
        {
            // Returns the number of steps taken, which is 0 if the main scene is already active.
            for (int i = 0; i < max; i++)
            {
                if (scene == AssetPaths.Scenes.Main)
                {
                    return i;
                }
                Step();
            }
            Assert.Fail("the main scene was not reached");
            // Assert.Fail throws, so this line only gives the method the return value it must
            // have.
            return -1;
        }

        /// <summary>Completes the service's waiting operations on a worker thread, as the real one does.</summary>
        public void CompleteServiceWork()
        {
            // The callbacks run off the frame thread, but Join waits for them, so the work is done
            // before the next step and the frame counts stay repeatable.
            var worker = new Thread(() => remote.RunPending());
            worker.Start();
            worker.Join();
        }
    }

    /// <summary>
    /// The last value is the speed the run must start with: 70 when the fetch brings it, and the
    /// default 54 when the fetch fails or the dependencies are unavailable.
    /// </summary>
    public static TheoryData<string, Action<InMemoryRemoteConfig>, double> Outcomes => new()
    {
        { "fetched", r => r.SetRemoteValue("game_speed", 70.0), 70 },
        { "fetch failed", r => r.FetchFails = true, 54 },
        { "dependencies unavailable", r => r.DependencyStatus = DependencyStatus.Unavailable, 54 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_main_scene_loads_about_a_second_after_the_service_answers(string outcome, Action<InMemoryRemoteConfig> setUp, double speed)
    {
        // With CompleteImmediately off, the service's operations wait until CompleteServiceWork,
        // so the 30 steps below must leave the launch scene in place.
        var rig = new BootRig("1.2.0", r =>
        {
            r.CompleteImmediately = false;
            setUp(r);
        });
        Assert.Equal(LaunchScene.NAME, rig.scene);
        Assert.Equal("1.2.0", Config.APP_VERSION);
        rig.Step(30);
        Assert.Equal(LaunchScene.NAME, rig.scene);
        Assert.Equal(60, rig.world.time.targetFrameRate);

        rig.CompleteServiceWork();
        int frames = rig.FramesToMainScene();
        // One second is 60 steps, so the scene must come after about 60 to 63 of them, counted
        // from the service's answer and not from the launch.
        Assert.InRange(frames * Frame, 1f, 1f + (3 * Frame));
        Assert.Equal(0, rig.remote.PendingCount);

        Assert.Equal(speed, rig.remote.GetValue("game_speed").DoubleValue);
        Assert.False(rig.remote.GetValue("banner_ad_enable").BooleanValue, outcome);
        Assert.False(rig.remote.GetValue("interstitial_ad_enable").BooleanValue);
        Assert.False(rig.remote.GetValue("rewarded_ad_enable").BooleanValue);
        Assert.Equal(30, rig.remote.GetValue("lobby_idle_time").DoubleValue);
        // The object is still found after the change of scene, so it must outlive the launch
        // scene.
        Assert.NotNull(rig.world.Find("BootManager"));

        // The lobby's start button begins the run, at the configured speed.
        var gm = rig.world.FindObjectOfType<GameManager>()!;
        // The wait is bounded: if the lobby never gets ready, the test goes on and fails at a
        // later check instead of hanging.
        for (int i = 0; i < 120 && !gm.isStartGameReady; i++)
        {
            rig.Step();
        }
        rig.world.FindObjectOfType<Corvalune.Ui.UIManager>()!.startGame();
        for (int i = 0; i < 120 && !gm.didStartGame; i++)
        {
            rig.Step();
        }
        Assert.Equal((float)speed, gm.currGameSpeed);
    }

    /// <summary>
    /// Only the first two parts of the version count against 1.2.0: 1.3.0 and 2.0.0 ask for an
    /// update, 1.2.9 does not. Text that is no version gives false, and so does null, where no
    /// remote value is set and the default is the host's own version.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", true)]
    [InlineData("2.0.0", true)]
    [InlineData("1.2.9", false)]
    [InlineData("1.2.0", false)]
    [InlineData("1.1.5", false)]
    [InlineData("0.9", false)]
    [InlineData("latest", false)]
    [InlineData(null, false)]
    public void A_newer_major_or_minor_version_asks_for_an_update(string? latest, bool update)
    {
        var rig = new BootRig("1.2.0", r =>
        {
            if (latest is not null)
            {
                r.SetRemoteValue("latest_app_version", latest);
            }
        });
        rig.Step();
        Assert.Equal(update, Config.SHOULD_UPDATE_NEW_APP_VER);
        // Whatever the flag says, the boot must still reach the main scene.
        rig.FramesToMainScene();
    }

    [Fact]
    public void The_fifteen_defaults_are_registered()
    {
        var rig = new BootRig("1.2.0", r => r.FetchFails = true);
        rig.Step();
        // The keys are read by reflection from the fields of RemoteConfigs, so a key added there
        // fails this test until it has a default and the count is raised.
        var keys = typeof(RemoteConfigs).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(15, keys.Count);
        Assert.Equal(keys.Order(), RemoteConfigDefaults.Build("1.2.0").Keys.Order());
        // The fetch fails here, so each value must come from the registered defaults.
        Assert.All(keys, k => Assert.Equal(ValueSource.Default, rig.remote.GetValue(k).Source));

        Assert.Equal("1.2.0", rig.remote.GetValue("latest_app_version").StringValue);
        Assert.Equal(54, rig.remote.GetValue("game_speed").DoubleValue);
        Assert.Equal("", rig.remote.GetValue("banner_ad_data").StringValue);
        Assert.Equal(
            "{\"name\":\"dart_rate\",\"data\":[{\"rate\":0.55,\"item\":\"BridgeCoin\",\"num\":10},{\"rate\":0.3,\"item\":\"BridgeCoin\",\"num\":20},{\"rate\":0.1,\"item\":\"BridgeCoin\",\"num\":50},{\"rate\":0.05,\"item\":\"BridgeLife\",\"num\":1}]}",
            rig.remote.GetValue("dart_rate_data").StringValue);
        using var store = JsonDocument.Parse(rig.remote.GetValue("app_store_url").StringValue);
        var url = new Uri(store.RootElement.GetProperty("android").GetString()!);
        Assert.Equal("https", url.Scheme);
        Assert.False(rig.remote.DeveloperMode);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("https://example.com/a?b=1&c=<2>+'3'")]
    [InlineData("https://example.com/\"quoted\"\\path/\u00e9t\u00e9/\U0001F680")]
    [InlineData("")]
    public void The_store_page_document_reads_as_the_serializer_wrote_it(string url)
    {
        // The same text as the game always wrote: escaping must not drift.
        Assert.Equal(JsonSerializer.Serialize(new Dictionary<string, string> { ["android"] = url }), RemoteConfigDefaults.AppStoreUrlDocument(url));
    }

    [Fact]
    public void A_development_build_turns_on_developer_mode()
    {
        var rig = new BootRig("1.2.0", _ => { }, development: true);
        rig.Step();
        Assert.True(rig.remote.DeveloperMode);
    }

    [Fact]
    public void Without_a_host_version_the_program_version_is_used()
    {
        // BootRig always takes a host version, so this test builds its world by hand to leave it
        // null.
        var world = new World();
        world.MakeCurrent();
        BootManager.hostAppVersion = null;
        GameApp.Configure(world, TestServices.Create());
        Assert.Equal(Corvalune.Analytics.NativeAppVersion.GetVersionName(), Config.APP_VERSION);
    }
}
