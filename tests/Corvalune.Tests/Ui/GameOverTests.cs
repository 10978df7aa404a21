/*
 * Plays runs to their end and checks the game-over screen: the score panel, the two ways to
 * revive, and the retry and home buttons with their interstitials. A typical test prepares stored
 * lives or coins, starts a run, kills the avatar and then clicks. Retry and home reload the scene,
 * so the overlay must be read from the rig again afterwards. IS_RETRY and the counters that decide
 * about interstitials are static, which lets them survive the reload and also makes the tests set
 * or clear them by hand.
 */
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Tests.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class GameOverTests
{
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(3, true, true)]
    public void The_first_death_offers_a_revive_with_the_life_label_by_the_lives_left(int lives, bool label, bool videoReady)
    {
        // Advertisements are enabled in every case, so the video offer depends only on whether one
        // has been loaded.
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_LIFE", lives), remote: Ads.AdRemote.EnableAll);
        if (videoReady)
        {
            rig.LoadAds();
        }
        rig.StartRun();
        rig.Die();
        Assert.True(rig.ui.isRevivePanelShown);
        Assert.Equal(label, rig.ui.isUseLifeLabelShown);
        // The video offer shows only when a video is ready.
        Assert.Equal(videoReady, rig.ui.isRewardAdsButtonShown);
    }

    /// <summary>
    /// The run scores 4. Against a stored best of 50 that changes nothing, while against 2 it
    /// becomes the best and lights the new-best mark.
    /// </summary>
    [Theory]
    [InlineData(50, "50", false)]
    [InlineData(2, "4", true)]
    public void The_panel_shows_the_runs_score_the_best_and_the_coins_it_earned(int storedBest, string best, bool newBest)
    {
        using var rig = OverlayDriver.Rig(s =>
        {
            s.SetInt("PLAYER_NUM_COIN", 40);
            s.SetInt("bestScore", storedBest);
        });
        rig.StartRun();
        var player = PlayerController.instance!;
        for (int i = 0; i < 4; i++)
        {
            player.GainScore(withCombo: false, withAnim: false);
        }
        player.GainCoin(1);
        player.GainCoin(1);
        rig.Die();
        // The coin text counts this run's two coins and not the total, which began at 40.
        Assert.Equal(("4", best, "+2"), (rig.ui.gameOverScoreText!.text, rig.ui.gameOverBestText!.text, rig.ui.gameOverCoinText!.text));
        Assert.Equal(newBest, rig.ui.gameOverNewBest!.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_life_offer_looks_disabled_exactly_when_there_is_no_life_to_spend(int lives, bool disabled)
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_LIFE", lives));
        rig.StartRun();
        rig.Die();
        var look = rig.ui.reviveLifeButton!.GetComponent<UiDisabledLook>()!;
        Assert.Equal(disabled, look.looksDisabled);
        var image = rig.ui.reviveLifeButton.GetComponent<UiImage>()!;
        // Besides the flag, the image must really be drawn partly transparent.
        Assert.Equal(disabled, image.color.a < 1f);
        // The keyboard's focus passes over an offer that would do nothing.
        Assert.Equal(!disabled, rig.ui.reviveLifeButton.focusable);
    }

    [Fact]
    public void Reviving_with_a_life_spends_it_and_a_second_death_hides_the_offer()
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_LIFE", 2));
        rig.StartRun();
        rig.Die();
        rig.Click(rig.ui.reviveLifeButton!);
        rig.Step();
        Assert.False(rig.ui.isGameOverShown);
        // The life is taken from the running value and from the store in the same go, 2 to 1 in
        // both.
        Assert.Equal((1, 1), (rig.gm.numLife, rig.store.GetInt("PLAYER_NUM_LIFE", -1)));
        Assert.Equal("1", rig.ui.lifeText!.text);
        Assert.True(rig.gm.didRevive && rig.gm.isPlaying);
        Assert.Equal(1, OverlayDriver.Count("gameplay_revive_life"));

        // Lets the count-in after the revive run out and another 3.5 s pass before the avatar dies
        // again.
        rig.Step((int)((GameManager.COUNT_IN_SECONDS + 3.5f) * 60));
        rig.Die();
        Assert.True(rig.ui.isGameOverShown);
        Assert.False(rig.ui.isRevivePanelShown);
    }

    [Fact]
    public void With_no_lives_the_life_button_only_clicks()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Die();
        // Starting the run may already have clicked, so only the increase is compared.
        int clicks = rig.Sounds("btn_select");
        rig.Click(rig.ui.reviveLifeButton!);
        rig.Step(5);
        Assert.Equal(clicks + 1, rig.Sounds("btn_select"));
        Assert.True(rig.ui.isGameOverShown);
        Assert.False(rig.gm.didRevive);
        Assert.Equal(0, OverlayDriver.Count("gameplay_revive_life"));
    }

    [Fact]
    public void The_video_offer_drains_over_4_seconds_and_then_only_clicks()
    {
        using var rig = OverlayDriver.Rig(remote: Ads.AdRemote.EnableAll);
        rig.LoadAds();
        rig.StartRun();
        rig.Die();
        Assert.True(rig.ui.isRewardAdsButtonShown);
        var countDown = rig.ui.reviveCountDown!;
        var mask = countDown.GetComponent<RectTransform>()!;
        // 120 frames of 1/60 s are half of the 4 seconds, so the mask has moved left by half its
        // width.
        rig.Step(2 * 60);
        Assert.Equal(0.5f, countDown.percent, 2);
        Assert.Equal(-mask.rect.width / 2f, mask.anchoredPosition.X, 0);
        Assert.False(countDown.didFinish);

        rig.Click(rig.ui.rewardAdsButton!);
        Assert.Equal(1, rig.AdShows(MobileAdType.REWARDED_AD_REVIVE_LIFE));
        Assert.Equal(1, OverlayDriver.Count("gameplay_revive_reward_ad"));
        Assert.False(rig.ui.isAlertShown);

        // The one video is used up: a second press is told there is none.
        rig.Click(rig.ui.rewardAdsButton!);
        Assert.True(rig.ui.isAlertShown);
        Assert.Equal(MessageData.NO_REWARED_AD, rig.ui.alertText!.text);
        rig.Press(Engine.Core.KeyCode.Escape);
        Assert.False(rig.ui.isAlertShown);
        Assert.True(rig.ui.isGameOverShown);

        var look = rig.ui.rewardAdsButton!.GetComponent<UiDisabledLook>()!;
        Assert.False(look.looksDisabled);
        // Ends the count-down early instead of waiting for it; the finished state shows only after
        // the frames stepped next.
        rig.ui.finishReviveLifeAd();
        rig.Step(2);
        Assert.True(countDown.didFinish);
        // Over: it looks it, and a press only clicks.
        Assert.True(look.looksDisabled);
        // Makes a new video available, so the refusal that follows can only come from the finished
        // count-down. With none loaded, the missing show would prove nothing.
        rig.adSdk.CompletePendingLoads();
        int clicks = rig.Sounds("btn_select");
        rig.Click(rig.ui.rewardAdsButton!);
        Assert.Equal(clicks + 1, rig.Sounds("btn_select"));
        Assert.Equal(1, rig.AdShows(MobileAdType.REWARDED_AD_REVIVE_LIFE));
        Assert.False(rig.ui.isAlertShown);
    }

    [Fact]
    public void The_count_down_stands_at_half_after_2_of_its_4_seconds()
    {
        using var rig = OverlayDriver.Rig(remote: Ads.AdRemote.EnableAll);
        rig.LoadAds();
        rig.StartRun();
        rig.Die();
        var countDown = rig.ui.reviveCountDown!;
        Assert.Equal(4f, countDown.waitTime);
        rig.Step(2 * 60);
        // Summed float frames need not hit 2 exactly, so one frame of difference is allowed.
        Assert.True(MathF.Abs(countDown.currTime - 2f) <= MainSceneRig.Frame, $"counted {countDown.currTime}");
        // 240 frames of 1/60 s add up to a hair under 4 in floats: the next frame ends it.
        rig.Step(2 * 60 + 1);
        Assert.True(countDown.didFinish);
        Assert.Equal(1f, countDown.percent);
    }

    [Fact]
    public void Retry_starts_the_next_run_without_the_lobby_and_keeps_the_plus_marks_hidden()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Die();
        int loads = rig.world.scenes.loadCount;
        // Kept to prove that the reload builds a new overlay and that the rig now returns that
        // one.
        var before = rig.ui;
        rig.Click(rig.ui.retryButton!);
        Assert.Equal(loads + 1, rig.world.scenes.loadCount);
        Assert.NotSame(before, rig.ui);
        Assert.Equal(1, OverlayDriver.Count("gameplay_die_tap_to_continue"));
        rig.Step();
        // The flag has to outlast the reload to skip the lobby, and the new scene clears it in its
        // first frame, so a later visit to the lobby is not skipped as well.
        Assert.False(GameManager.IS_RETRY);
        Assert.False(rig.ui.isLobbyShown);
        Assert.True(rig.ui.isGamePlayShown);
        Assert.False(rig.ui.buyCoinPlus!.activeSelf || rig.ui.buyLifePlus!.activeSelf);
        rig.ReachRun();
        Assert.False(rig.ui.isLobbyShown || rig.ui.buyCoinPlus.activeSelf);
    }

    // The retry interstitial suspends the world (the local network's does): the new run,
    // loaded under it, waits for the close and then comes in through a count-in; a plain retry does not.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_retried_under_a_full_screen_overlay_starts_after_it_through_a_count_in(bool underAd)
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Die();
        var overlay = new SceneObject("FullScreenAd", rig.world);
        // The overlay must survive the reload that retry causes, because the same object is needed
        // to resume the world.
        rig.world.scenes.DontDestroyOnLoad(overlay);
        rig.ui.buttonOnClick(rig.ui.retryButton!);
        if (underAd)
        {
            rig.world.Suspend(overlay);
            // 300 frames are 5 s in which a world that was not suspended would have begun the run.
            rig.Step(300);
            Assert.False(rig.gm.didStartGame);
            Assert.Equal(0f, rig.follower.distanceTravelled);
            rig.world.Resume(overlay);
        }
        rig.ReachRun();
        rig.Step();

        // Only the run held up by the overlay counts in, starting at "3"; the plain retry shows no
        // number and is already moving.
        Assert.Equal(underAd, rig.gm.isCountingIn);
        Assert.Equal(underAd ? "3" : "", rig.screen.shownCountIn);
        // The two extra frames absorb rounding at the end of the count-in.
        rig.Step((int)(GameManager.COUNT_IN_SECONDS * 60) + 2);
        Assert.False(rig.gm.isCountingIn);
        Assert.True(rig.follower.distanceTravelled > 0);
    }

    /// <summary>
    /// Either reason is enough: 20 s played shows it with no quick deaths, and 10 s shows it with 2
    /// or more. 15 s with 0 or 1 does not, and the count is kept. Showing the interstitial sets the
    /// count back to 0. With advertisements off, both reasons together change nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 20f, 0, true, 0)]
    [InlineData(true, 15f, 0, false, 0)]
    [InlineData(true, 15f, 1, false, 1)]
    [InlineData(true, 10f, 2, true, 0)]
    [InlineData(true, 10f, 3, true, 0)]
    [InlineData(false, 20f, 3, false, 3)]
    public void Retry_shows_the_interstitial_after_a_long_run_or_a_string_of_quick_deaths(bool haveAds, float played, int quickDeaths, bool shown, int left)
    {
        using var rig = OverlayDriver.Rig(autoStart: true, remote: Ads.AdRemote.EnableAll);
        rig.LoadAds();
        rig.ReachRun();
        rig.gm.haveAds = haveAds;
        // The state a death leaves behind is written directly, so playing time and quick deaths
        // are exactly those of the case.
        rig.gm.isPlaying = false;
        rig.gm.playingTime = played;
        GameManager.numDeadWithinLimitedTime = quickDeaths;
        rig.ui.buttonOnClick(rig.ui.retryButton!);
        Assert.Equal(shown ? 1 : 0, rig.AdShows(MobileAdType.INTERSTITIAL_AD_2ND_DIE));
        Assert.Equal(left, GameManager.numDeadWithinLimitedTime);
        Assert.True(GameManager.IS_RETRY);
        Assert.Equal(1f, rig.world.time.timeScale);
        // One frame in the new scene clears IS_RETRY, which as a static would otherwise outlive
        // this test.
        rig.Step();
    }

    [Fact]
    public void Home_shows_the_interstitial_on_every_second_press_across_reloads()
    {
        // Static, so a value left by an earlier test would shift which press is the second.
        GameManager.numFromPauseToHome = 0;
        using var rig = OverlayDriver.Rig(remote: Ads.AdRemote.EnableAll);
        rig.LoadAds();
        rig.StartRun();
        rig.Click(rig.ui.pauseButton!);
        rig.Click(rig.ui.pausePanelHomeButton!);
        // Leaving from the pause panel must set game time running again before the next scene
        // plays.
        Assert.Equal(1f, rig.world.time.timeScale);
        Assert.Equal(1, GameManager.numFromPauseToHome);
        Assert.Equal(0, rig.AdShows(MobileAdType.INTERSTITIAL_AD_2ND_HOME_BUTTON));
        Assert.Equal(1, OverlayDriver.Count("gameplay_lobby"));

        // Back in the lobby of a fresh scene: the second home press, from the game-over screen.
        rig.StartRun();
        Assert.True(rig.ui.buyCoinPlus!.activeSelf == false);
        rig.Die();
        rig.Click(rig.ui.homeButton!);
        // The second press brings the count to two, shows the interstitial and starts over at 0,
        // although a reload lies between the presses.
        Assert.Equal(0, GameManager.numFromPauseToHome);
        Assert.Equal(1, rig.AdShows(MobileAdType.INTERSTITIAL_AD_2ND_HOME_BUTTON));
        rig.Step();
        // After a single frame either screen may be up, the launch screen or the lobby behind it.
        Assert.True(rig.ui.isLobbyShown || rig.ui.launchScreen!.activeSelf);
    }

    [Fact]
    public void Home_without_advertisements_leaves_the_counter_alone()
    {
        // With the counter already at 1, this home press would be the one to show an interstitial
        // if advertisements were on.
        using var rig = OverlayDriver.Rig(s => s.SetInt("HAVE_ADS", 0), remote: Ads.AdRemote.EnableAll, beforeLoad: () => GameManager.numFromPauseToHome = 1);
        rig.LoadAds();
        rig.StartRun();
        rig.Die();
        rig.Click(rig.ui.homeButton!);
        Assert.Equal(1, GameManager.numFromPauseToHome);
        Assert.Equal(0, rig.AdShows(MobileAdType.INTERSTITIAL_AD_2ND_HOME_BUTTON));
        // Puts the static counter back so that later tests do not inherit the 1.
        GameManager.numFromPauseToHome = 0;
    }
}
