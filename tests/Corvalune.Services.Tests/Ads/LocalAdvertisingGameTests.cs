/*
 * Runs the game against the local advertising network and follows one rewarded advertisement from
 * load to payment. The constructor wires the world, the remote configuration service and recording
 * analytics into GameApp; StepUntil then drives frames until a condition holds. Loads finish in
 * real time on another thread, while the countdown advances with world frames, so StepUntil has to
 * serve both clocks. The test checks the reward callback, the manager's state and the order of the
 * analytics events.
 */
using Corvalune.Ads;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.Ads;
using Corvalune.Services.RemoteConfig;
using Corvalune.Session;

namespace Corvalune.Services.Tests.Ads;

/// <summary>The whole game booted on the sample advertising document and the local network, frame by frame.</summary>
public sealed class LocalAdvertisingGameTests : IDisposable
{
    private readonly World world = new(9);
    private readonly RecordingAnalytics analytics = new();
    private readonly LocalAdvertisingSdk sdk;
    private int exceptions;

    public LocalAdvertisingGameTests()
    {
        // Short delays and one-second countdowns keep the run quick, because the load delay is
        // spent in real time.
        sdk = new LocalAdvertisingSdk(world, new LocalAdvertisingOptions
        {
            LoadDelay = TimeSpan.FromMilliseconds(20),
            RewardedSeconds = 1,
            InterstitialSeconds = 1,
            BannerRefresh = TimeSpan.Zero,
        });
        var remote = new RemoteConfigService(
            new RemoteConfigOptions { Source = SamplePath(), Timeout = TimeSpan.FromSeconds(5) },
            new InMemoryRemoteConfigCache());
        // Subscribed before Configure, so exceptions raised while the game starts are counted too.
        world.exceptionCaught += _ => exceptions++;
        GameApp.Configure(world, TestServices.Create(new InMemoryKeyValueStore(), remote, analytics, ads: sdk));
    }

    public void Dispose() => sdk.Dispose();

    [Fact]
    public void The_sample_document_loads_every_placement_and_a_rewarded_show_pays_through_the_main_thread()
    {
        Assert.True(StepUntil(() => AdvertisingManager.instance is { } m && AllLoaded(m)), "not every placement loaded");
        var manager = AdvertisingManager.instance!;
        Assert.NotNull(((LocalBannerView)AdvertisingManager.bannerView!).Strip);
        Assert.Equal(
            new[] { LocalAdUnits.REWARDED_REVIVE, LocalAdUnits.REWARDED_COIN_100, LocalAdUnits.REWARDED_LIFE_1, LocalAdUnits.REWARDED_SKIN, LocalAdUnits.REWARDED_THEME },
            AdvertisingManager.rewardedAdList.Select(a => a!.AdUnitId));

        var rewards = new List<(string, string, double)>();
        // The earlier callback is kept and called from the new one; replacing it outright would
        // cut off whatever the game does with the reward.
        var previous = manager.userEarnedRewardCallback;
        manager.userEarnedRewardCallback = (n, t, a) =>
        {
            rewards.Add((n, t, a));
            previous?.Invoke(n, t, a);
        };
        Assert.True(manager.showRewardedAd(MobileAdType.REWARDED_AD_ADD_COIN_100));
        // Held in a local because Close must act on this very overlay, whatever the network's
        // Overlay property returns by then.
        var overlay = sdk.Overlay!;
        // Waits for both the end of the countdown and the reward: the reward is reported
        // separately and may arrive some frames later.
        Assert.True(StepUntil(() => overlay.HasEnded && rewards.Count == 1), "the reward never arrived");
        overlay.Close();
        string claimed = "ad_reward_claimed_" + MobileAdType.REWARDED_AD_ADD_COIN_100;
        // The claimed event is the last of the sequence, so once it is there the list of names can
        // be checked as a whole.
        Assert.True(StepUntil(() => analytics.Names.Contains(claimed)), "the close was never logged");

        Assert.Equal((MobileAdType.REWARDED_AD_ADD_COIN_100, "coin", 100.0), Assert.Single(rewards));
        Assert.True(manager.didEarnAd);
        Assert.Equal(100, manager.adAmount);
        var names = analytics.Names;
        int impression = names.ToList().IndexOf("ad_reward_impression_" + MobileAdType.REWARDED_AD_ADD_COIN_100);
        Assert.True(impression >= 0);
        // Skip(impression) drops what was logged before the show, such as loading, and the filter
        // keeps this placement only. The impression itself ends with the same suffix, so Skip(1)
        // removes it and leaves earned, closed and claimed in that order.
        Assert.Equal(
            new[] { "ad_reward_on_earned_reward_", "ad_reward_on_closed_", "ad_reward_claimed_" }.Select(n => n + MobileAdType.REWARDED_AD_ADD_COIN_100),
            names.Skip(impression).Where(n => n.EndsWith("_" + MobileAdType.REWARDED_AD_ADD_COIN_100, StringComparison.Ordinal)).Skip(1));
        Assert.Equal(0, exceptions);

        // The placement loads its next advertisement at once.
        Assert.True(StepUntil(() => manager.didLoadRewardedAd(MobileAdType.REWARDED_AD_ADD_COIN_100)));
    }

    /// <summary>
    /// The counts matter as much as the checks: All is true for an empty list, so without them a
    /// manager that had created nothing yet would pass. A null slot counts as not loaded.
    /// </summary>
    private static bool AllLoaded(AdvertisingManager m) =>
        AdvertisingManager.rewardedAdList.Count == 5 && AdvertisingManager.rewardedAdList.All(a => a?.IsLoaded() == true)
        && AdvertisingManager.interstitialAdList.Count == 3 && AdvertisingManager.interstitialAdList.All(a => a?.IsLoaded() == true)
        && AdvertisingManager.bannerView is LocalBannerView { Strip: not null };

    // As the headless host does: work on other threads finishes in real time before frames go on.
    private bool StepUntil(Func<bool> condition)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the last. False means it did not hold within 3600 frames, a minute of
        // game time.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (condition())
            {
                return true;
            }
            var held = DateTime.UtcNow;
            // Lets real time pass while a load is pending and the main thread has nothing queued;
            // otherwise the frames could run out before a 20 millisecond load had answered. Ten
            // seconds is the most one frame will wait.
            while (world.pendingExternalWork > 0 && world.mainThread.Count == 0 && DateTime.UtcNow - held < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(1);
            }
            world.input.BeginFrame();
            world.Step(1f / 60f);
        }
        return condition();
    }

    private static string SamplePath()
    {
        // Looks in each folder from the test output upwards; Parent is null above the root, which
        // ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "samples", "remote-config-ads.json");
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new FileNotFoundException("samples/remote-config-ads.json not found above the test folder");
    }
}
