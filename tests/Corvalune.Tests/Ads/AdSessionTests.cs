/*
 * Drives the advertising manager inside the whole main scene, to check what the session does with
 * its callbacks. Both tests follow one path: complete the pending loads, show a rewarded placement
 * through the manager, play the scripted advertisement, then step frames until the session has
 * reacted. The steps matter because the SDK's reports wait for the frame loop before they reach
 * the session.
 */
using Corvalune.Session;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Ads;

public class AdSessionTests
{
    public static TheoryData<string, bool> RewardedShows()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in AdRemote.Rewarded)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RewardedShows))]
    public void Closing_any_rewarded_advertisement_clears_isShowingAd_through_the_session(string adName, bool earn)
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.Step();
        rig.adSdk.CompletePendingLoads();
        rig.Step();
        Assert.True(rig.ads.didLoadRewardedAd(adName));
        // Raised by hand, so the false asserted at the end shows that the close lowered it.
        rig.ads.isShowingAd = true;
        Assert.True(rig.ads.showRewardedAd(adName));

        var ad = rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(adName))[^1];
        // Played on another thread and joined before the next frame, so the flag still being true
        // proves that the close waits for the main loop.
        var sdkThread = new Thread(() => ad.Play(earn, "reward", 1));
        sdkThread.Start();
        sdkThread.Join();
        Assert.True(rig.ads.isShowingAd);
        rig.Step();
        Assert.False(rig.ads.isShowingAd);
        Assert.Contains((earn ? "ad_reward_claimed_" : "ad_reward_exit_") + adName, EventNames());
    }

    [Fact]
    public void An_earned_revive_shown_by_the_manager_revives_the_player()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll, autoStart: true);
        rig.ReachRun();
        rig.adSdk.CompletePendingLoads();
        rig.Step();
        rig.gm.isPlaying = false;
        Assert.True(rig.ads.showRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE));
        rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(MobileAdType.REWARDED_AD_REVIVE_LIFE))[^1].Play(earn: true, "life", 1);
        // The manager hands the callbacks over on the next frame, the session its revive on the one after.
        rig.Step(2);
        Assert.True(rig.gm.isPlaying);
        Assert.True(rig.ads.didEarnAd);
        Assert.Equal(1, rig.ads.adAmount);
    }

    private static IEnumerable<string> EventNames() => RecordedEvents.All.Select(e => e.name);
}
