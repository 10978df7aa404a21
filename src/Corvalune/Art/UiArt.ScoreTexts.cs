/*
 * Registers and builds the two score pop-ups, which differ in who moves them. The gain text holds
 * three animation states in an Animator and uses its TextEffect just to remove itself. The miss
 * text has no Animator, so its TextEffect does the moving, scaling, fading and removal. Sizes,
 * drift and the gain text's lifetime come from UiAnimations, which keeps them in step with the
 * clips made there.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Art;

/// <summary>The score pop-ups: placed by the caller, animated by their states or by themselves, and removed when done.</summary>
public static partial class UiArt
{
    private static Vector2 GainScoreTextSize => UiAnimations.GainScoreTextSize;

    private static Vector2 MissTextSize => UiAnimations.MissTextSize;

    /// <summary>What the miss pop-up says.</summary>
    public const string MissText = "MISS";

    private static void RegisterScoreTexts(World world)
    {
        world.assets.Register(AssetPaths.Ui.GainScoreEffectText, () => new Prefab("GainScoreEffectText", BuildGainScoreText));
        world.assets.Register(AssetPaths.Ui.MissScoreEffectText, () => new Prefab("MissScoreEffectText", BuildMissScoreText));
    }

    // A holder whose child 0 "Text" carries the number; the states animate the child only.
    private static SceneObject BuildGainScoreText(World world)
    {
        var root = new SceneObject("GainScoreEffectText", world);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = GainScoreTextSize;
        // Starts empty because the number is known only when points are scored. The text is a
        // child so that a state can move it without overwriting the position the caller gave the
        // root.
        var text = UiStyle.CreateLabel("Text", root.transform, "", UiStyle.HeadingSize, UiStyle.Gold, bold: true);
        text.rectTransform.Stretch();
        text.wrap = false;
        var animator = root.AddComponent<Animator>();
        animator.AddState(UiAnimations.GainScore());
        animator.AddState(UiAnimations.GainScoreCombo());
        animator.AddState(UiAnimations.GainScoreMulti());
        var effect = root.AddComponent<TextEffect>();
        effect.enableAutoDestroy = true;
        // One lifetime serves all three states, so a state that ran longer than this would be cut
        // off.
        effect.autoDestroyTime = UiAnimations.ScorePopUpLength;
        return root;
    }

    // Nobody animates the miss text: it drops, fades and removes itself.
    private static SceneObject BuildMissScoreText(World world)
    {
        var root = new SceneObject("MissScoreEffectText", world);
        root.AddComponent<RectTransform>().sizeDelta = MissTextSize;
        var text = root.AddComponent<UiText>();
        text.text = MissText;
        UiStyle.StyleLabel(text, UiStyle.HeadingSize * 0.8f, UiStyle.Red, bold: true);
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = false;
        // The steps overlap and must end before removal: the scaling takes 0.15 s, the drop 0.2 s,
        // and the fade waits 0.4 s and then lasts 0.35 s. It ends at 0.75 s, 0.05 s before the
        // object goes, so raise autoDestroyTime along with any longer fade.
        var effect = root.AddComponent<TextEffect>();
        effect.enableMoveOut = true;
        effect.moveOutTime = 0.2f;
        effect.moveOutOffset = new Vector2(0f, -UiAnimations.PopUpDrift);
        effect.enableScale = true;
        effect.scale = 1f;
        effect.scaleTime = 0.15f;
        effect.enableFadeOut = true;
        effect.fadeOutTime = 0.35f;
        effect.fadeOutDelayTime = 0.4f;
        effect.enableAutoDestroy = true;
        effect.autoDestroyTime = 0.8f;
        return root;
    }
}
