using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>
/// An advertising SDK for tests: it keeps every
/// advertisement it makes, and nothing loads, opens or closes until a test says so, from
/// whichever thread the test chooses.
/// </summary>
public sealed class ScriptedAdvertisingSdk : IAdvertisingSdk
{
    private readonly object gate = new();
    private readonly List<ScriptedAd> ads = new();
    private int initializations;

    /// <summary>Raised on the creating thread with every new advertisement.</summary>
    public event Action<ScriptedAd>? AdCreated;

    /// <summary>How many times the game initialised the SDK.</summary>
    public int InitializeCount => Volatile.Read(ref initializations);

    /// <summary>Every advertisement made, oldest first.</summary>
    public IReadOnlyList<ScriptedAd> Ads
    {
        get
        {
            lock (gate)
            {
                return ads.ToArray();
            }
        }
    }

    public IReadOnlyList<ScriptedBannerView> Banners => Ads.OfType<ScriptedBannerView>().ToArray();

    public IReadOnlyList<ScriptedInterstitialAd> Interstitials => Ads.OfType<ScriptedInterstitialAd>().ToArray();

    public IReadOnlyList<ScriptedRewardedAd> RewardedAds => Ads.OfType<ScriptedRewardedAd>().ToArray();

    /// <summary>The interstitials made for an ad unit, oldest first.</summary>
    public IReadOnlyList<ScriptedInterstitialAd> InterstitialsFor(string adUnitId) =>
        Interstitials.Where(a => a.AdUnitId == adUnitId).ToArray();

    /// <summary>The rewarded advertisements made for an ad unit, oldest first.</summary>
    public IReadOnlyList<ScriptedRewardedAd> RewardedAdsFor(string adUnitId) =>
        RewardedAds.Where(a => a.AdUnitId == adUnitId).ToArray();

    /// <summary>Completes every load waiting for an answer; returns how many.</summary>
    public int CompletePendingLoads()
    {
        var waiting = Ads.Where(a => a.IsLoading).ToArray();
        foreach (var ad in waiting)
        {
            ad.CompleteLoad();
        }
        return waiting.Length;
    }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Interlocked.Increment(ref initializations);
        onInitialized();
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        Add(new ScriptedBannerView(adUnitId, size, position));

    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new ScriptedInterstitialAd(adUnitId));

    public IRewardedAd CreateRewardedAd(string adUnitId) => Add(new ScriptedRewardedAd(adUnitId));

    private T Add<T>(T ad)
        where T : ScriptedAd
    {
        lock (gate)
        {
            ads.Add(ad);
        }
        AdCreated?.Invoke(ad);
        return ad;
    }
}
