namespace Corvalune.Platform;

/// <summary>The current game's activated remote values, read by key.</summary>
public static class RemoteConfig
{
    public static ConfigValue GetValue(string key) => GameServices.Current.remoteConfig.GetValue(key);
}
