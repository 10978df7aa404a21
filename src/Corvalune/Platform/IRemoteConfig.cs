namespace Corvalune.Platform;

/// <summary>
/// The remote-configuration service: defaults built into the game, values fetched from
/// the configured source, and the activated set that the game reads by key.
/// Callbacks run on a worker thread (or, in test doubles, possibly on the calling
/// thread); they must hand anything that touches scenes over to the main thread.
/// Reads are safe from any thread and see the last activation as a whole.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Whether developer mode is on (more detail in the log).</summary>
    bool DeveloperMode { get; }

    /// <summary>How the last completed fetch ended.</summary>
    FetchStatus LastFetchStatus { get; }

    /// <summary>When the values last fetched successfully were fetched (from the cache at start), or null.</summary>
    DateTimeOffset? LastFetchTime { get; }

    /// <summary>Checks and fixes what the service needs; <paramref name="onComplete"/> gets the status.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onComplete);

    /// <summary>Switches developer mode of the service settings on or off.</summary>
    void SetDeveloperMode(bool enabled);

    /// <summary>
    /// Replaces the defaults. Each value is a string, a bool, an integer (int or long) or a
    /// real (float or double); its type is the type the remote value must have. A string
    /// default that is a JSON object or array marks a JSON document key.
    /// </summary>
    /// <exception cref="ArgumentException">A value is null or of another type.</exception>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the remote values, without activating them. A cache expiration of zero always
    /// asks the source; a longer one skips the source while the last fetch is younger.
    /// <paramref name="onComplete"/> runs once, on success and on failure alike.
    /// </summary>
    void Fetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete);

    /// <summary>Makes the fetched values the current ones; false when nothing new was fetched.</summary>
    bool Activate();

    /// <summary>
    /// Says the game has run on the activated values (its first road is built and it stands in
    /// the lobby). Values activated and never confirmed are not taken from the cache again: a
    /// document that kept the game from getting this far must not do so at every launch.
    /// </summary>
    void ConfirmValuesInUse();

    /// <summary>The current value of a key: activated remote value, else default, else empty.</summary>
    ConfigValue GetValue(string key);
}
