namespace Corvalune.Session;

// Scoring state the player reads and writes: the praise texts and the run's best-score flag.
public sealed partial class GameManager
{
    public List<string> HONOUR_LEVEL1 = new() { "Good", "Nice" };
    public List<string> HONOUR_LEVEL2 = new() { "Great!", "Awesome!", "Super!", "Brilliant!", "Excellent!" };
    public List<string> HONOUR_LEVEL3 = new() { "Amazing!", "Incredible!", "Unstoppable!", "Stellar!", "Legendary!" };

    /// <summary>Set by the first score above the stored best in this run.</summary>
    public bool didBreakBestScore;
}
