namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Picks the render scale (target pixels per window pixel) from the work time of recent
/// frames: a second of frames that mostly miss the 60 fps budget steps one level down; a
/// long stretch that would still fit the budget one level up (its cost scaled by the
/// pixel count) steps back up. A level that fits never steps down, and a step up that would
/// miss never happens, so the scale settles instead of oscillating. No clock of its own:
/// the host feeds it each frame's work.
/// </summary>
public sealed class AdaptiveRenderScale
{
    /// <summary>Longest frame that still holds 60 fps (a tenth of a frame for the cap's jitter).</summary>
    public const double FrameBudget = 1.1 / 60;

    /// <summary>Frames judged together before stepping down (about a second).</summary>
    public const int DownWindow = 60;

    /// <summary>Share of <see cref="DownWindow"/> frames that must miss for a step down.</summary>
    public const double DownShare = 0.75;

    /// <summary>Frames judged together before stepping up (about ten seconds).</summary>
    public const int UpWindow = 600;

    /// <summary>A step up needs the scaled cost of its frames under this share of the budget.</summary>
    public const double UpHeadroom = 0.8;

    /// <summary>Frames of an up window allowed to break the headroom (road builds, a stall).</summary>
    public const int UpExceptions = 6;

    private readonly float[] levels;
    private int framesJudged;
    private int missed;
    private int tooSlowForUp;

    /// <summary>Scales from the finest to the coarsest; starts at <paramref name="startLevel"/>.</summary>
    public AdaptiveRenderScale(IReadOnlyList<float> scales, int startLevel = 0)
    {
        if (scales.Count == 0)
        {
            throw new ArgumentException("At least one scale is needed.", nameof(scales));
        }
        levels = scales.ToArray();
        level = Math.Clamp(startLevel, 0, levels.Length - 1);
    }

    /// <summary>Index of the current scale.</summary>
    public int level { get; private set; }

    /// <summary>The current scale.</summary>
    public float scale => levels[level];

    /// <summary>The scales, finest first.</summary>
    public IReadOnlyList<float> scales => levels;

    /// <summary>Takes one frame's work in seconds; true when the scale changed.</summary>
    public bool Observe(double workSeconds)
    {
        framesJudged++;
        if (workSeconds > FrameBudget)
        {
            missed++;
        }
        if (level > 0)
        {
            float ratio = levels[level - 1] / levels[level];
            if (workSeconds * ratio * ratio > FrameBudget * UpHeadroom)
            {
                tooSlowForUp++;
            }
        }
        if (framesJudged % DownWindow == 0)
        {
            bool down = missed >= DownWindow * DownShare && level < levels.Length - 1;
            missed = 0;
            if (down)
            {
                return Change(level + 1);
            }
        }
        if (framesJudged >= UpWindow)
        {
            bool up = level > 0 && tooSlowForUp <= UpExceptions;
            framesJudged = 0;
            tooSlowForUp = 0;
            if (up)
            {
                return Change(level - 1);
            }
        }
        return false;
    }

    private bool Change(int to)
    {
        level = to;
        framesJudged = 0;
        missed = 0;
        tooSlowForUp = 0;
        return true;
    }
}
