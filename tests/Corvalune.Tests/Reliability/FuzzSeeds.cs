/*
 * Supplies the undamaged text for each key that the mutators and generators start from. Three ad
 * documents are written out here, and the rest come from BuiltInDocuments, with the track data
 * assembled once on first use and then kept by its Lazy.
 */
using Corvalune.Content;

namespace Corvalune.Tests.Reliability;

/// <summary>The good documents the fuzzers break, one per remote value.</summary>
internal static class FuzzSeeds
{
    /// <summary>
    /// Each entry has an arm in For. A key added here without one makes For throw.
    /// </summary>
    public static readonly string[] Keys =
    [
        "road_track_data", "dart_rate_data", "full_shop_data", "skin_shop_data", "achievement_data",
        "banner_ad_data", "interstitial_ad_data", "rewarded_ad_data",
    ];

    // Two tracks rather than ten keep ten thousand parses quick; the shape is the shipped one.
    private static readonly Lazy<string> Tracks = new(() => Track.TrackScene.Tracks(
        (1, BuiltInDocuments.BuiltInGridText(1)),
        (2, string.Join("\n", BuiltInDocuments.BuiltInGridText(2).Split('\n').Take(30)))));

    /// <summary>
    /// Matches keys exactly, case included; an unknown one throws with the key as its message. The
    /// track text joins grid 1 in full with the first 30 lines of grid 2. Line breaks inside the ad
    /// documents are plain JSON whitespace between entries.
    /// </summary>
    public static string For(string key) => key switch
    {
        "road_track_data" => Tracks.Value,
        "dart_rate_data" => BuiltInDocuments.DartRateData,
        "full_shop_data" => BuiltInDocuments.FullShopData,
        "skin_shop_data" => BuiltInDocuments.SkinShopData,
        "achievement_data" => BuiltInDocuments.AchievementData,
        "banner_ad_data" => "{\"data\":{\"android\":\"house-banner-lobby\"}}",
        "interstitial_ad_data" => """
            {"data":[{"name":"corvalune_interstitial_lobby_idle_30s","android":"house-interstitial-lobby-idle"},
            {"name":"corvalune_interstitial_2nd_die","android":"house-interstitial-2nd-die"},
            {"name":"corvalune_interstitial_2nd_home_button","android":"house-interstitial-2nd-home"}]}
            """,
        "rewarded_ad_data" => """
            {"data":[{"name":"corvalune_reward_revive","android":"house-rewarded-revive"},
            {"name":"corvalune_reward_coin_100","android":"house-rewarded-coin-100"},
            {"name":"corvalune_reward_life_1","android":"house-rewarded-life-1"},
            {"name":"corvalune_reward_skin","android":"house-rewarded-skin"},
            {"name":"corvalune_reward_theme","android":"house-rewarded-theme"}]}
            """,
        _ => throw new ArgumentException(key, nameof(key)),
    };
}
