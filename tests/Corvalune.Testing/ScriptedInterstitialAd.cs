using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>An interstitial advertisement of <see cref="ScriptedAdvertisingSdk"/>.</summary>
public sealed class ScriptedInterstitialAd : ScriptedAd, IInterstitialAd
{
    public ScriptedInterstitialAd(string adUnitId)
        : base(adUnitId)
    {
    }

    public event Action? OnAdLeavingApplication;

    /// <summary>Reports that a tap on the advertisement leaves the game.</summary>
    public void LeaveApplication() => OnAdLeavingApplication?.Invoke();
}
