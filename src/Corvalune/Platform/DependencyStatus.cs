namespace Corvalune.Platform;

/// <summary>Outcome of the remote-configuration service's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is present; it can be used.</summary>
    Available,

    /// <summary>The service cannot be used on this device; the game runs on its defaults.</summary>
    Unavailable,
}
