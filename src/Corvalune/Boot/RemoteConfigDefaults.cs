using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvalune.Engine.Core;
using Corvalune.Content;
using Corvalune.Session;

namespace Corvalune.Boot;

/// <summary>The fifteen remote-configuration defaults built into the game.</summary>
public static class RemoteConfigDefaults
{
    public const double LOBBY_IDLE_TIME = 30;
    public const double GAME_SPEED = 54;

    // A remote "game_speed" outside these leaves the avatar standing (0 or less) or makes the
    // road unplayable; 200 is well below the speeds at which fast bends start to meet a road's
    // markers twice, and the speed still rises by one each road.
    public const double MIN_GAME_SPEED = 20;
    public const double MAX_GAME_SPEED = 200;

    /// <summary>The start speed a remote "game_speed" gives: the value itself when it plays, else the default, logged once.</summary>
    public static float GameSpeedOf(double remote)
    {
        if (remote >= MIN_GAME_SPEED && remote <= MAX_GAME_SPEED)
        {
            return (float)remote;
        }
        Debug.LogWarning($"game_speed: {remote.ToString(CultureInfo.InvariantCulture)} is outside {MIN_GAME_SPEED}..{MAX_GAME_SPEED}; using {GAME_SPEED}");
        return (float)GAME_SPEED;
    }

    /// <summary>The store page the update button opens; a setting the host may replace.</summary>
    public static string STORE_PAGE_URL
    {
        get => PerWorld<Settings>.read.STORE_PAGE_URL ?? "https://play.google.com/store/apps/details?id=" + Config.PACKAGE_NAME;
        set => PerWorld<Settings>.write.STORE_PAGE_URL = value;
    }

    private sealed class Settings
    {
        public string? STORE_PAGE_URL;
    }

    /// <summary>The "app_store_url" document for a store page address.</summary>
    /// <remarks>Written without the reflection serializer, whose first use costs the boot tens of milliseconds; the text is the same.</remarks>
    public static string AppStoreUrlDocument(string url)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + (url.Length * 2));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("android", url);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Every default, keyed by its remote-configuration key, for the running version.</summary>
    public static Dictionary<string, object> Build(string appVersion) => new()
    {
        [RemoteConfigs.latest_app_version] = appVersion,
        [RemoteConfigs.app_store_url] = AppStoreUrlDocument(STORE_PAGE_URL),
        [RemoteConfigs.banner_ad_enable] = false,
        [RemoteConfigs.interstitial_ad_enable] = false,
        [RemoteConfigs.rewarded_ad_enable] = false,
        [RemoteConfigs.banner_ad_data] = "",
        [RemoteConfigs.interstitial_ad_data] = "",
        [RemoteConfigs.rewarded_ad_data] = "",
        [RemoteConfigs.full_shop_data] = BuiltInDocuments.FullShopData,
        [RemoteConfigs.skin_shop_data] = BuiltInDocuments.SkinShopData,
        [RemoteConfigs.achievement_data] = BuiltInDocuments.AchievementData,
        [RemoteConfigs.road_track_data] = BuiltInDocuments.RoadTrackData,
        [RemoteConfigs.dart_rate_data] = BuiltInDocuments.DartRateData,
        [RemoteConfigs.lobby_idle_time] = LOBBY_IDLE_TIME,
        [RemoteConfigs.game_speed] = GAME_SPEED,
    };
}
