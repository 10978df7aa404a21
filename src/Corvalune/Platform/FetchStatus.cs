namespace Corvalune.Platform;

/// <summary>How the last fetch of remote values ended.</summary>
public enum FetchStatus
{
    /// <summary>No fetch has completed since the service was created.</summary>
    NoFetchYet,

    /// <summary>The last fetch brought a valid document (or found the fetched values fresh enough).</summary>
    Success,

    /// <summary>The last fetch failed or was cut off; the active values are unchanged.</summary>
    Failure,
}
