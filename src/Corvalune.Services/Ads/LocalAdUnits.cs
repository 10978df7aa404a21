using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>
/// The ad units the local network has issued to the game, with the reward each rewarded unit
/// pays. The network serves any other id too, with the default reward.
/// </summary>
public static class LocalAdUnits
{
    public const string BANNER = "house-banner-lobby";
    public const string INTERSTITIAL_LOBBY_IDLE = "house-interstitial-lobby-idle";
    public const string INTERSTITIAL_2ND_DIE = "house-interstitial-2nd-die";
    public const string INTERSTITIAL_2ND_HOME = "house-interstitial-2nd-home";
    public const string REWARDED_REVIVE = "house-rewarded-revive";
    public const string REWARDED_COIN_100 = "house-rewarded-coin-100";
    public const string REWARDED_LIFE_1 = "house-rewarded-life-1";
    public const string REWARDED_SKIN = "house-rewarded-skin";
    public const string REWARDED_THEME = "house-rewarded-theme";

    /// <summary>The public test units of a real network, recognised so their advertisements say so.</summary>
    public static readonly IReadOnlySet<string> TestUnits = new HashSet<string>(StringComparer.Ordinal)
    {
        "ca-app-pub-3940256099942544/6300978111",
        "ca-app-pub-3940256099942544/1033173712",
        "ca-app-pub-3940256099942544/5224354917",
    };

    public static readonly IReadOnlyDictionary<string, AdReward> Rewards = new Dictionary<string, AdReward>(StringComparer.Ordinal)
    {
        [REWARDED_REVIVE] = new("revive", 1),
        [REWARDED_COIN_100] = new("coin", 100),
        [REWARDED_LIFE_1] = new("life", 1),
        [REWARDED_SKIN] = new("skin", 1),
        [REWARDED_THEME] = new("theme", 1),
        ["ca-app-pub-3940256099942544/5224354917"] = new("coins", 10),
    };
}
