/*
 * Checks what the session holds once the main scene has started: the settings read from the store,
 * the remote start speed, the stored app version and the order in which a run begins. Each test
 * builds a MainSceneRig, whose constructor fills the store and remote config and then loads the
 * scene, so starting values must be passed as constructor arguments. The test then steps to the
 * lobby or the run and reads the static GameManager fields, the live manager and the screen. The
 * last test goes the other way and clears a scene that is already standing.
 */
using Corvalune.Session;

namespace Corvalune.Tests.Session;

public class GameManagerStartupTests
{
    [Fact]
    public void A_fresh_install_starts_on_the_defaults()
    {
        // autoStart sets GameManager.IS_RETRY before the scene loads, so ReachRun gets to a run
        // without a press of start.
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var gm = rig.gm;

        Assert.Equal((0, 1, 1), (GameManager.initPlanet, GameManager.initLevel, GameManager.initAvatarIndex));
        Assert.Equal((0, 0), (gm.coin, gm.numLife));
        Assert.True(gm.haveAds);
        Assert.True(rig.screen.shownAds);
        Assert.False(gm.havePattern);
        Assert.Equal(gm.planetList[0], gm.currPlanetName);
        Assert.Equal(
            ("UFO_V2", "Battery_V2", "Tail_Default", "Road_Default"),
            (gm.currAvatarSkinName, gm.currItemSkinName, gm.currTailSkinName, gm.currRoadSkinName));
        Assert.Equal(1, gm.currRoad);
        Assert.NotNull(rig.world.Find("/PlayerContainer/Player"));
        Assert.NotNull(rig.world.Find("Road1/RoadPath"));
        Assert.Equal(54f, gm.currGameSpeed);
        Assert.Equal(54f, rig.follower.speed);
        Assert.Equal("ROAD 1", rig.screen.shownRoadTitle);

        // The rig clears the record before loading, so this is the complete, ordered list up to
        // the start of the run. An extra event, or the same five in another order, fails here.
        Assert.Equal(
            new[]
            {
                "theme_" + gm.planetList[0].ToLowerInvariant(), "skin_player_UFO_V2_play", "skin_object_Battery_V2_play",
                "skin_tail_Tail_Default_play", "skin_road_Road_Default_play",
            },
            RecordedEvents.All.Select(e => e.name));
        Assert.Equal("1.0.0", rig.store.GetString(UserData.CURR_APP_VER));
    }

    [Fact]
    public void Stored_choices_are_read_at_start()
    {
        using var rig = new MainSceneRig(prefs: s =>
        {
            s.SetInt("INIT_PLANET", 1);
            s.SetInt("INIT_LEVEL", 4);
            s.SetInt("INIT_AVATAR_INDEX", 3);
            s.SetInt("PLAYER_NUM_COIN", 120);
            s.SetInt("PLAYER_NUM_LIFE", 2);
            s.SetInt("HAVE_ADS", 0);
            s.SetString("PLAYER_CURR_SKIN_NAME", "UFO_V3");
        });
        rig.ReachLobby();
        var gm = rig.gm;
        Assert.Equal((120, 2, false, false), (gm.coin, gm.numLife, gm.haveAds, rig.screen.shownAds));
        // The two stored numbers count differently: INIT_PLANET is a zero-based index, so 1 gives
        // planetList[1], while INIT_LEVEL is the road number itself, so 4 gives Road4.
        Assert.Equal((gm.planetList[1], 4, "UFO_V3"), (gm.currPlanetName, gm.currRoad, gm.currAvatarSkinName));
        Assert.NotNull(rig.world.Find("Road4/RoadPath"));
        Assert.Equal(3, rig.world.Find("/PlayerContainer/Player")!.GetComponent<Corvalune.Player.PlayerController>()!.currAvatarIndex);
    }

    [Fact]
    public void A_stored_planet_outside_the_list_falls_back_to_the_first()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("INIT_PLANET", 99));
        rig.ReachLobby();
        // The static index itself is brought back to 0, so later readers of initPlanet do not meet
        // 99.
        Assert.Equal(0, GameManager.initPlanet);
        Assert.Equal(rig.gm.planetList[0], rig.gm.currPlanetName);
    }

    [Theory]
    [InlineData("1.0.3", "1.0.3", "1.0.3", false)]
    [InlineData("1.0.9", "1.1.0", "1.1.0", true)]
    [InlineData("1.0.3", "1.0.3.1", "1.0.3.1", true)]
    [InlineData("1.2.0", "1.1.0", "1.2.0", false)]
    [InlineData(null, "1.1.0", "1.1.0", false)]
    [InlineData("not a version", "1.1.0", "1.1.0", false)]
    [InlineData("1.0.3", "", "1.0.3", false)]
    public void The_running_version_is_compared_with_the_stored_one(string? stored, string running, string storedAfter, bool logsUpdate)
    {
        using var rig = new MainSceneRig(
            prefs: s =>
            {
                // A null row leaves the key unset, which is the fresh install case.
                if (stored is not null)
                {
                    s.SetString(UserData.CURR_APP_VER, stored);
                }
            },
            appVersion: running);
        rig.Step();

        Assert.Equal(storedAfter, rig.store.GetString(UserData.CURR_APP_VER));
        var updates = RecordedEvents.All.Where(e => e.name == "app_update_complete").ToList();
        if (!logsUpdate)
        {
            Assert.Empty(updates);
            return;
        }
        var e = Assert.Single(updates);
        // Names and values are parallel arrays with the running version first: the second row
        // gives 1.1.0, then 1.0.9.
        Assert.Equal(new[] { "curr_app_ver", "prev_app_ver" }, e.parameterNames);
        Assert.Equal(new[] { running, stored! }, e.parameterValues);
    }

    [Fact]
    public void startGame_before_the_first_road_stands_waits_for_the_nudge()
    {
        using var rig = new MainSceneRig();
        // Called before a single frame has run, so the request has to be held until the road and
        // avatar are there.
        rig.gm.startGame();
        int readyFrame = -1;
        int startFrame = -1;
        var speeds = new List<float>();
        for (int frame = 0; frame < 90 && startFrame < 0; frame++)
        {
            rig.Step();
            // One sample per frame, taken after the step, so speeds[n] is the speed at the end of
            // frame n.
            speeds.Add(rig.follower.speed);
            if (readyFrame < 0 && rig.gm.isStartGameReady)
            {
                readyFrame = frame;
            }
            if (rig.gm.didStartGame)
            {
                startFrame = frame;
                Assert.True(readyFrame >= 0, "the run started before the avatar stood on the road");
            }
        }
        // At 1/60 s a frame, 0.4 to 0.5 s means a zero-based frame index of about 24 to 30.
        Assert.InRange(readyFrame * MainSceneRig.Frame, 0.4f, 0.5f);
        // This also catches a run that never began: startFrame would still be -1 and the
        // difference negative.
        Assert.InRange(startFrame - readyFrame, 0, 1);
        Assert.Contains(0.1f, speeds);
        // The follower creeps at 0.1, stands still on the ready frame and then runs at 54. As the
        // last sample is the start frame's, a 0 here means that the start came one frame after
        // ready.
        Assert.Equal(0f, speeds[readyFrame]);
        Assert.Equal(54f, rig.follower.speed);
        Assert.True(rig.gm.isPlaying);
    }

    /// <summary>
    /// A production build gets 54 from the remote defaults. A development build reads GAME_SPEED
    /// from the store and gets 50 when the key is absent.
    /// </summary>
    [Theory]
    [InlineData(false, null, 54f)]
    [InlineData(true, null, 50f)]
    [InlineData(true, 70f, 70f)]
    public void The_start_speed_comes_from_remote_config_in_production_and_from_the_store_otherwise(bool development, float? stored, float expected)
    {
        using var rig = new MainSceneRig(
            prefs: s =>
            {
                if (stored is { } v)
                {
                    s.SetFloat("GAME_SPEED", v);
                }
            },
            autoStart: true,
            development: development);
        rig.ReachRun();
        Assert.Equal(expected, rig.gm.currGameSpeed);
        Assert.Equal(expected, rig.screen.shownSpeed);
    }

    /// <summary>
    /// The accepted range is 20 to 200 with both ends included: 19.9 and 200.5 fall back to 54, 20
    /// and 200 are used as they are.
    /// </summary>
    [Theory]
    [InlineData("0", 54f)]
    [InlineData("-54", 54f)]
    [InlineData("NaN", 54f)]
    [InlineData("-Infinity", 54f)]
    [InlineData("1e9", 54f)]
    [InlineData("19.9", 54f)]
    [InlineData("200.5", 54f)]
    [InlineData("20", 20f)]
    [InlineData("75.5", 75.5f)]
    [InlineData("200", 200f)]
    public void A_remote_start_speed_that_cannot_play_is_the_default_with_one_logged_line(string remote, float expected)
    {
        using var rig = new MainSceneRig(remote: r => r.SetRemoteValue("game_speed", remote), autoStart: true);
        rig.ReachRun();
        Assert.Equal((expected, expected), (rig.gm.currGameSpeed, rig.follower.speed));
        var lines = rig.logLines.Where(l => l.Contains("game_speed", StringComparison.Ordinal));
        // No accepted row uses 54, so an expected 54 identifies the fallback rows. Keep it that
        // way when adding rows.
        if (expected == 54f)
        {
            Assert.Single(lines);
        }
        else
        {
            Assert.Empty(lines);
        }
    }

    [Fact]
    public void clearGame_removes_the_avatar_and_every_row()
    {
        using var rig = new MainSceneRig();
        rig.ReachLobby();
        // Makes sure there are rows to remove, otherwise the count of 0 below would prove nothing.
        Assert.True(rig.items.itemPath!.transform.childCount > 0);
        rig.gm.clearGame();
        // Read without a step in between, so clearGame must take the avatar and the rows out of
        // the scene before it returns.
        Assert.Null(rig.world.Find("/PlayerContainer/Player"));
        Assert.Equal(0, rig.items.itemPath!.transform.childCount);
    }
}
