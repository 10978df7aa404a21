using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Lays out the main scene's overlay by code, for the 1080 × 1920 reference screen: the
/// lobby, the top bar, the run screen, pause, game over with its revive offer, the alert,
/// the update screen, the shops, the toasts and the launch cover on top.
/// Every panel and button is named as <see cref="UIManager"/>'s dispatcher knows it, and
/// handed to the manager's fields. Draw order follows the children: later is on top.
/// </summary>
public static partial class OverlayBuilder
{
    public const string CanvasName = "UIManager";
    public const string ToastContainerName = "ToastContainer";

    // Rows of the reference layout, measured from the top edge.
    private const float TopBarY = 104f;
    private const float TopBarHeight = 112f;

    /// <summary>
    /// Room a scrolling list leaves below its last row: a standard 320 x 50 banner across the
    /// 1080 reference width covers the foot of the screen, and at the end of the scroll the
    /// last row must stand clear of it.
    /// </summary>
    public const float BannerClearance = (1080f * 50f / 320f) + 24f;

    /// <summary>Builds the overlay and its manager in the current world; returns the manager (started with the next frame).</summary>
    public static UIManager Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiFactory.CreateCanvas(world, CanvasName);
        var ui = canvas.gameObject.AddComponent<UIManager>();
        var root = canvas.transform;

        BuildRunScreen(ui, root);
        BuildLobby(ui, root);
        BuildShops(ui, root);
        BuildTopBar(ui, root);
        ui.topEffectPanel = Layer("TopEffectPanel", root).gameObject;
        BuildPause(ui, root);
        BuildGameOver(ui, root);
        BuildAlert(ui, root);
        BuildUpdateScreen(ui, root);

        var toasts = UiFactory.CreateRect(ToastContainerName, root);
        toasts.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -(TopBarY + (TopBarHeight / 2f) + UiStyle.Gap)), new Vector2(1080f, ToastManager.ToastHeight));
        toasts.anchorMin = new Vector2(0f, 1f);
        toasts.anchorMax = new Vector2(1f, 1f);
        toasts.sizeDelta = new Vector2(0f, ToastManager.ToastHeight);
        var toastManager = new SceneObject("ToastManager", world).AddComponent<ToastManager>();
        toastManager.container = toasts.gameObject;

        ui.launchScreen = LaunchCoverLayout.Build(root).gameObject;
        BuildFocusRing(world);
        ui.prepareScorePopUps();
        return ui;
    }

    /// <summary>Draw order of the focus ring's canvas: above every other overlay, a full-screen advertisement's too.</summary>
    public const int FocusRingSortingOrder = short.MaxValue;

    // The keyboard and gamepad focus: a cyan neon ring on a canvas of its own, above
    // everything it can point at.
    private static void BuildFocusRing(World world)
    {
        var root = UiFactory.CreateCanvas(world, "FocusCanvas", FocusRingSortingOrder).transform;
        var image = UiFactory.CreateImage("FocusRing", root);
        UiStyle.SetSprite(image, AssetPaths.Ui.FocusRing);
        image.raycastTarget = false;
        image.enabled = false;
        var ring = image.gameObject.AddComponent<UiFocusRing>();
        ring.roundSprite = root.gameObject.world.assets.Load<Sprite>(AssetPaths.Ui.FocusRingRound);
        // Square cards (skins) keep the rounded box; only the round button faces get a circle.
        ring.isRound = b => b.targetGraphic is UiImage { sprite: { } face } && face.name.StartsWith(AssetPaths.Ui.RoundPrefix, StringComparison.Ordinal);
        ring.color = new Color(0.55f, 0.95f, 1f, 1f);
        ring.padding = 14f;
    }

    // The coin and life counters: glass pills that open the top shop in the lobby.
    private static void BuildTopBar(UIManager ui, Transform root)
    {
        var bar = Layer("TopBar", root);
        var (coin, coinIcon, coinText, coinPlus) = Counter("CoinPanel", bar, AssetPaths.Ui.IconCoin, UiStyle.Margin, 340f, "CoinIcon", "CoinText", "BuyCoinPlus");
        var (life, lifeIcon, lifeText, lifePlus) = Counter("LifePanel", bar, AssetPaths.Ui.IconLife, UiStyle.Margin + 340f + UiStyle.Gap, 270f, "LifeIcon", "LifeText", "BuyLifePlus");
        ui.coinPanel = coin;
        ui.coinIcon = coinIcon;
        ui.coinText = coinText;
        ui.buyCoinPlus = coinPlus;
        ui.lifePanel = life;
        ui.lifeIcon = lifeIcon;
        ui.lifeText = lifeText;
        ui.buyLifePlus = lifePlus;
    }

    private static (UiButton panel, SceneObject icon, UiText text, SceneObject plus) Counter(
        string name, Transform parent, string iconPath, float left, float width, string iconName, string textName, string plusName)
    {
        var button = UiFactory.CreateButton(name, parent);
        UiStyle.SetSprite(button.GetComponent<UiImage>()!, AssetPaths.Ui.ButtonGlass);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(left, -TopBarY), new Vector2(width, TopBarHeight));
        button.gameObject.AddComponent<UiPressFeedback>();

        var icon = UiStyle.CreateIcon(iconName, button.transform, iconPath, 80f);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(62f, 4f), new Vector2(80f, 80f));

        var text = UiStyle.CreateLabel(textName, button.transform, "0", UiStyle.ButtonLabelSize, UiStyle.Text, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Stretch(112f, 10f, 76f, 4f);
        text.wrap = false;
        text.bestFit = true;
        text.minFontSize = UiStyle.CaptionSize;
        text.maxFontSize = 56f;

        var plus = UiFactory.CreateImage(plusName, button.transform);
        UiStyle.SetSprite(plus, AssetPaths.Ui.RoundSuccess);
        plus.raycastTarget = false;
        plus.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-42f, 4f), new Vector2(60f, 60f));
        var mark = UiStyle.CreateIcon("Icon", plus.transform, AssetPaths.Ui.IconPlus, 34f);
        mark.rectTransform.anchoredPosition = new Vector2(0f, 2f);
        return (button, icon.gameObject, text, plus.gameObject);
    }

    // The coin and life shops (full and top) and the skin shop.
    private static void BuildShops(UIManager ui, Transform root)
    {
        ui.topShopPanel = BuildCoinShop<Shop.TopShopPanel>(root, "TopShopPanel");
        ui.fullShopPanel = BuildCoinShop<Shop.FullShopPanel>(root, "FullShopPanel");
        ui.skinShopPanel = BuildSkinShop(root);
    }

    /// <summary>An empty element filling its parent: a screen or a layer.</summary>
    private static Transform Layer(string name, Transform parent)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch();
        return rt.transform;
    }

    /// <summary>Places by the centre, anchored to the top centre, <paramref name="fromTop"/> pixels down.</summary>
    private static void Top(RectTransform rt, float x, float fromTop, Vector2 size)
        => rt.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, -fromTop), size);

    /// <summary>Places by the centre, anchored to the bottom centre, <paramref name="fromBottom"/> pixels up.</summary>
    private static void Bottom(RectTransform rt, float x, float fromBottom, Vector2 size)
        => rt.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, fromBottom), size);

    /// <summary>Places by the centre, relative to the parent's centre.</summary>
    private static void Centre(RectTransform rt, float x, float y, Vector2 size)
        => rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), size);

    private static RectTransform RectOf(UiButton button) => button.GetComponent<RectTransform>()!;

    /// <summary>A text that an animation state plays; hidden (clear) until its first play.</summary>
    private static UiText AnimatedLabel(string name, Transform parent, float size, Color color, Func<Engine.Animation.AnimationClip> clip)
    {
        var label = UiStyle.CreateLabel(name, parent, "", size, color, bold: true);
        label.wrap = false;
        label.color = color.WithAlpha(0f);
        var animator = label.gameObject.AddComponent<Engine.Animation.Animator>();
        animator.AddState(clip());
        return label;
    }
}
