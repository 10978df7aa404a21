/*
 * Forwards each call to the store of GameServices.Current, looked up anew every time, so nothing
 * is held here and a change of current game redirects the very next read or write. Results for
 * missing keys or other types are whatever that store gives.
 */
namespace Corvalune.Platform;

/// <summary>The current game's key-value store, read and written by key.</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => GameServices.Current.store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => GameServices.Current.store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => GameServices.Current.store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => GameServices.Current.store.SetInt(key, value);

    public static void SetFloat(string key, float value) => GameServices.Current.store.SetFloat(key, value);

    public static void SetString(string key, string value) => GameServices.Current.store.SetString(key, value);

    public static bool HasKey(string key) => GameServices.Current.store.HasKey(key);
}
