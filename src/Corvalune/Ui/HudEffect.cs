using System.Numerics;

namespace Corvalune.Ui;

/// <summary>
/// One pop-up or flying icon the run screen put up: its kind, its text ("+3", "DOUBLE!",
/// an honour line; empty for icons), where it appeared, whether a score came with the
/// combo's animation, and an icon's starting width.
/// </summary>
public readonly record struct HudEffect(HudEffectKind kind, string text, Vector3 position, bool withCombo = false, float width = 0f);
