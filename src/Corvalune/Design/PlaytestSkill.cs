using Corvalune.Autoplay;

namespace Corvalune.Design;

/// <summary>How well the playtest bot plays, from a beginner to a practised player.</summary>
public enum PlaytestSkill
{
    /// <summary>A beginner: slow to react, a wide aim and frequent lapses.</summary>
    Low,

    /// <summary>A regular player.</summary>
    Mid,

    /// <summary>A practised player: quick, steady, rarely caught out.</summary>
    High,
}

/// <summary>The bot settings behind each skill, and their names on the command line.</summary>
public static class PlaytestSkills
{
    /// <summary>The skill's name as written on the command line and in reports.</summary>
    public static string Name(PlaytestSkill skill) => skill switch
    {
        PlaytestSkill.Low => "low",
        PlaytestSkill.Mid => "mid",
        _ => "high",
    };

    /// <summary>Reads "low", "mid" or "high".</summary>
    public static bool TryParse(string? text, out PlaytestSkill skill)
    {
        switch (text)
        {
            case "low":
                skill = PlaytestSkill.Low;
                return true;
            case "mid":
                skill = PlaytestSkill.Mid;
                return true;
            case "high":
                skill = PlaytestSkill.High;
                return true;
            default:
                skill = PlaytestSkill.Mid;
                return false;
        }
    }

    /// <summary>
    /// The bot of a skill. A playtest never watches advertisements, so the coin advertisement
    /// is off at every level; the rest grows worse from high to low.
    /// </summary>
    public static AutoplaySettings Settings(PlaytestSkill skill) => skill switch
    {
        PlaytestSkill.Low => new AutoplaySettings
        {
            maxLateralSpeed = 9f,
            reactionSeconds = 0.3f,
            steeringNoise = 0.35f,
            distractedChance = 0.12f,
            blindChance = 0.06f,
            slipChance = 0.04f,
            slipSeconds = 0.45f,
            coinAdChance = 0,
        },
        PlaytestSkill.Mid => new AutoplaySettings
        {
            maxLateralSpeed = 11f,
            reactionSeconds = 0.2f,
            steeringNoise = 0.2f,
            distractedChance = 0.06f,
            blindChance = 0.025f,
            slipChance = 0.015f,
            slipSeconds = 0.35f,
            coinAdChance = 0,
        },
        _ => new AutoplaySettings
        {
            maxLateralSpeed = 14f,
            reactionSeconds = 0.12f,
            steeringNoise = 0.08f,
            distractedChance = 0.02f,
            blindChance = 0.008f,
            slipChance = 0.005f,
            slipSeconds = 0.25f,
            coinAdChance = 0,
        },
    };
}
