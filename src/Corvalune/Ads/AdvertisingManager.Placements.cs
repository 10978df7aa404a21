/*
 * Builds the interstitial and rewarded slots from remote configuration and shows what they hold. A
 * placement's index in the unit list also addresses its slot, retry count and earned flag, so
 * these lists are replaced together under state.gate and keep equal lengths. The first setup that
 * finds placements requests them all; later ones only revive those that used up their reloads.
 * Showing never waits for a load: it returns false when nothing is ready.
 */
using Corvalune.Boot;
using Corvalune.Platform;

namespace Corvalune.Ads;

// Setting the placements up from remote configuration, and showing them.
public sealed partial class AdvertisingManager
{
    /// <summary>Shows the interstitial of a placement; true when it is being shown.</summary>
    public bool showInterstitialAd(string adName)
    {
        int adIndex = AdPlacementDocuments.IndexOf(state.interstitialAdUnitList, adName);
        if (adIndex < 0)
        {
            return false;
        }
        IInterstitialAd? ad = slot(state.interstitialAdList, adIndex);
        if (ad is null)
        {
            requestInterstitialAd(adName);
            return false;
        }
        // No new request here: a failed load empties the slot, so this advertisement may still be
        // loading and a request would replace it.
        if (!ad.IsLoaded())
        {
            return false;
        }
        ad.Show();
        return true;
    }

    /// <summary>Shows the rewarded advertisement of a placement; true when it is being shown.</summary>
    public bool showRewardedAd(string adName)
    {
        int adIndex = AdPlacementDocuments.IndexOf(state.rewardedAdUnitList, adName);
        if (adIndex < 0)
        {
            return false;
        }
        IRewardedAd? ad = slot(state.rewardedAdList, adIndex);
        if (ad is not null && ad.IsLoaded())
        {
            ad.Show();
            return true;
        }
        // Covers an empty slot and one that is not loaded, since a failed rewarded load does not
        // empty its slot.
        requestRewardedAd(adName);
        return false;
    }

    /// <summary>Whether the rewarded advertisement of a placement has loaded.</summary>
    public bool didLoadRewardedAd(string adName)
    {
        // Starts no request, unlike showRewardedAd, so asking repeatedly leaves the slot alone.
        int adIndex = AdPlacementDocuments.IndexOf(state.rewardedAdUnitList, adName);
        return adIndex >= 0 && slot(state.rewardedAdList, adIndex) is { } ad && ad.IsLoaded();
    }

    private void setUpInterstitials()
    {
        var names = new List<string>();
        bool setUp;
        lock (state.gate)
        {
            // Slots exist only after a document with at least one placement was read. A missing,
            // unusable or empty document leaves the count at 0, so the next call reads the
            // configuration again.
            setUp = state.interstitialAdList.Count > 0;
            if (setUp)
            {
                takeExhausted(state.interstitialAdRetryList!, state.interstitialAdUnitList, names);
            }
        }
        if (!setUp)
        {
            string data = RemoteConfig.GetValue(RemoteConfigs.interstitial_ad_data).StringValue;
            if (data == "")
            {
                return;
            }
            var units = AdPlacementDocuments.ReadPlacements(RemoteConfigs.interstitial_ad_data, data);
            lock (state.gate)
            {
                state.interstitialAdUnitList = units;
                state.interstitialAdList.Clear();
                // Two placements give the slots [null, null] and the counts [0, 0]; the requests
                // below then fill the slots by index.
                state.interstitialAdList.AddRange(new IInterstitialAd?[units.Count]);
                state.interstitialAdRetryList = new List<int>(new int[units.Count]);
            }
            allNames(units, names);
        }
        // Runs after the lists are filled, because place turns away an index beyond the slot list.
        foreach (string name in names)
        {
            requestInterstitialAd(name);
        }
    }

    /// <summary>
    /// Takes the same two paths as setUpInterstitials, and also starts each placement's earned flag
    /// at false.
    /// </summary>
    private void setUpRewardedAds()
    {
        var names = new List<string>();
        bool setUp;
        lock (state.gate)
        {
            setUp = state.rewardedAdList.Count > 0;
            if (setUp)
            {
                takeExhausted(state.rewardedAdRetryList!, state.rewardedAdUnitList, names);
            }
        }
        if (!setUp)
        {
            string data = RemoteConfig.GetValue(RemoteConfigs.rewarded_ad_data).StringValue;
            if (data == "")
            {
                return;
            }
            var units = AdPlacementDocuments.ReadPlacements(RemoteConfigs.rewarded_ad_data, data);
            lock (state.gate)
            {
                state.rewardedAdUnitList = units;
                state.rewardedAdList.Clear();
                state.rewardedAdList.AddRange(new IRewardedAd?[units.Count]);
                state.rewardedAdRetryList = new List<int>(new int[units.Count]);
                state.rewardedAdDidEarnList = new List<bool>(new bool[units.Count]);
            }
            allNames(units, names);
        }
        foreach (string name in names)
        {
            requestRewardedAd(name);
        }
    }

    // Placements that gave up after their last reload start again from a count of 0.
    private void takeExhausted(List<int> retries, System.Text.Json.Nodes.JsonArray units, List<string> names)
    {
        for (int i = 0; i < retries.Count; i++)
        {
            // The caller holds state.gate. A placement without a name keeps its count, as requests
            // find placements by name only.
            if (retries[i] == MAX_REQUEST_RETRY && AdPlacementDocuments.NameOf(units[i]) is { } name)
            {
                retries[i] = 0;
                names.Add(name);
            }
        }
    }

    /// <summary>
    /// Nameless placements are skipped here but still occupy their index, so the slots after them
    /// stay aligned with the unit list.
    /// </summary>
    private static void allNames(System.Text.Json.Nodes.JsonArray units, List<string> names)
    {
        foreach (var placement in units)
        {
            if (AdPlacementDocuments.NameOf(placement) is { } name)
            {
                names.Add(name);
            }
        }
    }

    private T? slot<T>(List<T?> list, int adIndex)
        where T : class
    {
        lock (state.gate)
        {
            // Null stands both for an empty slot and for an index the list does not reach.
            return adIndex < list.Count ? list[adIndex] : null;
        }
    }
}
