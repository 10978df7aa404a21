/*
 * Checks what the session does frame by frame with its clocks: play time drives the speed effect,
 * and idle time in the lobby drives the interstitial. Tests step the rig in 1/60 s frames and
 * compare the manager's timers with what is shown, allowing a frame or two because changes only
 * happen on frame boundaries. The advertisement tests must complete the scripted loads by hand
 * before anything can be shown. The last test sends callbacks from another thread and expects them
 * to take effect in the next frame.
 */
using Corvalune.Session;
using Corvalune.Tests.Ads;

namespace Corvalune.Tests.Session;

public class SessionFrameTests
{
    /// <summary>
    /// The delay is drawn at random, so several world seeds are tried against the same limits.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_speed_effect_starts_between_6_and_10_seconds_of_play_and_lasts_2(int seed)
    {
        using var rig = new MainSceneRig(autoStart: true, seed: seed);
        rig.ReachRun();
        var effect = rig.gm.speedParticles!;
        rig.StepUntil(() => effect.activeSelf, 11 * 60);
        Assert.InRange(rig.gm.playingTime, 6f, 10f + MainSceneRig.Frame);
        // When an effect starts, the next is already scheduled, again 6 to 10 seconds ahead.
        Assert.InRange(rig.gm.nextSpeedEffectTime - rig.gm.playingTime, 6f - MainSceneRig.Frame, 10f);
        Assert.Contains(effect.transform.Find("SpeedEffect")!.localScale.X, new[] { -2f, -1.5f, -1f, 1f, 1.5f, 2f });

        float shownAt = rig.gm.playingTime;
        rig.StepUntil(() => !effect.activeSelf, 3 * 60);
        Assert.InRange(rig.gm.playingTime - shownAt, 2f - MainSceneRig.Frame, 2f + (2 * MainSceneRig.Frame));
    }

    [Fact]
    public void No_speed_effect_starts_on_a_bridge()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        rig.gm.currRoadType = 1;
        // Twelve seconds is past the latest possible start of 10, so only the bridge can be
        // holding the effect back.
        rig.Step(12 * 60);
        Assert.False(rig.gm.speedParticles!.activeSelf);
        // The due time is not moved on while on the bridge, which is why the effect starts on the
        // first frame back on a road.
        Assert.True(rig.gm.playingTime > rig.gm.nextSpeedEffectTime);

        rig.gm.currRoadType = 0;
        rig.Step();
        Assert.True(rig.gm.speedParticles!.activeSelf);
    }

    [Fact]
    public void The_idle_lobby_shows_the_interstitial_on_the_first_frame_idle_time_reaches_the_remote_value()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.Step();
        rig.adSdk.CompletePendingLoads();
        float previous = 0;
        rig.StepUntil(
            () =>
            {
                if (IdleShows(rig) > 0)
                {
                    return true;
                }
                // Keeps the idle time of the last frame without a show. Below 30 here and at least
                // 30 now means that the show came on the first possible frame.
                previous = rig.gm.idleTime;
                return false;
            },
            31 * 60);
        Assert.True(rig.gm.idleTime >= 30f);
        Assert.True(previous < 30f);
        Assert.True(rig.ads.isShowingAd);
        Assert.Equal(0f, rig.gm.playingTime);

        // The next one is loaded once this one closes, but not shown until a rewarded advertisement closes.
        rig.adSdk.InterstitialsFor(AdRemote.UnitOf(MobileAdType.INTERSTITIAL_AD_HOME_IDLE))[^1].Close();
        rig.Step();
        Assert.Equal(1, rig.adSdk.CompletePendingLoads());
        // Idle time alone must not bring up the loaded advertisement, even after ten more seconds.
        rig.Step(10 * 60);
        Assert.Equal(1, IdleShows(rig));
        rig.gm.onUserClosedAd(MobileAdType.REWARDED_AD_ADD_COIN_100);
        Assert.False(rig.ads.isShowingAd);
        rig.Step();
        Assert.Equal(2, IdleShows(rig));
    }

    [Fact]
    public void The_lobby_interstitial_follows_a_remote_idle_time()
    {
        using var rig = new MainSceneRig(remote: r =>
        {
            AdRemote.EnableAll(r);
            r.SetRemoteValue("lobby_idle_time", 5.0);
        });
        rig.Step();
        rig.adSdk.CompletePendingLoads();
        // With the first step this makes 298 frames, about 4.97 s; three more give 301, about 5.02
        // s, just past the remote value of 5.
        rig.Step((5 * 60) - 3);
        Assert.Equal(0, IdleShows(rig));
        rig.Step(3);
        Assert.Equal(1, IdleShows(rig));
    }

    [Fact]
    public void Without_ads_the_lobby_never_asks_for_an_interstitial()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("HAVE_ADS", 0), remote: AdRemote.EnableAll);
        rig.Step(120 * 60);
        Assert.Empty(rig.adSdk.Interstitials);
        Assert.False(rig.ads.isShowingAd);
        // The idle clock still runs without ads, so the missing requests are not due to a stopped
        // timer.
        Assert.True(rig.gm.idleTime > 100f);
    }

    [Fact]
    public void The_run_resets_idle_time_and_counts_play_time()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        rig.Step(60);
        Assert.Equal(0f, rig.gm.idleTime);
        Assert.InRange(rig.gm.playingTime, 59 * MainSceneRig.Frame, 61 * MainSceneRig.Frame);
        Assert.InRange(rig.screen.shownProgress, 0.003f, 0.05f);
        Assert.False(rig.ads.isShowingAd);
    }

    [Fact]
    public void An_earned_revive_advertisement_revives_on_the_main_thread()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        // Stands in for a run that has ended, so that the revive has something to resume.
        rig.gm.isPlaying = false;
        var ads = rig.ads;
        var sdk = new Thread(() =>
        {
            ads.userOpeningAdCallback!(MobileAdType.REWARDED_AD_REVIVE_LIFE);
            ads.userEarnedRewardCallback!(MobileAdType.REWARDED_AD_REVIVE_LIFE, "life", 1);
            ads.userClosedAdCallback!(MobileAdType.REWARDED_AD_REVIVE_LIFE);
        });
        sdk.Start();
        // After the join all three callbacks have been delivered, yet isPlaying must stay false
        // until the next step handles them.
        sdk.Join();
        Assert.False(rig.gm.isPlaying);
        rig.Step();
        Assert.True(rig.gm.isPlaying);
        Assert.True(rig.gm.didRevive);
        Assert.Contains("player_revive", rig.sound.requestedSfx);
    }

    /// <summary>
    /// Sums over every interstitial made for the lobby's unit, because a fresh object is loaded
    /// after each close and a single one would not hold the total.
    /// </summary>
    private static int IdleShows(MainSceneRig rig) =>
        rig.adSdk.InterstitialsFor(AdRemote.UnitOf(MobileAdType.INTERSTITIAL_AD_HOME_IDLE)).Sum(a => a.ShowCount);
}
