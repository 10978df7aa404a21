using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>How the local advertising network behaves: load time, fill rate, show lengths and rewards.</summary>
public sealed class LocalAdvertisingOptions
{
    /// <summary>How long a load takes before it answers.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.8);

    /// <summary>The share of loads that find an advertisement, from 0 (none) to 1 (every one).</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Seed of the fill decisions and of the first house advertisement.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds an interstitial stays before it closes itself.</summary>
    public float InterstitialSeconds { get; init; } = 5;

    /// <summary>Seconds a rewarded advertisement must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; init; } = 10;

    /// <summary>How often a banner loads a new advertisement; zero never.</summary>
    public TimeSpan BannerRefresh { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The reward of each rewarded ad unit, as the network is set up.</summary>
    public IReadOnlyDictionary<string, AdReward> Rewards { get; init; } = LocalAdUnits.Rewards;

    /// <summary>The reward of a rewarded ad unit not in <see cref="Rewards"/>.</summary>
    public AdReward DefaultReward { get; init; } = new("reward", 1);

    /// <summary>The clock of the load delays and banner refreshes.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Draw order of the full-screen advertisements; the banner sits one below.</summary>
    public int SortingOrder { get; init; } = 32000;
}
