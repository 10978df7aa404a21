namespace Corvalune.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public bool headless { get; init; }

    /// <summary>A bot plays (wired by the game's bootstrap).</summary>
    public bool autoplay { get; init; }

    /// <summary>Stop after this many seconds: game seconds headless, real seconds windowed.</summary>
    public double? seconds { get; init; }

    /// <summary>Seed of the game's random numbers; null picks a fresh one.</summary>
    public int? seed { get; init; }

    /// <summary>Data folder given on the command line; null uses the user's data folder.</summary>
    public string? dataDir { get; init; }

    /// <summary>Remote configuration source (file path or address), used by the services.</summary>
    public string? remoteConfig { get; init; }

    /// <summary>Development build behaviour.</summary>
    public bool dev { get; init; }

    /// <summary>Windowed: full path of the PNG saved from the last frame.</summary>
    public string? screenshot { get; init; }

    /// <summary>Print every stored key as JSON, then exit.</summary>
    public bool dumpPrefs { get; init; }

    /// <summary>Full path of the recording this run writes, or null.</summary>
    public string? record { get; init; }

    /// <summary>Full path of the recording this run plays back, or null.</summary>
    public string? replay { get; init; }
}
