namespace Corvalune.Platform;

/// <summary>
/// A full-screen advertisement of the advertising SDK, shown once after it has loaded; its
/// events may arrive on any thread.
/// </summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    /// <summary>The ad unit the advertisement was created for.</summary>
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    /// <summary>True once loaded and until it is shown.</summary>
    bool IsLoaded();

    void Show();
}
