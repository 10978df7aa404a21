/*
 * Fills the banner slot and the per-placement slots with fresh advertisements. A placement is
 * found by name, and its index in the unit list picks both the ad unit and the slot to overwrite.
 * Requests come from the placement setup, from show calls with nothing ready, and from the posted
 * handlers of failed or closed advertisements. Slots change under state.gate, while the calls into
 * the SDK are made outside it.
 */
using Corvalune.Platform;

namespace Corvalune.Ads;

// Requests: each makes a new advertisement, hooks its events to its placement and loads it.
public sealed partial class AdvertisingManager
{
    public void requestBanner()
    {
        string adUnitId = IS_PRODUCTION_AD && bannerAdUnit is not null
            ? AdPlacementDocuments.UnitIdOf(bannerAdUnit)
            : TEST_BANNER_AD_UNIT;
        if (adUnitId == "")
        {
            return;
        }
        var banner = sdk.CreateBanner(adUnitId, AdSize.Banner, AdPosition.Bottom);
        subscribe(banner);
        lock (state.gate)
        {
            state.bannerView = banner;
        }
        banner.LoadAd(newRequest());
    }

    public void removeBanner()
    {
        IBannerView? banner;
        // Taken out under the lock and destroyed after it, so a second call finds null and does
        // nothing.
        lock (state.gate)
        {
            banner = state.bannerView;
            state.bannerView = null;
        }
        banner?.Destroy();
    }

    public void requestInterstitialAd(string adName)
    {
        int adIndex = AdPlacementDocuments.IndexOf(state.interstitialAdUnitList, adName);
        string adUnitId = unitFor(state.interstitialAdUnitList, adIndex, TEST_INTERSTITIAL_AD_UNIT);
        // The index needs its own test: for an unknown name unitFor still returns the test unit,
        // not "".
        if (adIndex < 0 || adUnitId == "")
        {
            return;
        }
        var ad = sdk.CreateInterstitial(adUnitId);
        subscribe(ad, adName, adIndex);
        // In the slot before it loads, so its first event already finds it there.
        if (!place(state.interstitialAdList, adIndex, ad))
        {
            return;
        }
        ad.LoadAd(newRequest());
    }

    public void requestRewardedAd(string adName)
    {
        int adIndex = AdPlacementDocuments.IndexOf(state.rewardedAdUnitList, adName);
        string adUnitId = unitFor(state.rewardedAdUnitList, adIndex, TEST_REWARDED_AD_UNIT);
        if (adIndex < 0 || adUnitId == "")
        {
            return;
        }
        var ad = sdk.CreateRewardedAd(adUnitId);
        subscribe(ad, adName, adIndex);
        if (!place(state.rewardedAdList, adIndex, ad))
        {
            return;
        }
        ad.LoadAd(newRequest());
    }

    private static string unitFor(System.Text.Json.Nodes.JsonArray units, int adIndex, string testUnit) =>
        IS_PRODUCTION_AD && adIndex >= 0 ? AdPlacementDocuments.UnitIdOf(units[adIndex]) : testUnit;

    private static AdRequest newRequest()
    {
        var request = new AdRequest();
        string device = TEST_AD_DEVICE;
        return device != "" ? request.AddTestDevice(device) : request;
    }

    /// <summary>
    /// Returns false when the slot list is too short for the index, and the caller then never loads
    /// the advertisement. One already in the slot is replaced, and its late load results are
    /// ignored by the handlers' ReferenceEquals test.
    /// </summary>
    private bool place<T>(List<T?> list, int adIndex, T ad)
        where T : class
    {
        lock (state.gate)
        {
            if (adIndex >= list.Count)
            {
                return false;
            }
            list[adIndex] = ad;
            return true;
        }
    }
}
