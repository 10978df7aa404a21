using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;

namespace Corvalune.Ui;

/// <summary>
/// The overlay's animation states, named as the interface plays them. Each clip animates
/// scale, alpha and colour only (and the child "Text" of the score pop-ups), never the
/// element's own position, so it plays wherever the layout or the caller put the element.
/// </summary>
public static class UiAnimations
{
    /// <summary>The holder of a score pop-up, in reference pixels.</summary>
    public static readonly Vector2 GainScoreTextSize = new(420f, 120f);

    /// <summary>The miss pop-up, in reference pixels.</summary>
    public static readonly Vector2 MissTextSize = new(400f, 110f);

    public const string GainScoreEffectText = "GainScoreEffectText";
    public const string GainScoreComboEffectText = "GainScoreComboEffectText";
    public const string GainScoreMultiEffectText = "GainScoreMultiEffectText";
    public const string HonourTextShow = "HonourTextShow";
    public const string RoadTitleText = "RoadTitleText";
    public const string UseLifeText = "UseLifeText";
    public const string SettingsOpen = "SettingsOpen";
    public const string SettingsClose = "SettingsClose";

    /// <summary>Reference pixels a score pop-up sinks while it plays: away from the road ahead.</summary>
    public const float PopUpDrift = 60f;

    /// <summary>The largest a score pop-up grows.</summary>
    public const float PopUpMaxScale = 1.4f;

    /// <summary>Length of the longest score pop-up; the pop-ups remove themselves after it.</summary>
    public const float ScorePopUpLength = 1.1f;

    /// <summary>A plain score gain: pops, sinks and fades (on the child "Text").</summary>
    public static AnimationClip GainScore() => new AnimationClip(GainScoreEffectText, 0.9f)
        .AnimateScale("Text", Key(0f, 0.5f), Key(0.12f, 1.15f, Ease.OutQuad), Key(0.24f, 1f, Ease.InOutQuad))
        .AnimatePosition("Text", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(0.9f, new Vector3(0f, -PopUpDrift, 0f), Ease.OutQuad))
        .AnimateAlpha("Text", new Keyframe<float>(0f, 1f), new Keyframe<float>(0.55f, 1f), new Keyframe<float>(0.9f, 0f, Ease.InQuad));

    /// <summary>A gain with combo points: larger, pink turning gold.</summary>
    public static AnimationClip GainScoreCombo() => new AnimationClip(GainScoreComboEffectText, 1f)
        .AnimateScale("Text", Key(0f, 0.5f), Key(0.14f, PopUpMaxScale, Ease.OutQuad), Key(0.28f, 1.2f, Ease.InOutQuad))
        .AnimatePosition("Text", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(1f, new Vector3(0f, -PopUpDrift, 0f), Ease.OutQuad))
        .AnimateColor("Text",
            new Keyframe<Color>(0f, UiStyle.Pink),
            new Keyframe<Color>(0.45f, UiStyle.Gold),
            new Keyframe<Color>(0.65f, UiStyle.Gold),
            new Keyframe<Color>(1f, UiStyle.Gold.WithAlpha(0f), Ease.InQuad));

    /// <summary>A row bonus ("DOUBLE!"): a big bouncing cyan word.</summary>
    public static AnimationClip GainScoreMulti() => new AnimationClip(GainScoreMultiEffectText, ScorePopUpLength)
        .AnimateScale("Text", Key(0f, 0.2f), Key(0.25f, PopUpMaxScale, Ease.OutQuad), Key(0.4f, 1.25f, Ease.InOutQuad))
        .AnimatePosition("Text", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(ScorePopUpLength, new Vector3(0f, -PopUpDrift, 0f), Ease.OutQuad))
        .AnimateColor("Text",
            new Keyframe<Color>(0f, UiStyle.Cyan),
            new Keyframe<Color>(0.75f, UiStyle.Cyan),
            new Keyframe<Color>(ScorePopUpLength, UiStyle.Cyan.WithAlpha(0f), Ease.InQuad));

    /// <summary>A praise word: pops in with an overshoot, holds, fades (on the element itself).</summary>
    public static AnimationClip HonourText() => new AnimationClip(HonourTextShow, 1.2f)
        .AnimateScale("", Key(0f, 0.3f), Key(0.25f, 1.15f, Ease.OutBack), Key(0.35f, 1f, Ease.InOutQuad))
        .AnimateAlpha("", new Keyframe<float>(0f, 0f), new Keyframe<float>(0.12f, 1f), new Keyframe<float>(0.9f, 1f), new Keyframe<float>(1.2f, 0f, Ease.InQuad));

    /// <summary>A road title: settles in from a little larger, holds, fades.</summary>
    public static AnimationClip RoadTitle() => new AnimationClip(RoadTitleText, 1.9f)
        .AnimateScale("", Key(0f, 1.3f), Key(0.3f, 1f, Ease.OutCubic))
        .AnimateAlpha("", new Keyframe<float>(0f, 0f), new Keyframe<float>(0.25f, 1f), new Keyframe<float>(1.5f, 1f), new Keyframe<float>(1.9f, 0f, Ease.InQuad));

    /// <summary>The notice that a life was spent: a quick pop, a hold, a fade.</summary>
    public static AnimationClip UseLife() => new AnimationClip(UseLifeText, 1.3f)
        .AnimateScale("", Key(0f, 0.5f), Key(0.2f, 1.2f, Ease.OutBack), Key(0.3f, 1f, Ease.InOutQuad))
        .AnimateAlpha("", new Keyframe<float>(0f, 0f), new Keyframe<float>(0.1f, 1f), new Keyframe<float>(1f, 1f), new Keyframe<float>(1.3f, 0f, Ease.InQuad));

    /// <summary>A drawer unfolding from its pivot edge (put the pivot on the edge it hangs from).</summary>
    public static AnimationClip DrawerOpen() => new AnimationClip(SettingsOpen, 0.22f)
        .AnimateScale("", new Keyframe<Vector3>(0f, new Vector3(1f, 0f, 1f)), new Keyframe<Vector3>(0.22f, Vector3.One, Ease.OutBack));

    /// <summary>A drawer folding back to its pivot edge.</summary>
    public static AnimationClip DrawerClose() => new AnimationClip(SettingsClose, 0.16f)
        .AnimateScale("", new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(0.16f, new Vector3(1f, 0f, 1f), Ease.InQuad));

    private static Keyframe<Vector3> Key(float time, float scale, Ease ease = Ease.Linear) => new(time, new Vector3(scale, scale, 1f), ease);
}
