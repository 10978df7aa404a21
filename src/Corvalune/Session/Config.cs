namespace Corvalune.Session;

/// <summary>
/// Application constants. The identifiers and the attribution key are settings: the host
/// may replace them at start-up (never log them); the values here are the shipped ones.
/// Each world keeps its own.
/// </summary>
public static class Config
{
    /// <summary>The running application's version text; set by the boot.</summary>
    public static string APP_VERSION { get => PerWorld<Values>.read.APP_VERSION; set => PerWorld<Values>.write.APP_VERSION = value; }

    /// <summary>Application identifier given to the attribution service.</summary>
    public static string PACKAGE_NAME { get => PerWorld<Values>.read.PACKAGE_NAME; set => PerWorld<Values>.write.PACKAGE_NAME = value; }

    /// <summary>Identifier for the other mobile platform; not used here.</summary>
    public static string IOS_APP_ID { get => PerWorld<Values>.read.IOS_APP_ID; set => PerWorld<Values>.write.IOS_APP_ID = value; }

    /// <summary>Identifier of the social SDK (16 digits).</summary>
    public static string SOCIAL_APP_ID { get => PerWorld<Values>.read.SOCIAL_APP_ID; set => PerWorld<Values>.write.SOCIAL_APP_ID = value; }

    /// <summary>Developer key of the attribution service.</summary>
    public static string ATTRIBUTION_DEV_KEY { get => PerWorld<Values>.read.ATTRIBUTION_DEV_KEY; set => PerWorld<Values>.write.ATTRIBUTION_DEV_KEY = value; }

    /// <summary>A newer application version is published; the lobby shows the update screen.</summary>
    public static bool SHOULD_UPDATE_NEW_APP_VER { get => PerWorld<Values>.read.SHOULD_UPDATE_NEW_APP_VER; set => PerWorld<Values>.write.SHOULD_UPDATE_NEW_APP_VER = value; }

    /// <summary>The values that never reach a log, as a world holds them (the shipped ones for null).</summary>
    public static IReadOnlyList<string> SecretsOf(Engine.Core.World? world)
    {
        var values = world?.Local<Values>() ?? PerWorld<Values>.read;
        return [values.ATTRIBUTION_DEV_KEY, values.SOCIAL_APP_ID];
    }

    private sealed class Values
    {
        public string APP_VERSION = "";
        public string PACKAGE_NAME = "com.tavik.corvalune";
        public string IOS_APP_ID = "com.tavik.corvalune";
        public string SOCIAL_APP_ID = "4718203956182734";
        public string ATTRIBUTION_DEV_KEY = "Qm7TxpR2vLw8HdNc4YbJzs";
        public bool SHOULD_UPDATE_NEW_APP_VER;
    }
}
