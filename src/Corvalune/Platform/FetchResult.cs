namespace Corvalune.Platform;

/// <summary>What a completed fetch reports to its callback.</summary>
/// <param name="Status"><see cref="FetchStatus.Success"/> or <see cref="FetchStatus.Failure"/>.</param>
/// <param name="Message">A short reason, for the log; empty on a plain success.</param>
public sealed record FetchResult(FetchStatus Status, string Message)
{
    /// <summary>True when the fetch succeeded.</summary>
    public bool IsSuccess => Status == FetchStatus.Success;
}
