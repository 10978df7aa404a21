using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>A rewarded advertisement of <see cref="ScriptedAdvertisingSdk"/>.</summary>
public sealed class ScriptedRewardedAd : ScriptedAd, IRewardedAd
{
    public ScriptedRewardedAd(string adUnitId)
        : base(adUnitId)
    {
    }

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<AdReward>? OnUserEarnedReward;

    /// <summary>Reports that the player has earned the reward.</summary>
    public void Earn(string type, double amount) => OnUserEarnedReward?.Invoke(new AdReward(type, amount));

    /// <summary>Reports that the advertisement could not be shown.</summary>
    public void FailShow(AdError? error = null) =>
        OnAdFailedToShow?.Invoke(error ?? new AdError(AdError.NOT_READY, "not ready"));

    /// <summary>Plays a whole show: opening, the reward when <paramref name="earn"/>, closing.</summary>
    public void Play(bool earn, string type = "coin", double amount = 1)
    {
        Open();
        if (earn)
        {
            Earn(type, amount);
        }
        Close();
    }
}
