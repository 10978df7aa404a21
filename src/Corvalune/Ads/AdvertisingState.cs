using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Ads;

/// <summary>
/// The advertising manager's class-level state, one per game world so that it outlives
/// scene loads and every manager of the world shares it. The SDK's callbacks write slots,
/// counts and flags from other threads, so those are touched only under <see cref="gate"/>.
/// </summary>
internal sealed class AdvertisingState
{
    private static readonly ConditionalWeakTable<World, AdvertisingState> Worlds = new();

    public readonly object gate = new();
    public readonly List<IInterstitialAd?> interstitialAdList = new();
    public readonly List<IRewardedAd?> rewardedAdList = new();
    public IBannerView? bannerView;
    public JsonArray interstitialAdUnitList = new();
    public JsonArray rewardedAdUnitList = new();
    public List<int>? interstitialAdRetryList;
    public List<int>? rewardedAdRetryList;
    public List<bool>? rewardedAdDidEarnList;

    public static AdvertisingState For(World world) => Worlds.GetValue(world, static _ => new AdvertisingState());
}
