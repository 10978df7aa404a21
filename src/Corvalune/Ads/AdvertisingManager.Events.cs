/*
 * Turns what an advertisement reports into analytics events, slot and retry bookkeeping, and the
 * next request. The request methods call subscribe before they load, so the first event already
 * has its handler. A failed load asks for another while countRetry allows it, a successful one
 * sets the count back to 0, and a close brings a replacement. Load results change the count only
 * if the slot, read under state.gate, still holds that same advertisement.
 */
using Corvalune.Analytics;
using Corvalune.Platform;

namespace Corvalune.Ads;

// The SDK reports on its own threads. A handler writes only its placement's slot, count and
// flag, under the lock, at once; logging, the next request and the session callbacks are
// handed to the main thread, in the order the events arrived.
public sealed partial class AdvertisingManager
{
    private void subscribe(IBannerView banner)
    {
        // Counts a banner's impression when it loads; OnAdOpening is logged as a click here,
        // whereas for the other two kinds it is the impression.
        banner.OnAdLoaded += () => post(() =>
        {
            InAppEventManager.Log("ad_banner_impression");
            InAppEventManager.Log("ad_total_impression");
        });
        banner.OnAdFailedToLoad += _ => post(() => InAppEventManager.Log("ad_banner_on_load_failed"));
        banner.OnAdOpening += () => post(() => InAppEventManager.Log("ad_banner_click_ad"));
        banner.OnAdClosed += () => post(() => InAppEventManager.Log("ad_banner_on_closed"));
        banner.OnAdLeavingApplication += () => post(() => InAppEventManager.Log("ad_banner_leaving_app"));
    }

    private void subscribe(IInterstitialAd ad, string adName, int adIndex)
    {
        ad.OnAdLoaded += () =>
        {
            lock (state.gate)
            {
                if (ReferenceEquals(state.interstitialAdList[adIndex], ad))
                {
                    // A successful load gives the placement its full allowance of reloads back.
                    state.interstitialAdRetryList![adIndex] = 0;
                }
            }
            post(() => logTwice("ad_interstitial_on_loaded", adName));
        };
        ad.OnAdFailedToLoad += _ =>
        {
            bool again = false;
            lock (state.gate)
            {
                // A result of an advertisement its slot no longer holds must not touch the newer one.
                if (ReferenceEquals(state.interstitialAdList[adIndex], ad))
                {
                    // Emptied so that a later showInterstitialAd finds null and requests anew;
                    // with the failed one left in place it would only return false.
                    state.interstitialAdList[adIndex] = null;
                    again = countRetry(state.interstitialAdRetryList!, adIndex);
                }
            }
            post(() =>
            {
                logTwice("ad_interstitial_on_load_failed", adName);
                if (again)
                {
                    requestInterstitialAd(adName);
                }
            });
        };
        ad.OnAdOpening += () => post(() =>
        {
            logTwice("ad_interstitial_impression", adName);
            InAppEventManager.Log("ad_total_impression");
        });
        ad.OnAdClosed += () => post(() =>
        {
            logTwice("ad_interstitial_on_closed", adName);
            requestInterstitialAd(adName);
        });
        ad.OnAdLeavingApplication += () => post(() =>
        {
            logTwice("ad_interstitial_on_leaving_app", adName);
            requestInterstitialAd(adName);
        });
    }

    private void subscribe(IRewardedAd ad, string adName, int adIndex)
    {
        // The close reads this advertisement's own flag: a newer one loaded for the placement
        // while this one shows resets the placement's flag.
        bool earnedByThisAd = false;
        ad.OnAdLoaded += () =>
        {
            lock (state.gate)
            {
                if (ReferenceEquals(state.rewardedAdList[adIndex], ad))
                {
                    state.rewardedAdDidEarnList![adIndex] = false;
                    state.rewardedAdRetryList![adIndex] = 0;
                }
            }
            post(() => logTwice("ad_reward_on_loaded", adName));
        };
        ad.OnAdFailedToLoad += _ =>
        {
            bool again = false;
            lock (state.gate)
            {
                if (ReferenceEquals(state.rewardedAdList[adIndex], ad))
                {
                    // The failed advertisement may stay in its slot: showRewardedAd requests a new
                    // one whenever IsLoaded is false.
                    again = countRetry(state.rewardedAdRetryList!, adIndex);
                }
            }
            post(() =>
            {
                logTwice("ad_reward_on_load_failed", adName);
                if (again)
                {
                    requestRewardedAd(adName);
                }
            });
        };
        ad.OnAdOpening += () => post(() =>
        {
            logTwice("ad_reward_impression", adName);
            InAppEventManager.Log("ad_total_impression");
            userOpeningAdCallback?.Invoke(adName);
        });
        ad.OnAdFailedToShow += _ => post(() => logTwice("ad_reward_on_show_failed", adName));
        ad.OnUserEarnedReward += reward =>
        {
            lock (state.gate)
            {
                // Set on arrival rather than in the posted action, so a close that arrives next
                // already sees the reward.
                earnedByThisAd = true;
                state.rewardedAdDidEarnList![adIndex] = true;
            }
            post(() =>
            {
                logTwice("ad_reward_on_earned_reward", adName);
                userEarnedRewardCallback?.Invoke(adName, reward.Type, reward.Amount);
            });
        };
        ad.OnAdClosed += () =>
        {
            bool earned;
            lock (state.gate)
            {
                // Fixed when the close arrives: with the reward reported before it, the posted
                // action logs ad_reward_claimed, otherwise ad_reward_exit.
                earned = earnedByThisAd;
            }
            post(() =>
            {
                logTwice("ad_reward_on_closed", adName);
                userClosedAdCallback?.Invoke(adName);
                logTwice(earned ? "ad_reward_claimed" : "ad_reward_exit", adName);
                requestRewardedAd(adName);
            });
        };
    }

    // The reload is counted when the failure arrives, so the count never lags the requests.
    private bool countRetry(List<int> retries, int adIndex)
    {
        // The caller must hold state.gate. With a limit of 3, say, three failures in a row raise
        // the count to 1, 2 and 3 and each asks for a reload; the fourth returns false and leaves
        // it at 3, the exact value takeExhausted looks for.
        if (retries[adIndex] >= MAX_REQUEST_RETRY)
        {
            return false;
        }
        retries[adIndex]++;
        return true;
    }

    /// <summary>
    /// Logs the event once with the placement as a parameter and once with it in the name:
    /// ad_reward_impression for "shop" also gives ad_reward_impression_shop.
    /// </summary>
    private static void logTwice(string eventName, string adName)
    {
        InAppEventManager.Log(eventName, "ad_name", adName);
        InAppEventManager.Log(eventName + "_" + adName);
    }

    private void post(Action action) => mainThread.Enqueue(() =>
    {
        // Checked when the action runs, not when it is queued, so actions still waiting when
        // isAlive turns false are dropped.
        if (isAlive)
        {
            action();
        }
    });
}
