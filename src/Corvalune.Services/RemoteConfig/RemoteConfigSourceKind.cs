namespace Corvalune.Services.RemoteConfig;

/// <summary>What kind of place the remote configuration is fetched from.</summary>
public enum RemoteConfigSourceKind
{
    /// <summary>No source: every fetch fails at once, as on a phone without network.</summary>
    None,

    /// <summary>A JSON file on this machine.</summary>
    File,

    /// <summary>An https address, or an http address on this machine.</summary>
    Address,

    /// <summary>Something that is neither; every fetch fails with the reason.</summary>
    Refused,
}
