/*
 * Holds the placement strings as compile-time constants and repeats them by hand in one array, so
 * a placement added to the constants must also be added there.
 */
namespace Corvalune.Session;

/// <summary>Placement names under which advertisements are asked for and reported.</summary>
public static class MobileAdType
{
    public const string INTERSTITIAL_AD_HOME_IDLE = "corvalune_interstitial_lobby_idle_30s";
    public const string INTERSTITIAL_AD_2ND_DIE = "corvalune_interstitial_2nd_die";
    public const string INTERSTITIAL_AD_2ND_HOME_BUTTON = "corvalune_interstitial_2nd_home_button";
    public const string REWARDED_AD_REVIVE_LIFE = "corvalune_reward_revive";
    /// <summary>
    /// The shop's watchAd picks this for a "free_ads" row whose item is "coin", whatever quantity
    /// the row shows.
    /// </summary>
    public const string REWARDED_AD_ADD_COIN_100 = "corvalune_reward_coin_100";
    /// <summary>
    /// Picked the same way when the row's item is "life"; other items request no advertisement.
    /// </summary>
    public const string REWARDED_AD_ADD_LIFE_1 = "corvalune_reward_life_1";
    public const string REWARDED_AD_ADD_SKIN = "corvalune_reward_skin";
    public const string REWARDED_AD_UNLOCK_THEME = "corvalune_reward_theme";

    /// <summary>Every placement name, interstitials first.</summary>
    public static readonly string[] All =
    {
        INTERSTITIAL_AD_HOME_IDLE, INTERSTITIAL_AD_2ND_DIE, INTERSTITIAL_AD_2ND_HOME_BUTTON,
        REWARDED_AD_REVIVE_LIFE, REWARDED_AD_ADD_COIN_100, REWARDED_AD_ADD_LIFE_1,
        REWARDED_AD_ADD_SKIN, REWARDED_AD_UNLOCK_THEME,
    };
}
