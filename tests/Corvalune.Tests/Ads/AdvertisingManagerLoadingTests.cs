/*
 * Checks how the manager loads, retries, shows and replaces advertisements once its placements are
 * set up. A test takes the latest scripted advertisement of a placement, reports a stage on it as
 * the SDK would, steps the rig and then compares requests, callbacks and analytics events. Slot
 * state (the advertisement, its retry count, its earned flag) changes at the moment of the report,
 * while analytics and session callbacks wait for the next frame, so the place of each step is part
 * of what is tested. The slots are static lists on the manager, indexed by the position of the
 * placement.
 */
using Corvalune.Ads;
using Corvalune.Session;

namespace Corvalune.Tests.Ads;

public class AdvertisingManagerLoadingTests
{
    /// <summary>
    /// Has index 0 in the rewarded lists, which is why the tests read [0] for it.
    /// </summary>
    private const string Revive = MobileAdType.REWARDED_AD_REVIVE_LIFE;
    /// <summary>
    /// Has index 1 in the interstitial lists, so its retry count and slot are read at [1].
    /// </summary>
    private const string DieAd = MobileAdType.INTERSTITIAL_AD_2ND_DIE;

    [Fact]
    public void ShowRewardedAd_before_the_load_is_false_and_its_new_request_replaces_the_first_in_the_slot()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        // The rig has already stepped one frame, so the start has made this request and it is
        // still loading.
        var first = rig.Rewarded(Revive);

        // A show that finds no loaded advertisement returns false but still sends a request, so
        // the placement now has two.
        Assert.False(rig.manager.showRewardedAd(Revive));
        Assert.False(rig.manager.didLoadRewardedAd(Revive));

        var second = rig.Rewarded(Revive);
        Assert.NotSame(first, second);
        Assert.Same(second, AdvertisingManager.rewardedAdList[0]);
        Assert.Equal(0, first.ShowCount);

        // The first one's late answers are logged but leave the newer one and its count alone.
        first.FailLoad();
        rig.Step();
        // A failure normally triggers a reload. The count staying at 2 shows that a report from an
        // advertisement no longer in the slot triggers none.
        Assert.Equal(2, rig.sdk.RewardedAdsFor(AdRemote.UnitOf(Revive)).Count);
        Assert.Equal(0, AdvertisingManager.rewardedAdRetryList![0]);
        Assert.Contains("ad_reward_on_load_failed_" + Revive, rig.events);

        second.CompleteLoad();
        Assert.True(rig.manager.didLoadRewardedAd(Revive));
        Assert.True(rig.manager.showRewardedAd(Revive));
        Assert.Equal(1, second.ShowCount);
        // Showing uses the advertisement up: the slot stops counting as loaded as soon as the show
        // is accepted, before any close is reported.
        Assert.False(rig.manager.didLoadRewardedAd(Revive));
    }

    [Fact]
    public void Six_failed_rewarded_loads_in_a_row_give_five_reloads_then_a_show_request_tries_again()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        var ads = () => rig.sdk.RewardedAdsFor(AdRemote.UnitOf(Revive));
        for (int failure = 1; failure <= 6; failure++)
        {
            rig.Rewarded(Revive).FailLoad();
            rig.Step();
            // Failures 1 to 5 each raise the count and add a request, giving counts 1 to 5 and 2
            // to 6 advertisements. Failure 6 finds the count at 5, so both numbers stay at 5 and
            // 6.
            Assert.Equal(Math.Min(failure, 5), AdvertisingManager.rewardedAdRetryList![0]);
            Assert.Equal(Math.Min(failure, 5) + 1, ads().Count);
        }
        // Sixty frames are one second of game time, enough to catch a reload that is merely
        // postponed by some frames.
        rig.Step(60);
        Assert.Equal(6, ads().Count);
        // The failed one stays in its slot until replaced.
        Assert.Same(ads()[^1], AdvertisingManager.rewardedAdList[0]);

        // The show request makes advertisement 7 but does not give the retries back: the count is
        // still 5, so the failure that follows causes no reload.
        Assert.False(rig.manager.showRewardedAd(Revive));
        Assert.Equal(7, ads().Count);
        rig.Rewarded(Revive).FailLoad();
        rig.Step();
        Assert.Equal(7, ads().Count);

        Assert.False(rig.manager.showRewardedAd(Revive));
        // Only a completed load sets the count back to 0 here, and it does so within the report
        // itself, as no frame is stepped before the assertion.
        rig.Rewarded(Revive).CompleteLoad();
        Assert.Equal(0, AdvertisingManager.rewardedAdRetryList![0]);
    }

    [Fact]
    public void Six_failed_interstitial_loads_in_a_row_give_five_reloads_and_leave_the_slot_empty()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        var ads = () => rig.sdk.InterstitialsFor(AdRemote.UnitOf(DieAd));
        for (int failure = 1; failure <= 6; failure++)
        {
            rig.Interstitial(DieAd).FailLoad();
            rig.Step();
        }
        // The first request plus five reloads; the sixth failure adds none.
        Assert.Equal(6, ads().Count);
        Assert.Equal(5, AdvertisingManager.interstitialAdRetryList![1]);
        // Differs from the rewarded format, where the failed advertisement keeps its slot after
        // the last retry.
        Assert.Null(AdvertisingManager.interstitialAdList[1]);

        // An empty slot is requested by a show; a slot still loading is not.
        Assert.False(rig.manager.showInterstitialAd(DieAd));
        Assert.Equal(7, ads().Count);
        // The request sent by the previous show is still loading, and an interstitial show leaves
        // it alone. A rewarded show in the same state would replace it.
        Assert.False(rig.manager.showInterstitialAd(DieAd));
        Assert.Equal(7, ads().Count);

        rig.Interstitial(DieAd).CompleteLoad();
        Assert.Equal(0, AdvertisingManager.interstitialAdRetryList![1]);
        Assert.True(rig.manager.showInterstitialAd(DieAd));
        Assert.Equal(1, rig.Interstitial(DieAd).ShowCount);
    }

    [Fact]
    public void A_rewarded_show_with_its_reward_calls_the_session_in_order_on_the_main_thread_then_loads_the_next()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        var calls = new List<string>();
        // The test thread steps the world, so its id is the one the callbacks must run on.
        int mainThread = Environment.CurrentManagedThreadId;
        bool allOnMain = true;
        rig.manager.userOpeningAdCallback = n => Record("open " + n);
        rig.manager.userEarnedRewardCallback = (n, type, amount) => Record($"earn {n} {type} {amount}");
        rig.manager.userClosedAdCallback = n => Record("close " + n);
        var ad = rig.Rewarded(Revive);
        ad.CompleteLoad();
        rig.Step();
        Assert.True(rig.manager.showRewardedAd(Revive));

        // Taken after the load and the show, so that the comparison below starts with the events
        // of the playing advertisement.
        int from = rig.events.Count;
        var sdkThread = new Thread(() => ad.Play(earn: true, type: "life", amount: 1.5));
        sdkThread.Start();
        sdkThread.Join();
        // The thread has ended, so open, earn and close have all been reported, yet neither the
        // session nor analytics has heard of them before a frame runs.
        Assert.Empty(calls);
        Assert.Equal(from, rig.events.Count);
        // The earned flag is the exception: it is set during the report, without waiting for a
        // frame.
        Assert.Equal(new[] { true, false, false, false, false }, AdvertisingManager.rewardedAdDidEarnList);

        rig.Step();
        Assert.True(allOnMain);
        Assert.Equal(new[] { "open " + Revive, $"earn {Revive} life 1.5", "close " + Revive }, calls);
        // The claimed event comes last, after the closed one, because whether a show was claimed
        // or abandoned is settled at its close.
        Assert.Equal(
            Twice("ad_reward_impression", Revive)
                .Append("ad_total_impression")
                .Concat(Twice("ad_reward_on_earned_reward", Revive))
                .Concat(Twice("ad_reward_on_closed", Revive))
                .Concat(Twice("ad_reward_claimed", Revive)),
            rig.EventsSince(from));
        var next = rig.Rewarded(Revive);
        Assert.NotSame(ad, next);
        Assert.True(next.IsLoading);

        // Its load starts the earned flag of the next show from false.
        next.CompleteLoad();
        Assert.False(AdvertisingManager.rewardedAdDidEarnList![0]);

        // The flag is combined with &=, so one call on a wrong thread keeps it false whatever
        // follows.
        void Record(string call)
        {
            allOnMain &= Environment.CurrentManagedThreadId == mainThread;
            calls.Add(call);
        }
    }

    [Fact]
    public void A_rewarded_advertisement_closed_before_the_reward_logs_exit_and_still_calls_the_close_callback()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        var closed = new List<string>();
        rig.manager.userClosedAdCallback = closed.Add;
        var ad = rig.Rewarded(MobileAdType.REWARDED_AD_ADD_SKIN);
        ad.CompleteLoad();
        rig.Step();
        rig.manager.showRewardedAd(MobileAdType.REWARDED_AD_ADD_SKIN);
        int from = rig.events.Count;
        // Opens and closes without an earn in between, so the close is logged as an exit instead
        // of a claim.
        ad.Play(earn: false);
        rig.Step();

        Assert.Equal(new[] { MobileAdType.REWARDED_AD_ADD_SKIN }, closed);
        Assert.Equal(
            Twice("ad_reward_impression", MobileAdType.REWARDED_AD_ADD_SKIN)
                .Append("ad_total_impression")
                .Concat(Twice("ad_reward_on_closed", MobileAdType.REWARDED_AD_ADD_SKIN))
                .Concat(Twice("ad_reward_exit", MobileAdType.REWARDED_AD_ADD_SKIN)),
            rig.EventsSince(from));
        // The next advertisement is requested after a close even when no reward was earned.
        Assert.NotSame(ad, rig.Rewarded(MobileAdType.REWARDED_AD_ADD_SKIN));
    }

    [Fact]
    public void A_newer_advertisement_loaded_during_a_show_leaves_the_showing_one_its_reward()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        var showing = rig.Rewarded(Revive);
        showing.CompleteLoad();
        rig.Step();
        Assert.True(rig.manager.showRewardedAd(Revive));
        showing.Open();
        showing.Earn("life", 1);

        // Asked again while it shows: a new request, which loads before the first one closes.
        Assert.False(rig.manager.showRewardedAd(Revive));
        rig.Rewarded(Revive).CompleteLoad();
        // The newer load has cleared the flag of the slot although the reward of the showing
        // advertisement is already earned. The close below must therefore not decide by this flag.
        Assert.False(AdvertisingManager.rewardedAdDidEarnList![0]);
        int from = rig.events.Count;
        showing.Close();
        rig.Step();
        // A claim here means that the earned state belongs to the advertisement itself and
        // survives its replacement in the slot.
        Assert.Contains("ad_reward_claimed_" + Revive, rig.EventsSince(from));
        Assert.DoesNotContain("ad_reward_exit", rig.EventsSince(from));
    }

    [Fact]
    public void A_rewarded_advertisement_that_fails_to_show_is_only_logged()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        int callbacks = 0;
        rig.manager.userOpeningAdCallback = _ => callbacks++;
        rig.manager.userClosedAdCallback = _ => callbacks++;
        var ad = rig.Rewarded(Revive);
        ad.CompleteLoad();
        rig.Step();
        rig.manager.showRewardedAd(Revive);
        // Counted after the show, so a replacement requested because of the failure would change
        // the number.
        int made = rig.sdk.Ads.Count;
        int from = rig.events.Count;
        ad.FailShow();
        // Many frames instead of one, so that a late callback or request would be noticed too.
        rig.Step(30);
        Assert.Equal(Twice("ad_reward_on_show_failed", Revive), rig.EventsSince(from));
        Assert.Equal(0, callbacks);
        Assert.Equal(made, rig.sdk.Ads.Count);
    }

    [Fact]
    public void The_twice_logged_event_carries_the_placement_as_a_parameter_and_then_in_its_name()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        int from = rig.analytics.Events.Count;
        rig.Rewarded(Revive).CompleteLoad();
        rig.Step();
        var logged = rig.analytics.Events.Skip(from).ToArray();
        // Pins down in full the pair of events that the other tests shorten with Twice, with the
        // names written out.
        Assert.Equal(2, logged.Length);
        Assert.Equal("ad_reward_on_loaded", logged[0].Name);
        var parameter = Assert.Single(logged[0].Parameters);
        Assert.Equal(("ad_name", Revive), (parameter.Name, parameter.Text));
        Assert.Equal("ad_reward_on_loaded_corvalune_reward_revive", logged[1].Name);
        Assert.Empty(logged[1].Parameters);
    }

    /// <summary>
    /// Each row holds a label, one report made directly on a scripted advertisement, and the exact
    /// events expected. No row loads or shows first, so "rewarded closed" ends in an exit: nothing
    /// was earned before it. Banner events are logged once and without a placement, the other
    /// formats log each stage twice, and "ad_total_impression" joins each impression.
    /// </summary>
    public static TheoryData<string, Action<AdRig>, string[]> EveryStage => new()
    {
        { "banner loaded", r => r.sdk.Banners[0].CompleteLoad(), new[] { "ad_banner_impression", "ad_total_impression" } },
        { "banner failed", r => r.sdk.Banners[0].FailLoad(), new[] { "ad_banner_on_load_failed" } },
        { "banner tapped", r => r.sdk.Banners[0].Open(), new[] { "ad_banner_click_ad" } },
        { "banner closed", r => r.sdk.Banners[0].Close(), new[] { "ad_banner_on_closed" } },
        { "banner left", r => r.sdk.Banners[0].LeaveApplication(), new[] { "ad_banner_leaving_app" } },
        { "interstitial loaded", r => r.Interstitial(DieAd).CompleteLoad(), Twice("ad_interstitial_on_loaded", DieAd) },
        { "interstitial failed", r => r.Interstitial(DieAd).FailLoad(), Twice("ad_interstitial_on_load_failed", DieAd) },
        {
            "interstitial opening", r => r.Interstitial(DieAd).Open(),
            Twice("ad_interstitial_impression", DieAd).Append("ad_total_impression").ToArray()
        },
        { "interstitial closed", r => r.Interstitial(DieAd).Close(), Twice("ad_interstitial_on_closed", DieAd) },
        { "interstitial left", r => r.Interstitial(DieAd).LeaveApplication(), Twice("ad_interstitial_on_leaving_app", DieAd) },
        { "rewarded loaded", r => r.Rewarded(Revive).CompleteLoad(), Twice("ad_reward_on_loaded", Revive) },
        { "rewarded failed", r => r.Rewarded(Revive).FailLoad(), Twice("ad_reward_on_load_failed", Revive) },
        { "rewarded opening", r => r.Rewarded(Revive).Open(), Twice("ad_reward_impression", Revive).Append("ad_total_impression").ToArray() },
        { "rewarded show failed", r => r.Rewarded(Revive).FailShow(), Twice("ad_reward_on_show_failed", Revive) },
        { "rewarded earned", r => r.Rewarded(Revive).Earn("coin", 100), Twice("ad_reward_on_earned_reward", Revive) },
        {
            "rewarded closed", r => r.Rewarded(Revive).Close(),
            Twice("ad_reward_on_closed", Revive).Concat(Twice("ad_reward_exit", Revive)).ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(EveryStage))]
    public void Every_stage_of_every_format_reaches_analytics_on_the_next_frame(string stage, Action<AdRig> report, string[] expected)
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        int from = rig.events.Count;
        report(rig);
        // Checked before the step, so a report that logs on the calling thread fails here.
        Assert.Equal(from, rig.events.Count);
        rig.Step();
        // Compares by hand so that the failure message can name the stage and list the events that
        // arrived.
        Assert.True(expected.SequenceEqual(rig.EventsSince(from)), stage + ": " + string.Join(", ", rig.EventsSince(from)));
    }

    [Fact]
    public void Closing_or_leaving_an_interstitial_requests_the_next_and_never_calls_the_session()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        int callbacks = 0;
        rig.manager.userOpeningAdCallback = _ => callbacks++;
        rig.manager.userClosedAdCallback = _ => callbacks++;
        var ad = rig.Interstitial(DieAd);
        ad.CompleteLoad();
        // No frame is stepped after the load: the loaded state is visible to a show at once.
        Assert.True(rig.manager.showInterstitialAd(DieAd));
        ad.Open();
        ad.Close();
        rig.Step();
        var afterClose = rig.Interstitial(DieAd);
        Assert.NotSame(ad, afterClose);
        Assert.Same(afterClose, AdvertisingManager.interstitialAdList[1]);

        // Reported by the old advertisement, which has already been replaced. Leaving the
        // application still requests another one, even though afterClose has not loaded yet.
        ad.LeaveApplication();
        rig.Step();
        Assert.NotSame(afterClose, rig.Interstitial(DieAd));
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void RemoveBanner_destroys_the_banner_and_forgets_it()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        var banner = rig.sdk.Banners[0];
        rig.manager.removeBanner();
        Assert.True(banner.IsDestroyed);
        Assert.Null(AdvertisingManager.bannerView);
        // A second removal finds no banner and must simply return; an exception here would fail
        // the test.
        rig.manager.removeBanner();
    }

    /// <summary>
    /// Gives the pair logged for one stage: for "ad_reward_exit" and placement "p" it is
    /// "ad_reward_exit", then "ad_reward_exit_p".
    /// </summary>
    private static string[] Twice(string eventName, string adName) => new[] { eventName, eventName + "_" + adName };
}
