/*
 * Builds the flags and JSON texts that turn advertising on in an in-memory remote configuration.
 * EnableAll sets the three enable flags and then stores the banner and placement documents.
 * Placements names units through UnitOf, so a test can use UnitOf to work out which unit a
 * placement was given.
 */
using System.Text.Json.Nodes;
using Corvalune.Boot;
using Corvalune.Session;

namespace Corvalune.Tests.Ads;

/// <summary>Remote values that switch advertising on, with one ad unit per placement name.</summary>
internal static class AdRemote
{
    public const string BannerUnit = "unit-banner";

    /// <summary>
    /// EnableAll lists just these interstitial names, so a placement left out here gets no unit
    /// from it.
    /// </summary>
    public static readonly string[] Interstitials =
    {
        MobileAdType.INTERSTITIAL_AD_HOME_IDLE, MobileAdType.INTERSTITIAL_AD_2ND_DIE, MobileAdType.INTERSTITIAL_AD_2ND_HOME_BUTTON,
    };

    public static readonly string[] Rewarded =
    {
        MobileAdType.REWARDED_AD_REVIVE_LIFE, MobileAdType.REWARDED_AD_ADD_COIN_100, MobileAdType.REWARDED_AD_ADD_LIFE_1,
        MobileAdType.REWARDED_AD_ADD_SKIN, MobileAdType.REWARDED_AD_UNLOCK_THEME,
    };

    public static string UnitOf(string adName) => "unit-" + adName;

    /// <summary>A placement document: each name with its own unit.</summary>
    public static string Placements(params string[] names) =>
        new JsonObject
        {
            ["data"] = new JsonArray(names.Select(n => (JsonNode)new JsonObject { ["name"] = n, ["android"] = UnitOf(n) }).ToArray()),
        }.ToJsonString();

    /// <summary>
    /// Here data is a single object, not an array as in Placements: the default gives
    /// {"data":{"android":"unit-banner"}}.
    /// </summary>
    public static string Banner(string unit = BannerUnit) =>
        new JsonObject { ["data"] = new JsonObject { ["android"] = unit } }.ToJsonString();

    /// <summary>All three formats on, every placement name listed.</summary>
    public static void EnableAll(InMemoryRemoteConfig remote)
    {
        remote.SetRemoteValue(RemoteConfigs.banner_ad_enable, true);
        remote.SetRemoteValue(RemoteConfigs.interstitial_ad_enable, true);
        remote.SetRemoteValue(RemoteConfigs.rewarded_ad_enable, true);
        // Passed as JSON text, because SetRemoteValue throws on a JsonObject.
        remote.SetRemoteValue(RemoteConfigs.banner_ad_data, Banner());
        remote.SetRemoteValue(RemoteConfigs.interstitial_ad_data, Placements(Interstitials));
        remote.SetRemoteValue(RemoteConfigs.rewarded_ad_data, Placements(Rewarded));
    }
}
