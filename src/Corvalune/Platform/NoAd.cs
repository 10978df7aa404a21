/*
 * One inert object stands in for a banner, an interstitial and a rewarded ad alike, keeping only
 * the ad unit id it was given.
 */
namespace Corvalune.Platform;

// An advertisement of NoAdvertisingSdk: a load never answers, so it is never loaded or shown.
public sealed class NoAd : IBannerView, IInterstitialAd, IRewardedAd
{
    public NoAd(string adUnitId)
    {
        AdUnitId = adUnitId;
    }

    /// <summary>
    /// Empty accessors drop the handler instead of storing it, so subscribing keeps no reference to
    /// the subscriber.
    /// </summary>
    public event Action? OnAdLoaded { add { } remove { } }

    public event Action<AdError>? OnAdFailedToLoad { add { } remove { } }

    public event Action? OnAdOpening { add { } remove { } }

    public event Action? OnAdClosed { add { } remove { } }

    public event Action? OnAdLeavingApplication { add { } remove { } }

    public event Action<AdError>? OnAdFailedToShow { add { } remove { } }

    public event Action<AdReward>? OnUserEarnedReward { add { } remove { } }

    public string AdUnitId { get; }

    public void LoadAd(AdRequest request)
    {
    }

    public bool IsLoaded() => false;

    public void Show()
    {
    }

    public void Destroy()
    {
    }
}
