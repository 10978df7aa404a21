namespace Corvalune.Autoplay;

/// <summary>
/// How a bot plays: how fast its finger moves, how far it reads the road and how often it
/// errs. The defaults are the <c>--autoplay</c> bot; every chance is drawn from the world's
/// seeded generator, so a seeded run plays the same with the same settings.
/// </summary>
public sealed record AutoplaySettings
{
    /// <summary>The <c>--autoplay</c> bot.</summary>
    public static AutoplaySettings Default { get; } = new();

    /// <summary>How fast the bot moves the avatar sideways at most, units per second.</summary>
    public float maxLateralSpeed { get; init; } = 14f;

    /// <summary>How far ahead the bot reads the road.</summary>
    public float lookAhead { get; init; } = 150f;

    /// <summary>How many of the nearest rows ahead the planner looks through.</summary>
    public int rowsPlanned { get; init; } = 6;

    /// <summary>Share of rows whose colour the bot overlooks (it keeps clear of danger in them).</summary>
    public float distractedChance { get; init; } = 0.05f;

    /// <summary>Share of rows near which the bot's finger stalls for a moment.</summary>
    public float slipChance { get; init; } = 0.01f;

    /// <summary>Share of rows whose walls and wrong colours the bot fails to see.</summary>
    public float blindChance { get; init; } = 0.02f;

    /// <summary>How long the finger stalls near such a row, seconds.</summary>
    public float slipSeconds { get; init; } = 0.35f;

    /// <summary>Share of lobby visits in which the bot watches the coin advertisement of the shop.</summary>
    public float coinAdChance { get; init; } = 0.3f;

    /// <summary>How long the bot takes to act on what it sees, seconds (0: at once).</summary>
    public float reactionSeconds { get; init; }

    /// <summary>Spread of the bot's aim across the road, units (0: it aims true).</summary>
    public float steeringNoise { get; init; }

    /// <summary>How long one error of aim is held before the next is drawn, seconds.</summary>
    public float noiseHoldSeconds { get; init; } = 0.3f;
}
