namespace Corvalune.Services.Tests.RemoteConfig;

/// <summary>A handful of the game's keys, one of each kind, with defaults shaped like the real ones.</summary>
internal static class TestDefaults
{
    public const string RoadTrackDefault = "{\"name\":\"road_track\",\"data\":[{\"track\":1,\"data\":\"a\"}]}";
    public const string ShopDefault = "{\"name\":\"full_shop\",\"data\":[]}";

    public static readonly IReadOnlyDictionary<string, object> Values = new Dictionary<string, object>
    {
        ["latest_app_version"] = "0.1.0",
        ["banner_ad_enable"] = false,
        ["banner_ad_data"] = "",
        ["road_track_data"] = RoadTrackDefault,
        ["full_shop_data"] = ShopDefault,
        ["lobby_idle_time"] = 30.0,
        ["game_speed"] = 54.0,
        ["max_roads"] = 10L,
    };
}
