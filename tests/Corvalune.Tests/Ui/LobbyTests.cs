/*
 * Checks the lobby: its counters and notices, starting a run, locked planets, the shops, the
 * settings drawer and the update screen. Each rig test seeds the save store or remote settings
 * through the rig's callbacks, brings the lobby up, then clicks or presses and reads the UI and
 * the store. Seeding has to come first, because the lobby takes its starting state from those
 * values. IconOf serves the tests that compare a switch's icon with the loaded sprite.
 */
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class LobbyTests
{
    /// <summary>
    /// Null stands for a key that was never written, which must look the same as a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1250, true)]
    public void The_best_score_box_shows_only_a_best_above_0(int? best, bool shown)
    {
        using var rig = OverlayDriver.Rig(s =>
        {
            if (best is { } b)
            {
                s.SetInt("bestScore", b);
            }
        });
        rig.ReachLobbyScreen();
        Assert.Equal(shown, rig.ui.gameTitleBestScorePanel!.activeSelf);
        // The text is filled even while the box is hidden, so an absent best still reads 0.
        Assert.Equal((best ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.ui.gameTitleBestScoreText!.text);
    }

    [Fact]
    public void The_lobby_says_why_progress_cannot_be_saved_in_place_of_its_subtitle_while_it_cannot()
    {
        var store = new SaveProblemStore { problem = "the data folder or progress.db is read-only" };
        // The wrapper goes around the rig's store, so the test can change the reported problem
        // while the lobby is open.
        using var rig = OverlayDriver.Rig(wrapStore: store.Over);
        rig.ReachLobbyScreen();
        var lobby = rig.ui.gameTitleUI!.transform;
        var notice = lobby.Find("SaveProblemNotice")!.gameObject;
        var subtitle = lobby.Find("Subtitle")!.gameObject;

        Assert.True(notice.activeInHierarchy);
        // Notice and subtitle share one place, so exactly one of them may be active at a time.
        Assert.False(subtitle.activeSelf);
        Assert.Equal("Progress cannot be saved: the data folder or progress.db is read-only", notice.transform.Find("Text")!.gameObject.GetComponent<UiText>()!.text);

        store.problem = null;
        // One frame is enough for the swap, so the lobby must look at the problem again while it
        // is shown and not just when it opens.
        rig.Step();
        Assert.False(notice.activeSelf);
        Assert.True(subtitle.activeSelf);
    }

    /// <summary>
    /// On means exactly 1. A stored 2 reads as off and is left as 2, while an absent key is on and
    /// gets written as 1.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_vibration_switch_reads_its_key_and_writes_1_when_absent(int? stored, bool on)
    {
        using var rig = OverlayDriver.Rig(s =>
        {
            if (stored is { } v)
            {
                s.SetInt("IS_VIBRATION_ON", v);
            }
        });
        rig.Step();
        Assert.Equal(on, rig.ui.isVibrationOn);
        // The fallback of -1 tells a key that was really written from one that is still missing.
        Assert.Equal(stored ?? 1, rig.store.GetInt("IS_VIBRATION_ON", -1));
        // The vibration code asks through this delegate, so it has to agree with the switch on the
        // screen.
        Assert.Equal(on, Vibration.isVibrationOn!());
        var icon = rig.ui.vibrationButton!.transform.Find("Icon")!.gameObject.GetComponent<UiImage>()!;
        // Comparing by reference works because loading the same path again hands back the same
        // sprite.
        Assert.Same(rig.world.assets.Load<Sprite>(on ? AssetPaths.Ui.SettingsVibration : AssetPaths.Ui.SettingsVibrationClose), icon.sprite);
    }

    [Fact]
    public void Start_up_shows_the_cover_then_the_lobby_with_counters_version_and_plus_marks()
    {
        using var rig = OverlayDriver.Rig(s =>
        {
            s.SetInt("PLAYER_NUM_COIN", 120);
            s.SetInt("PLAYER_NUM_LIFE", 2);
        });
        // One frame only: the cover is still up, but the counters and the version are already
        // filled beneath it.
        rig.Step();
        Assert.True(rig.ui.launchScreen!.activeSelf);
        Assert.False(rig.ui.newAppVerScreen!.activeSelf);
        Assert.False(rig.ui.gamePlayUI!.activeSelf);
        Assert.False(rig.ui.skillPanel!.activeSelf);
        Assert.Equal(("120", "2"), (rig.ui.coinText!.text, rig.ui.lifeText!.text));
        Assert.Equal("V1.0.0(" + Corvalune.Analytics.NativeAppVersion.GetVersionCode() + ")", rig.ui.versionText!.text);

        rig.ReachLobbyScreen();
        Assert.True(rig.ui.buyCoinPlus!.activeSelf && rig.ui.buyLifePlus!.activeSelf);
        Assert.False(rig.gm.didStartGame);
    }

    [Fact]
    public void The_start_button_starts_on_the_press_not_the_release()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        var at = rig.CentreOf(rig.ui.startButton!);
        // Just the press is sent here. The checks that follow run with the pointer still down, so
        // a start on release would fail them.
        rig.Pointer(at, true);
        Assert.False(rig.ui.isLobbyShown);
        Assert.True(rig.ui.isGamePlayShown);
        Assert.False(rig.ui.buyCoinPlus!.activeSelf || rig.ui.buyLifePlus!.activeSelf);
        Assert.Equal(1, rig.Sounds("btn_start1"));
        // The release comes after the lobby has gone and must not disturb the run that is
        // starting.
        rig.Pointer(at, false);
        rig.ReachRun();
        // The press on the button never steered the avatar.
        Assert.Equal(0f, Corvalune.Player.PlayerController.instance!.transform.localPosition.X, 3);
    }

    [Fact]
    public void Enter_starts_a_run_from_the_lobby()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        rig.Press(KeyCode.Return);
        Assert.True(rig.ui.isGamePlayShown);
        rig.ReachRun();
    }

    /// <summary>
    /// A free_ads lock shows its video when one is loaded and an alert when none is. Another kind
    /// of lock does neither, even with a video ready.
    /// </summary>
    [Theory]
    [InlineData("free_ads", true, false, true)]
    [InlineData("free_ads", false, true, false)]
    [InlineData("compare_eq_int", true, false, false)]
    public void A_locked_planet_plays_its_video_tells_there_is_none_or_does_nothing(string unlockType, bool loaded, bool alert, bool shown)
    {
        using var rig = OverlayDriver.Rig(remote: Ads.AdRemote.EnableAll);
        if (loaded)
        {
            rig.LoadAds();
        }
        rig.ReachLobbyScreen();
        // The lock is set by hand once the lobby is up, so the test does not depend on which
        // planets are locked.
        rig.ui.canStartGame = false;
        rig.ui.unlockType = unlockType;
        rig.ui.unlockAdUnit = MobileAdType.REWARDED_AD_UNLOCK_THEME;
        rig.Click(rig.ui.startButton!);
        Assert.True(rig.ui.isLobbyShown);
        Assert.False(rig.gm.didStartGame);
        // Counting the shows also catches a video that is played twice for one click.
        Assert.Equal(shown ? 1 : 0, rig.AdShows(MobileAdType.REWARDED_AD_UNLOCK_THEME));
        Assert.Equal(alert, rig.ui.isAlertShown);
        Assert.Equal(alert ? MessageData.NO_REWARED_AD : "", rig.ui.alertText!.text);
    }

    /// <summary>
    /// The first two rows wrap around a list of six planets, 0 to 5, and must change if the number
    /// of planets does; the other two are plain steps.
    /// </summary>
    [Theory]
    [InlineData(0, "SelectPlanetLeftButton", 5)]
    [InlineData(5, "SelectPlanetRightButton", 0)]
    [InlineData(2, "SelectPlanetLeftButton", 1)]
    [InlineData(2, "SelectPlanetRightButton", 3)]
    public void The_planet_arrows_wrap_and_store_the_choice_at_once(int from, string arrow, int to)
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("INIT_PLANET", from));
        rig.ReachLobbyScreen();
        var button = arrow == "SelectPlanetLeftButton" ? rig.ui.selectPlanetLeftButton! : rig.ui.selectPlanetRightButton!;
        rig.Click(button);
        Assert.Equal(to, GameManager.initPlanet);
        // Read straight after the click, so the choice is saved without waiting for a run to
        // start.
        Assert.Equal(to, rig.store.GetInt("INIT_PLANET", -1));
        Assert.Equal(1, rig.Sounds("btn_select"));
    }

    [Fact]
    public void Shops_open_from_the_lobby_and_close_back_to_it()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        rig.Click(rig.ui.shopButton!);
        Assert.True(rig.ui.fullShopPanel!.activeSelf);
        // False here means that both are gone: the lobby and the coin counter's plus mark.
        Assert.False(rig.ui.isLobbyShown || rig.ui.buyCoinPlus!.activeSelf);
        Assert.Equal(1, OverlayDriver.Count("shop_main"));
        // Without plus marks the counters do not open the top shop.
        rig.Click(rig.ui.coinPanel!);
        Assert.False(rig.ui.topShopPanel!.activeSelf);
        Assert.Equal(0, OverlayDriver.Count("shop_coin"));

        // Closing has to restore the plus marks too, since the counters open the top shop through
        // them.
        rig.Click(rig.ui.fullShop!.closeButton!);
        Assert.True(rig.ui.isLobbyShown && rig.ui.buyCoinPlus.activeSelf && rig.ui.buyLifePlus!.activeSelf);
        Assert.False(rig.ui.fullShopPanel.activeSelf);
        Assert.Equal(1, rig.Sounds("btn_back1"));

        rig.Click(rig.ui.lifePanel!);
        Assert.True(rig.ui.topShopPanel.activeSelf);
        Assert.False(rig.ui.isLobbyShown);
        // Unlike the full shop, the top shop leaves the life counter's plus mark showing.
        Assert.True(rig.ui.buyLifePlus.activeSelf);
        Assert.Equal(1, OverlayDriver.Count("shop_life"));

        // Closed by a direct call, which puts the lobby back so that the skin button can be
        // clicked.
        rig.ui.closeShopPanel();
        rig.Click(rig.ui.skinButton!);
        Assert.True(rig.ui.skinShopPanel!.activeSelf);
        Assert.Equal(1, OverlayDriver.Count("skin_main"));
        rig.Press(KeyCode.Escape);
        Assert.True(rig.ui.isLobbyShown);
        Assert.False(rig.ui.skinShopPanel.activeSelf);
    }

    // A full-screen advertisement suspends the world: Esc and Enter under it neither close
    // the shop nor start a run, and the lobby's idle clock stands still.
    [Fact]
    public void Under_a_full_screen_overlay_the_lobby_hears_no_key_and_its_idle_clock_stands_still()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        rig.Click(rig.ui.lifePanel!);
        Assert.True(rig.ui.topShopPanel!.activeSelf);
        // An empty object is enough to act as the advertisement, since it serves just as the owner
        // of the suspension.
        var overlay = new SceneObject("FullScreenAd", rig.world);
        rig.world.Suspend(overlay);
        // Read after the world is suspended, so the later comparison can ask for exact equality.
        float idle = rig.gm.idleTime;

        rig.Press(KeyCode.Escape);
        rig.Press(KeyCode.Return);
        // Pointer clicks are sent as well as keys, and the 120 frames that follow would show any
        // idle time leaking in.
        rig.Click(rig.ui.lifePanel!);
        rig.Step(120);
        Assert.True(rig.ui.topShopPanel.activeSelf);
        Assert.False(rig.gm.didStartGame);
        Assert.Equal(idle, rig.gm.idleTime);

        // Resumed with the same object that suspended it. The next key is then heard, and the
        // clock moves on within that same press.
        rig.world.Resume(overlay);
        rig.Press(KeyCode.Escape);
        Assert.False(rig.ui.topShopPanel.activeSelf);
        Assert.True(rig.gm.idleTime > idle);
    }

    [Fact]
    public void The_settings_drawer_opens_and_closes_and_its_switches_keep_their_icons_in_step()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        var drawer = rig.ui.SettingsArea!.GetComponent<Animator>()!;
        rig.Click(rig.ui.settingsButton!);
        Assert.True(rig.ui.isSettingsOn);
        // The state changes with the click itself; the 20 frames after it let the drawer unfold
        // before its buttons are clicked.
        Assert.Equal(UiAnimations.SettingsOpen, drawer.GetCurrentStateName());
        rig.Step(20);

        rig.Click(rig.ui.vibrationButton!);
        Assert.False(rig.ui.isVibrationOn);
        // The key was absent and so counted as on, which is why the first click stores 0.
        Assert.Equal(0, rig.store.GetInt("IS_VIBRATION_ON", -1));
        Assert.Same(rig.world.assets.Load<Sprite>(AssetPaths.Ui.SettingsVibrationClose), IconOf(rig.ui.vibrationButton!).sprite);

        // The starting state is read and not assumed, so the check holds whichever way the sound
        // begins.
        bool wasOn = rig.sound.isHeard;
        rig.Click(rig.ui.soundButton!);
        Assert.Equal(!wasOn, rig.sound.isHeard);
        Assert.Same(rig.world.assets.Load<Sprite>(wasOn ? AssetPaths.Ui.SettingsSoundClose : AssetPaths.Ui.SettingsSound), IconOf(rig.ui.soundButton!).sprite);

        rig.Click(rig.ui.settingsButton!);
        Assert.False(rig.ui.isSettingsOn);
        Assert.Equal(UiAnimations.SettingsClose, drawer.GetCurrentStateName());
        rig.Step(20);
        // Folded away, its buttons take no presses.
        Assert.Equal(0f, rig.ui.SettingsArea.transform.localScale.Y, 3);
    }

    [Fact]
    public void The_sound_button_shows_what_is_heard_brings_the_music_back_and_the_choice_outlives_a_relaunch()
    {
        // Holds the stored choice for the next simulated launch; null means that the player has
        // not chosen yet.
        int? choice = null;
        // Each call is one launch with a fresh rig. The starting state is checked every time, but
        // the button is tried just on the first launch, while choice is null.
        void Lobby(bool heard, bool effects, string because)
        {
            using var rig = OverlayDriver.Rig(s =>
            {
                if (choice is { } c)
                {
                    s.SetInt(UserData.SOUND_CHOICE, c);
                }
            });
            rig.ReachLobbyScreen();
            var music = rig.sound.bgmSource!;
            Assert.True(heard == music.isPlaying, because);
            Assert.True(effects == rig.sound.isSoundOn, because);
            // The sprites are compared inside Assert.True so that a failure names the launch it
            // belongs to.
            Assert.True(ReferenceEquals(rig.world.assets.Load<Sprite>(heard ? AssetPaths.Ui.SettingsSound : AssetPaths.Ui.SettingsSoundClose), IconOf(rig.ui.soundButton!).sprite), because);
            if (choice is not null)
            {
                return;
            }

            rig.Click(rig.ui.settingsButton!);
            rig.Step(20);
            rig.Click(rig.ui.soundButton!);
            // One click silences music and effects together, although the effects were already off
            // on a first launch.
            Assert.False(music.isPlaying || rig.sound.isSoundOn);
            Assert.Same(rig.world.assets.Load<Sprite>(AssetPaths.Ui.SettingsSoundClose), IconOf(rig.ui.soundButton!).sprite);
            Assert.Equal(0, rig.store.GetInt(UserData.SOUND_CHOICE, -1));

            rig.Click(rig.ui.soundButton!);
            // Switching back on also turns on the effects, so the result differs from the first
            // launch, where just the music played.
            Assert.True(music.isPlaying && rig.sound.isSoundOn);
            Assert.Same(rig.world.assets.Load<Sprite>(AssetPaths.Ui.SettingsSound), IconOf(rig.ui.soundButton!).sprite);
            Assert.Equal(1, rig.store.GetInt(UserData.SOUND_CHOICE, -1));
            Assert.Equal(1, rig.store.GetInt(SoundManager.IS_SOUND_ON, -1));
        }

        // A first launch: the music plays (so the button says on) and the effects are off.
        Lobby(heard: true, effects: false, "first launch");
        // The relaunch is simulated by writing this value into the new rig's store before it
        // loads.
        choice = 1;
        Lobby(heard: true, effects: true, "relaunch after choosing on");
        choice = 0;
        Lobby(heard: false, effects: false, "relaunch after choosing off");
    }

    [Fact]
    public void The_update_screen_covers_the_lobby_and_its_button_opens_the_store_page()
    {
        var opened = new List<string>();
        {
            // The flag and the link handler are set before loading, so the screen is up from the
            // start and the address goes to the list and not to a browser.
            using var rig = OverlayDriver.Rig(
                remote: r => r.SetRemoteValue("app_store_url", "{\"android\":\"https://example.com/app\"}"),
                beforeLoad: () =>
                {
                    Config.SHOULD_UPDATE_NEW_APP_VER = true;
                    UIManager.openUrl = opened.Add;
                });
            rig.ReachLobbyScreen();
            Assert.True(rig.ui.newAppVerScreen!.activeSelf);
            // The start button is still there underneath, but the update screen has to take the
            // click.
            rig.Click(rig.ui.startButton!);
            Assert.False(rig.gm.didStartGame);
            rig.Click(rig.ui.appUpdateButton!);
            Assert.Equal(new[] { "https://example.com/app" }, opened);
            Assert.Equal(1, OverlayDriver.Count("app_force_update_click"));
        }
    }

    /// <summary>
    /// The address is read from the android entry and has to be a string with an http or https
    /// scheme. A file or javascript address, a number, another platform's entry or text that is not
    /// JSON gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("{\"android\":\"https://example.com/a\"}", "https://example.com/a")]
    [InlineData("{\"android\":\"http://example.com/a\"}", "http://example.com/a")]
    [InlineData("{\"android\":\"file:///etc/passwd\"}", null)]
    [InlineData("{\"android\":\"javascript:alert(1)\"}", null)]
    [InlineData("{\"ios\":\"https://example.com/a\"}", null)]
    [InlineData("{\"android\":5}", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void Only_web_addresses_leave_for_the_store_page(string document, string? url)
        => Assert.Equal(url, UIManager.storeUrl(document));

    /// <summary>
    /// Needs a direct child named Icon with an image on it; a button without one makes the calling
    /// test throw.
    /// </summary>
    private static UiImage IconOf(UiButton button) => button.transform.Find("Icon")!.gameObject.GetComponent<UiImage>()!;
}
