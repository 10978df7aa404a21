using System.Text.Json.Nodes;
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Ads;

/// <summary>
/// The game's one gateway to the advertising SDK: the banner, and the interstitial and
/// rewarded placements that remote configuration maps to ad units. Each placement keeps one
/// advertisement loaded ahead of need. It lives across scene loads.
/// </summary>
public sealed partial class AdvertisingManager : Component
{
    public const string TEST_BANNER_AD_UNIT = "ca-app-pub-3940256099942544/6300978111";
    public const string TEST_INTERSTITIAL_AD_UNIT = "ca-app-pub-3940256099942544/1033173712";
    public const string TEST_REWARDED_AD_UNIT = "ca-app-pub-3940256099942544/5224354917";


    // Build settings.
    public static bool IS_PRODUCTION_AD { get => PerWorld<BuildSettings>.read.IS_PRODUCTION_AD; set => PerWorld<BuildSettings>.write.IS_PRODUCTION_AD = value; }
    public static string TEST_AD_DEVICE { get => PerWorld<BuildSettings>.read.TEST_AD_DEVICE; set => PerWorld<BuildSettings>.write.TEST_AD_DEVICE = value; }

    public int MAX_REQUEST_RETRY = 5;
    public JsonNode? bannerAdUnit;
    public UserOpeningAdCallback? userOpeningAdCallback;
    public UserEarnedRewardCallback? userEarnedRewardCallback;
    public UserClosedAdCallback? userClosedAdCallback;
    public bool isShowingAd;
    public bool didEarnAd;
    public double adAmount;

    private AdvertisingState? stateValue;
    private bool didStart;
    private MainThreadQueue? mainThreadValue;

    /// <summary>The surviving advertising manager.</summary>
    public static AdvertisingManager? instance => Singleton.Resolve<AdvertisingManager>();

    /// <summary>The current world's banner once requested.</summary>
    public static IBannerView? bannerView
    {
        get
        {
            var s = CurrentState;
            lock (s.gate)
            {
                return s.bannerView;
            }
        }
    }

    /// <summary>The current world's interstitial placements.</summary>
    public static JsonArray interstitialAdUnitList => CurrentState.interstitialAdUnitList;

    /// <summary>The current world's rewarded placements.</summary>
    public static JsonArray rewardedAdUnitList => CurrentState.rewardedAdUnitList;

    /// <summary>Per interstitial placement, the advertisement of its latest request (a copy).</summary>
    public static IReadOnlyList<IInterstitialAd?> interstitialAdList => Snapshot(s => s.interstitialAdList)!;

    /// <summary>Per rewarded placement, the advertisement of its latest request (a copy).</summary>
    public static IReadOnlyList<IRewardedAd?> rewardedAdList => Snapshot(s => s.rewardedAdList)!;

    /// <summary>Per interstitial placement, the reloads since its last load (a copy); null until set up.</summary>
    public static IReadOnlyList<int>? interstitialAdRetryList => Snapshot(s => s.interstitialAdRetryList);

    /// <summary>Per rewarded placement, the reloads since its last load (a copy); null until set up.</summary>
    public static IReadOnlyList<int>? rewardedAdRetryList => Snapshot(s => s.rewardedAdRetryList);

    /// <summary>Per rewarded placement, whether the advertisement showing has earned its reward (a copy).</summary>
    public static IReadOnlyList<bool>? rewardedAdDidEarnList => Snapshot(s => s.rewardedAdDidEarnList);

    private static AdvertisingState CurrentState => AdvertisingState.For(World.Current);

    private AdvertisingState state => stateValue ??= AdvertisingState.For(world);

    // Kept so that callbacks on other threads never reach into the scene to find it.
    private MainThreadQueue mainThread => mainThreadValue ??= world.mainThread;

    private IAdvertisingSdk sdk => GameServices.For(world).ads;

    public override void Awake()
    {
        _ = state;
        _ = mainThread;
        DontDestroyOnLoad(gameObject);
        world.scenes.sceneLoaded += onSceneLoaded;
    }

    public override void OnDestroy() => world.scenes.sceneLoaded -= onSceneLoaded;

    public override void Start()
    {
        didStart = true;
        startPlacements();
    }

    // The manager outlives the scenes, yet every new scene starts it again, as a copy brought
    // by that scene would be: placements that gave up are asked for once more. Run on the
    // scene's first frame, where a start would run.
    private void onSceneLoaded(Scene scene)
    {
        if (didStart && isAlive)
        {
            StartSequence(startPlacementsNextFrame());
        }
    }

    private System.Collections.IEnumerator startPlacementsNextFrame()
    {
        yield return null;
        startPlacements();
    }

    private void startPlacements()
    {
        sdk.Initialize(static () => { });
        // The session starts after this manager; its haveAds is this stored setting.
        bool haveAds = PlayerPrefs.GetInt("HAVE_ADS", 1) == 1;
        if (haveAds)
        {
            bool bannerEnabled = RemoteConfig.GetValue(RemoteConfigs.banner_ad_enable).BooleanValue;
            bool interstitialEnabled = RemoteConfig.GetValue(RemoteConfigs.interstitial_ad_enable).BooleanValue;
            if (bannerEnabled && !hasBanner())
            {
                string data = RemoteConfig.GetValue(RemoteConfigs.banner_ad_data).StringValue;
                if (data != "" && AdPlacementDocuments.ReadBannerUnit(RemoteConfigs.banner_ad_data, data) is { } unit)
                {
                    bannerAdUnit = unit;
                    requestBanner();
                }
            }
            if (interstitialEnabled)
            {
                setUpInterstitials();
            }
        }
        if (RemoteConfig.GetValue(RemoteConfigs.rewarded_ad_enable).BooleanValue)
        {
            setUpRewardedAds();
        }
    }

    private bool hasBanner()
    {
        lock (state.gate)
        {
            return state.bannerView is not null;
        }
    }

    private static T[]? Snapshot<T>(Func<AdvertisingState, List<T>?> list)
    {
        var s = CurrentState;
        lock (s.gate)
        {
            return list(s)?.ToArray();
        }
    }

    private sealed class BuildSettings
    {
        public bool IS_PRODUCTION_AD = true;
        public string TEST_AD_DEVICE = "";
    }
}
