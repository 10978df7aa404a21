namespace Corvalune.Platform;

/// <summary>
/// A banner of the advertising SDK. It shows itself once loaded and stays until destroyed;
/// its events may arrive on any thread.
/// </summary>
public interface IBannerView
{
    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    /// <summary>The player tapped the banner.</summary>
    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    /// <summary>The ad unit the banner was created for.</summary>
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    /// <summary>Removes the banner from the screen; it reports nothing afterwards.</summary>
    void Destroy();
}
