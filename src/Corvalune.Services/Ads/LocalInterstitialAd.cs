using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>An interstitial of the local network: it closes itself when its count-down ends.</summary>
public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdvertisingSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event Action? OnAdLeavingApplication;

    public override float Seconds => Sdk.Options.InterstitialSeconds;

    internal override string CountdownText(int secondsLeft) => secondsLeft > 0 ? "Closes in " + secondsLeft : "";

    internal override void CountdownEnded(HouseAdOverlay overlay) => overlay.Close();

    internal override void Clicked() => Sdk.Post(() => OnAdLeavingApplication?.Invoke());

    // The format has no event for it, as with a real network.
    private protected override void Refused() =>
        Debug.LogWarning($"ads: the interstitial of \"{AdUnitId}\" was asked to show while not ready");
}
