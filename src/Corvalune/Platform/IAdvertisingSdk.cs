namespace Corvalune.Platform;

/// <summary>
/// The advertising network's SDK: it makes banners, interstitial and rewarded advertisements
/// for ad unit ids the network issued. What each one reports may arrive on any thread.
/// </summary>
public interface IAdvertisingSdk
{
    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is ready, on any thread.</summary>
    void Initialize(Action onInitialized);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}
