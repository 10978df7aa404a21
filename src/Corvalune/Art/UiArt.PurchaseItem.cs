using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Ui;
using static Corvalune.Content.AssetPaths.Ui;

namespace Corvalune.Art;

/// <summary>One row of the coin and life shop: picture, quantity and what it costs.</summary>
public static partial class UiArt
{
    /// <summary>Size of the price badge at the row's right end, reference pixels.</summary>
    public static readonly Vector2 PurchaseBadgeSize = new(300f, 132f);

    private static void RegisterPurchaseItem(World world)
        => world.assets.Register(AssetPaths.Shop.PurchaseItem, () => new Prefab("PurchaseItem", BuildPurchaseItem));

    // A glass button the size of a list cell: the picture on the left, "+N" beside it, and one
    // of three badges on the right (a free video, a price in coins, a plain label), all hidden
    // until the shop fills the row.
    private static SceneObject BuildPurchaseItem(World world)
    {
        var root = new SceneObject("PurchaseItem", world);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(900f, 220f);
        var face = root.AddComponent<UiImage>();
        UiStyle.SetSprite(face, ButtonGlass);
        var button = root.AddComponent<UiButton>();
        button.targetGraphic = face;
        root.AddComponent<UiPressFeedback>();

        var image = UiFactory.CreateImage("ItemImage", root.transform);
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130f, 4f), new Vector2(160f, 160f));

        var title = UiFactory.CreateRect("Title", root.transform);
        title.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(236f, 4f), new Vector2(200f, 120f));
        FittedRow(title, 4f, TextAnchor.MiddleLeft);
        FittedLabel("Plus", title.transform, "+", UiStyle.HeadingSize, UiStyle.Gold, 120f);
        FittedLabel("NumText", title.transform, "", UiStyle.HeadingSize + 12f, UiStyle.Gold, 120f);
        title.gameObject.SetActive(false);

        var freeAds = Badge("BottomFreeAds", root.transform, UiButtonKind.Success);
        var adIcon = UiStyle.CreateIcon("Icon", freeAds.transform, IconAd, 72f);
        adIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(70f, 4f), new Vector2(72f, 72f));
        var free = UiStyle.CreateLabel("Text", freeAds.transform, "FREE", UiStyle.ButtonLabelSize, UiStyle.Text, bold: true);
        free.rectTransform.Stretch(112f, 10f, 20f, 4f);
        free.wrap = false;

        var bottomCoin = Badge("BottomCoin", root.transform, UiButtonKind.Primary);
        var coin = UiFactory.CreateRect("Coin", bottomCoin.transform);
        coin.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(200f, 100f));
        FittedRow(coin, 14f, TextAnchor.MiddleCenter);
        UiStyle.CreateIcon("Icon", coin.transform, IconCoin, 72f);
        FittedLabel("Text", coin.transform, "", UiStyle.ButtonLabelSize, UiStyle.Text, 100f);

        var bottomPrice = Badge("BottomPrice", root.transform, UiButtonKind.Secondary);
        var price = UiStyle.CreateLabel("PriceText", bottomPrice.transform, "", UiStyle.BodySize, UiStyle.Text, bold: true);
        price.rectTransform.Stretch(20f, 10f, 20f, 4f);
        price.wrap = false;
        price.bestFit = true;
        price.minFontSize = UiStyle.CaptionSize;
        price.maxFontSize = UiStyle.BodySize;
        return root;
    }

    // A button-coloured plate at the row's right end; the row takes the press.
    // Lays its children side by side and is as wide as they are.
    private static void FittedRow(RectTransform row, float spacing, TextAnchor alignment)
    {
        var stack = row.gameObject.AddComponent<UiStackLayout>();
        stack.axis = UiLayoutAxis.Horizontal;
        stack.spacing = spacing;
        stack.childAlignment = alignment;
        row.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
    }

    private static UiImage Badge(string name, Transform row, UiButtonKind kind)
    {
        var badge = UiStyle.CreatePanel(name, row, PurchaseBadgeSize, UiStyle.ButtonSprite(kind));
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 2f), PurchaseBadgeSize);
        badge.gameObject.SetActive(false);
        return badge;
    }

    // A one-line label as wide as its text, for the stacks that size themselves to their content.
    private static UiText FittedLabel(string name, Transform parent, string text, float size, Color color, float height)
    {
        var label = UiStyle.CreateLabel(name, parent, text, size, color, bold: true);
        label.wrap = false;
        label.rectTransform.sizeDelta = new Vector2(0f, height);
        label.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        return label;
    }
}
