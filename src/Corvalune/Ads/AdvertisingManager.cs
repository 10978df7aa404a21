using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Ads;

/// <summary>
/// Placeholder advertising manager: the session's three callback slots and its flags,
/// and requests that show nothing yet. It lives across scene loads.
/// </summary>
public sealed class AdvertisingManager : Component
{
    private static AdvertisingManager? recorded;
    private readonly object gate = new();
    private readonly List<string> requested = new();

    public static bool IS_PRODUCTION_AD = true;

    public UserOpeningAdCallback? userOpeningAdCallback;
    public UserEarnedRewardCallback? userEarnedRewardCallback;
    public UserClosedAdCallback? userClosedAdCallback;
    public bool isShowingAd;
    public bool didEarnAd;
    public double adAmount;

    /// <summary>The surviving advertising manager.</summary>
    public static AdvertisingManager? instance => Singleton.Resolve(ref recorded);

    /// <summary>Every interstitial and rewarded placement asked for, in order.</summary>
    public IReadOnlyList<string> requestedAds
    {
        get
        {
            lock (gate)
            {
                return requested.ToArray();
            }
        }
    }

    public override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Asks for an interstitial; none can be shown yet, so false.</summary>
    public bool showInterstitialAd(string adName)
    {
        Record(adName);
        return false;
    }

    /// <summary>Asks for a rewarded advertisement; none can be shown yet, so false.</summary>
    public bool showRewardedAd(string adName)
    {
        Record(adName);
        return false;
    }

    /// <summary>Whether a rewarded advertisement is ready; never yet.</summary>
    public bool didLoadRewardedAd(string adName) => false;

    private void Record(string adName)
    {
        lock (gate)
        {
            requested.Add(adName);
        }
    }
}
