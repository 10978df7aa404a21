using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>
/// A rewarded advertisement of the local network: watched to the end of its count-down it
/// earns its unit's reward, once; closed earlier it earns nothing.
/// </summary>
public sealed class LocalRewardedAd : LocalFullScreenAd, IRewardedAd
{
    internal LocalRewardedAd(LocalAdvertisingSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
        Reward = sdk.RewardFor(adUnitId);
    }

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<AdReward>? OnUserEarnedReward;

    /// <summary>What watching it to the end pays.</summary>
    public AdReward Reward { get; }

    public override float Seconds => Sdk.Options.RewardedSeconds;

    internal override string CountdownText(int secondsLeft) =>
        secondsLeft > 0 ? "Reward in " + secondsLeft : "Reward earned! Close to collect";

    internal override void CountdownEnded(HouseAdOverlay overlay)
    {
        var reward = Reward;
        Sdk.Post(() => OnUserEarnedReward?.Invoke(reward));
    }

    private protected override void Refused() =>
        Sdk.Post(() => OnAdFailedToShow?.Invoke(new AdError(AdError.NOT_READY, "the advertisement is not ready to show")));
}
