using System.Numerics;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

/// <summary>
/// Counts the pop-ups and flying icons the run screen raises, by kind, and keeps the last of
/// each; only that, so a long run holds no more than a short one.
/// </summary>
internal sealed class HudEffects
{
    private readonly int[] counts = new int[Enum.GetValues<HudEffectKind>().Length];
    private readonly HudEffect[] last = new HudEffect[Enum.GetValues<HudEffectKind>().Length];

    public int numGainScoreEffects => counts[(int)HudEffectKind.GainScore];

    public string lastGainScoreText => Last(HudEffectKind.GainScore).text ?? "";

    public bool lastGainScoreWithCombo => Last(HudEffectKind.GainScore).withCombo;

    public int numMultiScoreEffects => counts[(int)HudEffectKind.MultiScore];

    public string lastMultiScoreText => Last(HudEffectKind.MultiScore).text ?? "";

    public int numMissScoreEffects => counts[(int)HudEffectKind.MissScore];

    public int numCoinEffects => counts[(int)HudEffectKind.FlyingCoin];

    public Vector3 lastCoinEffectPos => Last(HudEffectKind.FlyingCoin).position;

    public int numLifeEffects => counts[(int)HudEffectKind.FlyingLife];

    public Vector3 lastLifeEffectPos => Last(HudEffectKind.FlyingLife).position;

    /// <summary>The starting width of the last icon of either kind that flew.</summary>
    public float lastFlyingWidth { get; private set; }

    public int numHonourTexts => counts[(int)HudEffectKind.HonourText];

    public void Record(HudEffect effect)
    {
        counts[(int)effect.kind]++;
        last[(int)effect.kind] = effect;
        if (effect.width > 0)
        {
            lastFlyingWidth = effect.width;
        }
    }

    private HudEffect Last(HudEffectKind kind) => last[(int)kind];
}
