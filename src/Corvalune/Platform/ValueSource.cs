namespace Corvalune.Platform;

/// <summary>Where a remote-configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither a default nor a remote value exists: empty text, 0, false.</summary>
    Static,

    /// <summary>The default registered by the game.</summary>
    Default,

    /// <summary>An activated remote value.</summary>
    Remote,
}
