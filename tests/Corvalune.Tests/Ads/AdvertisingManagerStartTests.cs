/*
 * Checks what the manager requests when it starts, for different remote values, stored settings
 * and class-level settings, and what a later start does to placements that already exist. The
 * rig's constructor sets the values up, adds the manager and steps one frame, so the tests can
 * compare the scripted SDK's advertisements with the manager's static slot lists straight away.
 * Changes to class-level settings go through beforeStart, because the start already uses them. The
 * last two tests use the full main scene instead, to see one manager live through scene loads.
 */
using Corvalune.Ads;
using Corvalune.Boot;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Ads;

public class AdvertisingManagerStartTests
{
    [Fact]
    public void Without_remote_values_nothing_is_requested_and_nothing_can_be_shown()
    {
        using var rig = new AdRig();
        Assert.Equal(1, rig.sdk.InitializeCount);
        Assert.Empty(rig.sdk.Ads);
        // Passes each name to both show methods, so a name of the wrong format must be refused as
        // well.
        foreach (string name in MobileAdType.All)
        {
            Assert.False(rig.manager.showInterstitialAd(name));
            Assert.False(rig.manager.showRewardedAd(name));
            Assert.False(rig.manager.didLoadRewardedAd(name));
        }
        Assert.Empty(rig.sdk.Ads);
        // The list is still null, not empty: it is created only when the format is set up, so code
        // that reads it has to allow for that.
        Assert.Null(AdvertisingManager.interstitialAdRetryList);
    }

    [Fact]
    public void With_every_format_on_the_banner_and_every_placement_are_requested_in_order()
    {
        using var rig = new AdRig(AdRemote.EnableAll);

        var banner = Assert.Single(rig.sdk.Banners);
        Assert.Equal((AdRemote.BannerUnit, AdSize.Banner, AdPosition.Bottom), (banner.AdUnitId, banner.Size, banner.Position));
        Assert.True(banner.IsLoading);
        Assert.Same(banner, AdvertisingManager.bannerView);
        // Compares order as well as content, since the position of a placement is its index in the
        // slot and retry lists.
        Assert.Equal(AdRemote.Interstitials.Select(AdRemote.UnitOf), rig.sdk.Interstitials.Select(a => a.AdUnitId));
        Assert.Equal(AdRemote.Rewarded.Select(AdRemote.UnitOf), rig.sdk.RewardedAds.Select(a => a.AdUnitId));
        // Assert.Single also proves that no advertisement was asked to load twice.
        Assert.All(rig.sdk.Ads, a => Assert.Empty(Assert.Single(a.Requests).TestDevices));

        Assert.Equal(rig.sdk.Interstitials, AdvertisingManager.interstitialAdList);
        Assert.Equal(rig.sdk.RewardedAds, AdvertisingManager.rewardedAdList);
        // One entry per placement, three interstitials and five rewarded, with no retries used and
        // nothing earned.
        Assert.Equal(new int[3], AdvertisingManager.interstitialAdRetryList);
        Assert.Equal(new int[5], AdvertisingManager.rewardedAdRetryList);
        Assert.Equal(new bool[5], AdvertisingManager.rewardedAdDidEarnList);
    }

    [Fact]
    public void With_the_advertisements_setting_off_only_the_rewarded_placements_are_set_up()
    {
        // A stored 0 turns off banners and interstitials although their remote switches are on;
        // rewarded placements do not depend on it.
        using var rig = new AdRig(AdRemote.EnableAll, prefs: s => s.SetInt("HAVE_ADS", 0));
        Assert.Empty(rig.sdk.Banners);
        Assert.Empty(rig.sdk.Interstitials);
        Assert.Equal(5, rig.sdk.RewardedAds.Count);
    }

    [Fact]
    public void A_switch_that_is_off_leaves_its_format_without_placements()
    {
        using var rig = new AdRig(r =>
        {
            AdRemote.EnableAll(r);
            r.SetRemoteValue(RemoteConfigs.banner_ad_enable, false);
            r.SetRemoteValue(RemoteConfigs.rewarded_ad_enable, false);
        });
        Assert.Empty(rig.sdk.Banners);
        Assert.Empty(rig.sdk.RewardedAds);
        Assert.Equal(3, rig.sdk.Interstitials.Count);
        // A show request normally sends a load when nothing is ready. With the format switched off
        // there is no placement to load, so the list stays empty.
        Assert.False(rig.manager.showRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE));
        Assert.Empty(rig.sdk.RewardedAds);
    }

    /// <summary>
    /// The documents fail at different depths: no JSON at all, an array as the root, an object
    /// without "data", an entry that repeats its "name" key, and a "data" that is an object. The
    /// last is the shape a banner uses but not a list of placements, so only the rewarded side logs
    /// it.
    /// </summary>
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"placements\": []}", true)]
    [InlineData("{\"data\": [{\"name\": \"corvalune_reward_revive\", \"name\": \"corvalune_reward_skin\", \"android\": \"u\"}]}", true)]
    // A banner unit without "android" is a usable document whose id is "": nothing to log, nothing to load.
    [InlineData("{\"data\": {\"name\": \"x\"}}", false)]
    public void A_placement_document_that_cannot_be_used_counts_as_empty_with_one_logged_line(string document, bool bannerLogs)
    {
        using var rig = new AdRig(r =>
        {
            AdRemote.EnableAll(r);
            r.SetRemoteValue(RemoteConfigs.rewarded_ad_data, document);
            r.SetRemoteValue(RemoteConfigs.banner_ad_data, document);
        });
        Assert.Empty(rig.sdk.RewardedAds);
        Assert.Empty(rig.sdk.Banners);
        // An unusable document affects its own format only; interstitials start with all three
        // placements.
        Assert.Equal(3, rig.sdk.Interstitials.Count);
        // The line is found by the quoted key of the remote value, so there must be one line per
        // key and not one per attempt to read it.
        Assert.Single(rig.logLines, l => l.Contains("\"rewarded_ad_data\"", StringComparison.Ordinal));
        Assert.Equal(bannerLogs ? 1 : 0, rig.logLines.Count(l => l.Contains("\"banner_ad_data\"", StringComparison.Ordinal)));
        Assert.False(rig.manager.showRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE));
    }

    [Fact]
    public void Placements_are_read_by_position_first_name_wins_and_an_empty_unit_never_loads()
    {
        const string document = """
            {"version": 3, "data": [
              {"name": "corvalune_reward_revive", "android": "first", "extra": true},
              {"name": "corvalune_reward_revive", "android": "second"},
              {"name": "corvalune_reward_skin", "android": ""},
              {"android": "nameless"},
              7,
              {"name": "corvalune_reward_theme", "android": "theme"}
            ]}
            """;
        using var rig = new AdRig(r =>
        {
            r.SetRemoteValue(RemoteConfigs.rewarded_ad_enable, true);
            r.SetRemoteValue(RemoteConfigs.rewarded_ad_data, document);
        });

        // The repeated name asks for the first placement twice; the second one is never used.
        Assert.Equal(new[] { "first", "first", "theme" }, rig.sdk.RewardedAds.Select(a => a.AdUnitId));
        var slots = AdvertisingManager.rewardedAdList;
        Assert.Equal(6, slots.Count);
        // Both requests for the repeated name land in slot 0, where the second replaces the first.
        // Slot 1, the position of the repeated entry, stays empty.
        Assert.Same(rig.sdk.RewardedAds[1], slots[0]);
        Assert.All(slots.Skip(1).Take(4), Assert.Null);
        Assert.Same(rig.sdk.RewardedAds[2], slots[5]);

        // The first name is listed with an empty unit and the second is not listed at all; neither
        // may lead to a request.
        Assert.False(rig.manager.showRewardedAd(MobileAdType.REWARDED_AD_ADD_SKIN));
        Assert.False(rig.manager.showRewardedAd("corvalune_reward_unknown"));
        Assert.Equal(3, rig.sdk.RewardedAds.Count);
    }

    [Fact]
    public void Outside_production_listed_placements_load_the_test_unit_of_their_format_and_requests_carry_the_test_device()
    {
        {
            using var rig = new AdRig(
                r =>
                {
                    AdRemote.EnableAll(r);
                    // Lists one interstitial only, so that a placement missing from the document
                    // can be tried below.
                    r.SetRemoteValue(RemoteConfigs.interstitial_ad_data, AdRemote.Placements(MobileAdType.INTERSTITIAL_AD_2ND_DIE));
                },
                beforeStart: () =>
                {
                    AdvertisingManager.IS_PRODUCTION_AD = false;
                    AdvertisingManager.TEST_AD_DEVICE = "device-7";
                });
            // The test units replace the ids of placements that exist; they do not add placements.
            Assert.Equal(AdvertisingManager.TEST_BANNER_AD_UNIT, Assert.Single(rig.sdk.Banners).AdUnitId);
            Assert.Equal(AdvertisingManager.TEST_INTERSTITIAL_AD_UNIT, Assert.Single(rig.sdk.Interstitials).AdUnitId);
            Assert.Equal(5, rig.sdk.RewardedAds.Count);
            Assert.All(rig.sdk.RewardedAds, a => Assert.Equal(AdvertisingManager.TEST_REWARDED_AD_UNIT, a.AdUnitId));
            Assert.All(rig.sdk.Ads, a => Assert.Equal(new[] { "device-7" }, Assert.Single(a.Requests).TestDevices));

            // The test unit would be available for this name too, but a name that is not in the
            // document is still refused without a request.
            Assert.False(rig.manager.showInterstitialAd(MobileAdType.INTERSTITIAL_AD_HOME_IDLE));
            Assert.Single(rig.sdk.Interstitials);
        }
    }

    [Fact]
    public void A_later_start_only_restarts_placements_that_gave_up()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        string revive = MobileAdType.REWARDED_AD_REVIVE_LIFE;
        string dieAd = MobileAdType.INTERSTITIAL_AD_2ND_DIE;
        // Six failures use up the five retries of both placements and leave them without a pending
        // request.
        for (int i = 0; i < 6; i++)
        {
            rig.Rewarded(revive).FailLoad();
            rig.Interstitial(dieAd).FailLoad();
            rig.Step();
        }
        int made = rig.sdk.Ads.Count;
        Assert.Equal(5, AdvertisingManager.rewardedAdRetryList![0]);
        Assert.Equal(5, AdvertisingManager.interstitialAdRetryList![1]);

        // A second manager in the same world shares the static slots, so its start sees the
        // placements as the first one left them.
        rig.AddManager();
        rig.Step();

        Assert.Equal(2, rig.sdk.InitializeCount);
        // One new request for each placement that gave up. The others are still loading and are
        // left alone, the banner included.
        Assert.Equal(made + 2, rig.sdk.Ads.Count);
        Assert.Single(rig.sdk.Banners);
        // The start handles interstitials before rewarded placements, and the new requests show
        // the same order.
        Assert.Equal(new[] { AdRemote.UnitOf(dieAd), AdRemote.UnitOf(revive) }, rig.sdk.Ads.Skip(made).Select(a => a.AdUnitId));
        // The restart gives the five retries back, unlike a show request, which leaves the count
        // as it is.
        Assert.Equal(0, AdvertisingManager.rewardedAdRetryList![0]);
        Assert.Equal(0, AdvertisingManager.interstitialAdRetryList![1]);
    }

    // The one manager of the process still runs the start rules at every new main scene:
    // after six failed loads the revive placement is asked for again by retry or home.
    [Fact]
    public void A_new_main_scene_asks_again_for_the_placements_that_gave_up()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.Step();
        string revive = MobileAdType.REWARDED_AD_REVIVE_LIFE;
        var unit = AdRemote.UnitOf(revive);
        for (int i = 0; i < 6; i++)
        {
            rig.adSdk.RewardedAdsFor(unit)[^1].FailLoad();
            rig.Step();
        }
        Assert.Equal(5, AdvertisingManager.rewardedAdRetryList![0]);
        int made = rig.adSdk.Ads.Count;
        // Shows that the placement really has given up, so the request found after the scene load
        // must come from that load.
        rig.Step(10);
        Assert.Equal(made, rig.adSdk.Ads.Count);
        var manager = rig.ads;

        rig.world.scenes.LoadScene(MainScene.NAME);
        // Leaves some frames for the requested scene load to happen and the start rules to run.
        rig.Step(3);

        // The new request comes from the manager that was already there, not from a second one
        // made by the new scene.
        Assert.Same(manager, rig.ads);
        Assert.Equal(new[] { unit }, rig.adSdk.Ads.Skip(made).Select(a => a.AdUnitId));
        Assert.Equal(0, AdvertisingManager.rewardedAdRetryList![0]);
        rig.adSdk.RewardedAdsFor(unit)[^1].CompleteLoad();
        rig.Step(2);
        Assert.True(rig.ads.didLoadRewardedAd(revive));
    }

    [Fact]
    public void The_manager_lives_across_scene_loads_and_its_placements_stay_set_up()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.Step();
        var manager = rig.ads;
        int made = rig.adSdk.Ads.Count;
        // No placement has given up at this point, so the start rules find nothing to request and
        // the count must not change.
        rig.world.scenes.LoadSceneImmediate(MainScene.NAME);
        rig.Step(2);
        Assert.Same(manager, rig.ads);
        // Looks through the objects of the world, which would reveal a duplicate manager even if
        // rig.ads still returned the first.
        Assert.Single(rig.world.objects, o => o.GetComponent<AdvertisingManager>() is not null);
        Assert.Equal(made, rig.adSdk.Ads.Count);
    }
}
