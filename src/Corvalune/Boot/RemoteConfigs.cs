/*
 * Holds the strings under which RemoteConfigDefaults files its defaults and BootManager looks up
 * the published version, so both sides must share one spelling.
 */
namespace Corvalune.Boot;

/// <summary>The fifteen remote-configuration keys.</summary>
public static class RemoteConfigs
{
    public const string latest_app_version = "latest_app_version";
    /// <summary>
    /// The default is a JSON object with the address under "android", not a bare address.
    /// </summary>
    public const string app_store_url = "app_store_url";
    public const string banner_ad_enable = "banner_ad_enable";
    public const string interstitial_ad_enable = "interstitial_ad_enable";
    public const string rewarded_ad_enable = "rewarded_ad_enable";
    public const string banner_ad_data = "banner_ad_data";
    public const string interstitial_ad_data = "interstitial_ad_data";
    public const string rewarded_ad_data = "rewarded_ad_data";
    public const string full_shop_data = "full_shop_data";
    public const string skin_shop_data = "skin_shop_data";
    public const string achievement_data = "achievement_data";
    public const string road_track_data = "road_track_data";
    public const string dart_rate_data = "dart_rate_data";
    public const string lobby_idle_time = "lobby_idle_time";
    /// <summary>
    /// GameSpeedOf keeps 20 to 200 inclusive; 250, say, gives the default 54.
    /// </summary>
    public const string game_speed = "game_speed";
}
