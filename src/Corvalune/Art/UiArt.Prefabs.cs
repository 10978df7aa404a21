/*
 * Registers and builds three short-lived overlay objects. RegisterPrefabs ties each asset path to
 * a prefab; the toast has its own builder, while the coin and the life share BuildFlyingIcon and
 * differ in name and sprite. The toast runs on its own once its text is set: an Animator plays the
 * pop and the fade through SetGroupAlpha, and a TextEffect removes the object. Both take their
 * length from ToastDuration. The flying icons carry no motion or lifetime, so whoever spawns them
 * must supply both.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Art;

/// <summary>The overlay's small prefabs: the toast panel and the flying coin and life icons.</summary>
public static partial class UiArt
{
    /// <summary>Animation state of the toast panel: pops in, holds, fades out.</summary>
    public const string ToastShowState = "ToastShow";

    /// <summary>How long a toast stays before it removes itself, seconds of game time.</summary>
    public const float ToastDuration = 2.6f;

    private static void RegisterPrefabs(World world)
    {
        var assets = world.assets;
        assets.Register(AssetPaths.Ui.ToastPanel, () => new Prefab(ToastManager.ToastPanelName, BuildToastPanel));
        assets.Register(AssetPaths.Ui.FlyingCoin, () => new Prefab("FlyingCoin", w => BuildFlyingIcon(w, "FlyingCoin", AssetPaths.Ui.IconCoin)));
        assets.Register(AssetPaths.Ui.FlyingLife, () => new Prefab("FlyingLife", w => BuildFlyingIcon(w, "FlyingLife", AssetPaths.Ui.IconLife)));
    }

    // A strip along the container's top: a rounded notice with a trophy, popping in and fading away.
    private static SceneObject BuildToastPanel(World world)
    {
        var root = new SceneObject(ToastManager.ToastPanelName, world);
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, ToastManager.ToastHeight);
        rt.anchoredPosition = Vector2.Zero;
        // One group on the root lets a single alpha fade bubble, icon and text together, and with
        // blocksRaycasts off the toast doesn't take presses meant for what lies beneath it.
        var group = root.AddComponent<UiCanvasGroup>();
        group.blocksRaycasts = false;
        // Hidden until the animation's first pose, so it never flashes at full size.
        group.alpha = 0f;

        var bubble = UiStyle.CreatePanel("Bubble", root.transform, Vector2.Zero);
        bubble.rectTransform.Stretch(64f, 16f, 64f, 16f);
        var icon = UiStyle.CreateIcon("Icon", root.transform, AssetPaths.Ui.IconTrophy, 104f);
        // The icon is centred 158 from the left edge and is 104 wide, so it ends at 210; the text
        // below starts at 226, which leaves a gap of 16. Change these numbers together.
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(158f, 0f), new Vector2(104f, 104f));
        var text = UiStyle.CreateLabel("Text", root.transform, "", UiStyle.BodySize, bold: true);
        text.rectTransform.Stretch(226f, 30f, 100f, 30f);
        text.alignment = TextAnchor.MiddleLeft;
        text.bestFit = true;
        text.minFontSize = UiStyle.CaptionSize;
        text.maxFontSize = UiStyle.BodySize;

        // Serves purely as a timer here, since the clip does the fading.
        var effect = root.AddComponent<TextEffect>();
        effect.enableAutoDestroy = true;
        effect.autoDestroyTime = ToastDuration;

        // The empty path aims both tracks at the root itself. Scale overshoots slightly and
        // settles at 1 by 0.28 s; alpha is full at 0.18 s, holds until 2.6 - 0.4 = 2.2 s and
        // reaches 0 at 2.6 s, just as the timer removes the toast. A ToastDuration under 0.58
        // would put the alpha keys out of order.
        var clip = new AnimationClip(ToastShowState, ToastDuration)
            .AnimateScale("", new Keyframe<Vector3>(0f, new Vector3(0.86f)), new Keyframe<Vector3>(0.28f, Vector3.One, Ease.OutBack))
            .AnimateFloat("", static (o, v) => SetGroupAlpha(o, v),
                new Keyframe<float>(0f, 0f), new Keyframe<float>(0.18f, 1f), new Keyframe<float>(ToastDuration - 0.4f, 1f), new Keyframe<float>(ToastDuration, 0f, Ease.InQuad));
        var animator = root.AddComponent<Animator>();
        animator.AddState(clip);
        animator.defaultState = ToastShowState;
        return root;
    }

    private static SceneObject BuildFlyingIcon(World world, string name, string spritePath)
    {
        var root = new SceneObject(name, world);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(UiStyle.IconSize, UiStyle.IconSize);
        var image = root.AddComponent<UiImage>();
        image.sprite = world.assets.Load<Sprite>(spritePath);
        image.raycastTarget = false;
        image.preserveAspect = true;
        return root;
    }

    /// <summary>
    /// Called by the toast clip with each sampled alpha; an object without a canvas group is left
    /// as it is.
    /// </summary>
    private static void SetGroupAlpha(SceneObject o, float alpha)
    {
        var group = o.GetComponent<UiCanvasGroup>();
        if (group is not null)
        {
            group.alpha = alpha;
        }
    }
}
