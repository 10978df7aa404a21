namespace Corvalune.Platform;

// The advertising SDK of a game given none: it is ready at once, and no advertisement ever fills.
public sealed class NoAdvertisingSdk : IAdvertisingSdk
{
    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        onInitialized();
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new NoAd(adUnitId);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoAd(adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new NoAd(adUnitId);
}
