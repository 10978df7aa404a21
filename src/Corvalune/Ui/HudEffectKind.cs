namespace Corvalune.Ui;

/// <summary>What a <see cref="HudEffect"/> shows.</summary>
public enum HudEffectKind
{
    GainScore,
    MultiScore,
    MissScore,
    FlyingCoin,
    FlyingLife,
    HonourText,
}
