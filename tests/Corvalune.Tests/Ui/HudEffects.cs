using System.Numerics;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

/// <summary>Keeps every pop-up and flying icon the run screen raises, counted by kind.</summary>
internal sealed class HudEffects
{
    private readonly List<HudEffect> shown = new();

    public IReadOnlyList<HudEffect> all => shown;

    public int numGainScoreEffects => Count(HudEffectKind.GainScore);

    public string lastGainScoreText => Last(HudEffectKind.GainScore).text ?? "";

    public bool lastGainScoreWithCombo => Last(HudEffectKind.GainScore).withCombo;

    public int numMultiScoreEffects => Count(HudEffectKind.MultiScore);

    public string lastMultiScoreText => Last(HudEffectKind.MultiScore).text ?? "";

    public int numMissScoreEffects => Count(HudEffectKind.MissScore);

    public int numCoinEffects => Count(HudEffectKind.FlyingCoin);

    public Vector3 lastCoinEffectPos => Last(HudEffectKind.FlyingCoin).position;

    public int numLifeEffects => Count(HudEffectKind.FlyingLife);

    public Vector3 lastLifeEffectPos => Last(HudEffectKind.FlyingLife).position;

    // The width of the last icon of either kind that flew.
    public float lastFlyingWidth => shown.LastOrDefault(e => e.kind is HudEffectKind.FlyingCoin or HudEffectKind.FlyingLife && e.width > 0).width;

    public int numHonourTexts => Count(HudEffectKind.HonourText);

    public void Record(HudEffect effect) => shown.Add(effect);

    private int Count(HudEffectKind kind) => shown.Count(e => e.kind == kind);

    private HudEffect Last(HudEffectKind kind) => shown.LastOrDefault(e => e.kind == kind);
}
