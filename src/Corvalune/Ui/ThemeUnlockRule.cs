namespace Corvalune.Ui;

/// <summary>How a planet theme unlocks, as the theme selector reads it from the achievement data.</summary>
public sealed record ThemeUnlockRule
{
    /// <summary>The planet's name in lower case.</summary>
    public string theme_id { get; init; } = "";

    /// <summary>"free_ads" (a rewarded advertisement unlocks it) or an achievement comparison.</summary>
    public string unlock_type { get; init; } = "";

    /// <summary>The rewarded advertisement placement of a "free_ads" theme.</summary>
    public string ad_unit { get; init; } = "";

    /// <summary>Shown while the theme is locked; "\n" breaks the line.</summary>
    public string locked_msg { get; init; } = "";
}
