/*
 * Builds in code the panel that a shop fills with its goods. RegisterItemListPanel stores a prefab
 * under the shop's asset path, and that prefab runs BuildItemListPanel for the world it is built
 * in. Height is worked out from the inside: the grid measures its cells, the fitter on "List"
 * takes that height, and the root's stack and fitter add the title and the gaps. The panel comes
 * out empty, with a blank hidden title and no cells.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Ui;
using static Corvalune.Content.AssetPaths.Ui;

namespace Corvalune.Art;

/// <summary>The list panel both shops stack in their scroll views: a titled block of rows or tiles.</summary>
public static partial class UiArt
{
    /// <summary>Height of the panel's title strip, reference pixels.</summary>
    public const float ItemListTitleHeight = 110f;

    private static void RegisterItemListPanel(World world)
        => world.assets.Register(AssetPaths.Shop.ItemListPanel, () => new Prefab("ItemListPanel", BuildItemListPanel));

    // A full-width block: the title pill (icon and text, sized to its content, hidden until a shop
    // fills it) above "List", an imaged grid that grows with its children.
    private static SceneObject BuildItemListPanel(World world)
    {
        var root = new SceneObject("ItemListPanel", world);
        var rt = root.AddComponent<RectTransform>();
        // The anchors span the parent's width, so a sizeDelta.x of 0 means exactly that width. The
        // pivot on the top edge makes the panel grow downwards when the fitter replaces the
        // starting height of 400.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 400f);
        var stack = root.AddComponent<UiStackLayout>();
        stack.axis = UiLayoutAxis.Vertical;
        stack.spacing = 24f;
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.padding = new UiPadding(0f, 0f, 12f, 24f);
        root.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;

        var title = new SceneObject("Title", world);
        title.transform.SetParent(root.transform, false);
        var titleRt = title.AddComponent<RectTransform>();
        titleRt.sizeDelta = new Vector2(320f, ItemListTitleHeight);
        var titleStack = title.AddComponent<UiStackLayout>();
        titleStack.axis = UiLayoutAxis.Horizontal;
        titleStack.spacing = 18f;
        titleStack.childAlignment = TextAnchor.MiddleCenter;
        titleStack.padding = new UiPadding(28f, 36f, 0f, 0f);
        // Replaces the starting width of 320: a caption 200 wide gives 28 + 76 + 18 + 200 + 36 =
        // 358.
        title.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        var pill = title.AddComponent<UiImage>();
        UiStyle.SetSprite(pill, PanelInner);
        pill.raycastTarget = false;
        var icon = UiStyle.CreateIcon("Icon", title.transform, IconStar, 76f);
        icon.rectTransform.sizeDelta = new Vector2(76f, 76f);
        var text = UiStyle.CreateLabel("Text", title.transform, "", UiStyle.TitleSize, UiStyle.Text, bold: true);
        text.rectTransform.sizeDelta = new Vector2(0f, ItemListTitleHeight);
        text.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        title.SetActive(false);

        var list = new SceneObject("List", world);
        list.transform.SetParent(root.transform, false);
        var listRt = list.AddComponent<RectTransform>();
        listRt.sizeDelta = new Vector2(960f, 300f);
        var back = list.AddComponent<UiImage>();
        UiStyle.SetSprite(back, PanelInner);
        back.raycastTarget = false;
        var grid = list.AddComponent<UiGridLayout>();
        // One cell and the side padding fill the list exactly, 900 + 30 + 30 = 960, so these
        // values give a single column. Three rows make it 3 * 220 + 2 * 28 + 60 = 776 high.
        grid.cellSize = new Vector2(900f, 220f);
        grid.spacing = new Vector2(40f, 28f);
        grid.padding = new UiPadding(30f, 30f, 30f, 30f);
        grid.childAlignment = TextAnchor.UpperCenter;
        list.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;
        return root;
    }
}
