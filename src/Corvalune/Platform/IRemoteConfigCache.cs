namespace Corvalune.Platform;

/// <summary>
/// Keeps the last activated remote payload across launches, so a launch without
/// network starts from the last good values rather than the defaults.
/// </summary>
public interface IRemoteConfigCache
{
    /// <summary>The last saved payload text, or null when there is none or it cannot be read.</summary>
    string? Load();

    /// <summary>Replaces the saved payload. Must not throw; a failed save is logged.</summary>
    void Save(string payloadJson);
}
