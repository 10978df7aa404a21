namespace Corvalune.Platform;

/// <summary>Why an advertisement did not load or could not be shown.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>The network had no advertisement to serve.</summary>
    public const int NO_FILL = 3;

    /// <summary>The advertisement was not ready, was already shown, or another covers the screen.</summary>
    public const int NOT_READY = 4;
}
