/*
 * Builds the skin shop's full-screen layer, laid out from the top by the constants below. It makes
 * empty containers for the tabs and the tiles and hands them to SkinShopPanel with the close
 * button and the scroll view. BuildShops stores the returned object and runs before the top bar is
 * built, which is why the counters draw over this screen.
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
    // Below the top bar: the title, the row of tabs, then the scrolling tiles to the foot.
    private const float SkinTitleY = 262f;
    /// <summary>
    /// Centre of the tab row; with the list starting at 478, tabs taller than 148 would reach into
    /// it.
    /// </summary>
    private const float SkinTabsY = 404f;
    private const float SkinListTop = 478f;
    private const float SkinListBottom = 24f;

    // The skin shop fills the screen under the top bar, so the coin counter shows every purchase.
    private static SceneObject BuildSkinShop(Transform root)
    {
        var panel = Layer("SkinShopPanel", root);
        // Added before its children exist, so its four fields are filled in as the pieces are
        // made; all are set by the time the method returns.
        var shop = panel.gameObject.AddComponent<SkinShopPanel>();
        var backdrop = UiFactory.CreateImage("Backdrop", panel, root.gameObject.world.assets.Load<Sprite>(AssetPaths.Ui.LaunchBackdrop));
        backdrop.rectTransform.Stretch();

        var close = UiStyle.CreateIconButton("CloseButton", panel, AssetPaths.Ui.IconClose, UiButtonKind.Glass, 132f);
        // 66 is half the button's 132, which puts its right edge one margin from the screen's;
        // change them together.
        RectOf(close).Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-UiStyle.Margin - 66f, -TopBarY), new Vector2(132f, 132f));
        shop.closeButton = close;

        var glow = UiFactory.CreateImage("TitleGlow", panel, root.gameObject.world.assets.Load<Sprite>(AssetPaths.Ui.Glow));
        glow.color = UiStyle.Pink.WithAlpha(0.28f);
        glow.raycastTarget = false;
        Top(glow.rectTransform, 0f, SkinTitleY, new Vector2(760f, 260f));
        var title = UiStyle.CreateLabel("Title", panel, "SKINS", UiStyle.TitleSize, UiStyle.Text, bold: true);
        title.wrap = false;
        Top(title.rectTransform, 0f, SkinTitleY, new Vector2(800f, 150f));

        var tabs = UiFactory.CreateRect("TabList", panel);
        Top(tabs, 0f, SkinTabsY, new Vector2(1000f, SkinShopPanel.TabButtonSize.Y));
        var tabRow = tabs.gameObject.AddComponent<UiStackLayout>();
        tabRow.axis = UiLayoutAxis.Horizontal;
        tabRow.spacing = 16f;
        tabRow.childAlignment = TextAnchor.MiddleCenter;
        shop.tabListContent = tabs.gameObject;

        var scroll = UiFactory.CreateScrollView("ScrollView", panel);
        scroll.GetComponent<RectTransform>()!.Stretch(20f, SkinListBottom, 20f, SkinListTop);
        scroll.scrollSensitivity = 140f;
        var content = scroll.content!;
        var stack = content.gameObject.AddComponent<UiStackLayout>();
        stack.axis = UiLayoutAxis.Vertical;
        stack.childAlignment = TextAnchor.UpperCenter;
        // The view already stops 24 above the foot, so the padding gives only the rest: 192.75 -
        // 24 = 168.75.
        stack.padding = new UiPadding(0f, 0f, 0f, BannerClearance - SkinListBottom);
        content.gameObject.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;
        shop.panelListContent = content.gameObject;
        shop.scrollView = scroll;
        return panel.gameObject;
    }
}
