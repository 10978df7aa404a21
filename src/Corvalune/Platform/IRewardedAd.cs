namespace Corvalune.Platform;

/// <summary>
/// A full-screen advertisement that pays a reward when watched, shown once after it has
/// loaded; its events may arrive on any thread.
/// </summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action<AdError>? OnAdFailedToShow;

    event Action<AdReward>? OnUserEarnedReward;

    event Action? OnAdClosed;

    /// <summary>The ad unit the advertisement was created for.</summary>
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    /// <summary>True once loaded and until it is shown.</summary>
    bool IsLoaded();

    void Show();
}
