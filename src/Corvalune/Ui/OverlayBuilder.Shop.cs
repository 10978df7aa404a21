/*
 * Builds a coin-shop screen as one full-screen layer and returns its scene object for the manager
 * to hold. BuildShops runs it once for the top shop and once for the full one, so a layout change
 * here reaches both; they differ in name and panel type T. Later children draw on top, so the
 * background and glow come first. The panel component is added last, given the button and the
 * scroll content, and then told to build ahead.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Shop;

namespace Corvalune.Ui;

public static partial class OverlayBuilder
{
    // Where the shop's list begins, measured from the top edge: below the counters and the heading.
    private const float ShopListTop = 470f;

    // A full screen over the dimmed road: the counters stay on top, the heading and the close
    // button where the lobby has its settings, and the catalogue's panels in a scroll view.
    private static SceneObject BuildCoinShop<T>(Transform root, string name)
        where T : BaseShopPanel, new()
    {
        var screen = Layer(name, root);
        var back = UiFactory.CreateImage("Background", screen);
        back.color = UiStyle.Space.WithAlpha(0.9f);
        back.rectTransform.Stretch();
        var glow = UiStyle.CreateIcon("Glow", screen, AssetPaths.Ui.Glow, 900f);
        glow.preserveAspect = false;
        glow.color = UiStyle.Violet.WithAlpha(0.35f);
        // Centred 300 down, close to the heading's 292, the glow spans 90 to 510 and so runs on
        // behind the top of the list.
        Top(glow.rectTransform, 0f, 300f, new Vector2(1100f, 420f));

        var heading = UiFactory.CreateRect("Heading", screen);
        heading.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -292f), new Vector2(600f, 150f));
        var headingStack = heading.gameObject.AddComponent<UiStackLayout>();
        headingStack.axis = UiLayoutAxis.Horizontal;
        headingStack.spacing = 28f;
        headingStack.childAlignment = TextAnchor.MiddleCenter;
        heading.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        UiStyle.CreateIcon("Icon", heading.transform, AssetPaths.Ui.IconShop, 110f);
        var title = UiStyle.CreateLabel("Text", heading.transform, "SHOP", UiStyle.TitleSize, UiStyle.Text, bold: true);
        title.wrap = false;
        // The zero width is only a start: the fitter sets it from the text, which must not wrap if
        // that width is to hold one full line.
        title.rectTransform.sizeDelta = new Vector2(0f, 150f);
        title.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        var subtitle = UiStyle.CreateLabel("Subtitle", screen, "WATCH A VIDEO OR TRADE COINS FOR LIVES", UiStyle.CaptionSize, UiStyle.Cyan, bold: true);
        Top(subtitle.rectTransform, 0f, 398f, new Vector2(980f, 56f));

        const float closeSize = 148f;
        var close = UiStyle.CreateIconButton("CloseButton", screen, AssetPaths.Ui.IconClose, UiButtonKind.Glass, closeSize);
        RectOf(close).Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-UiStyle.Margin - (closeSize / 2f), -TopBarY), new Vector2(closeSize, closeSize));

        var scroll = UiFactory.CreateScrollView("ScrollView", screen);
        scroll.GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, ShopListTop);
        var content = scroll.content!;
        var stack = content.gameObject.AddComponent<UiStackLayout>();
        stack.axis = UiLayoutAxis.Vertical;
        stack.spacing = 40f;
        stack.childAlignment = TextAnchor.UpperCenter;
        // The bottom padding is 168.75 + 24 = 192.75; the fitter below counts it in the content's
        // height, so the last row can scroll clear of the banner.
        stack.padding = new UiPadding(0f, 0f, 12f, BannerClearance);
        content.gameObject.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;

        var shop = screen.gameObject.AddComponent<T>();
        shop.closeButton = close;
        shop.scrollViewContent = content;
        shop.BuildAhead();
        return screen.gameObject;
    }
}
