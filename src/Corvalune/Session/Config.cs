namespace Corvalune.Session;

/// <summary>
/// Application constants. The identifiers and the attribution key are settings: the host
/// may replace them at start-up (never log them); the values here are the shipped ones.
/// </summary>
public static class Config
{
    /// <summary>The running application's version text; set by the boot.</summary>
    public static string APP_VERSION = "";

    /// <summary>Application identifier given to the attribution service.</summary>
    public static string PACKAGE_NAME = "com.tavik.corvalune";

    /// <summary>Identifier for the other mobile platform; not used here.</summary>
    public static string IOS_APP_ID = "com.tavik.corvalune";

    /// <summary>Identifier of the social SDK (16 digits).</summary>
    public static string SOCIAL_APP_ID = "4718203956182734";

    /// <summary>Developer key of the attribution service.</summary>
    public static string ATTRIBUTION_DEV_KEY = "Qm7TxpR2vLw8HdNc4YbJzs";

    /// <summary>A newer application version is published; the lobby shows the update screen.</summary>
    public static bool SHOULD_UPDATE_NEW_APP_VER;
}
