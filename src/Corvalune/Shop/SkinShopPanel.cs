using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Shop.Data;
using Corvalune.Ui;

namespace Corvalune.Shop;

/// <summary>
/// The skin shop: one tab button and one panel of tiles per catalogue tab, built once when the
/// component starts (or when a tile operation first needs it). A tile shows what it costs until
/// it is owned, then a tick, and a frame when it is the tab's selection.
/// </summary>
public sealed partial class SkinShopPanel : Component
{
    /// <summary>Size of a tab button, reference pixels.</summary>
    public static readonly System.Numerics.Vector2 TabButtonSize = new(236f, 118f);

    /// <summary>Tiles a row in a tab panel.</summary>
    public const int TilesPerRow = 3;

    /// <summary>Size of one tile, reference pixels.</summary>
    public static readonly System.Numerics.Vector2 TileSize = new(288f, 300f);

    private static readonly Color ShownTabColor = Color.TryParseHtml("#FF5555", out var shown) ? shown : Color.red;
    private static readonly Color HiddenTabColor = (Color.TryParseHtml("#A57474", out var hidden) ? hidden : Color.gray).WithAlpha(0.3f);

    private SkinShopCatalog? catalogValue;

    public UiButton? closeButton;
    public SkinShopCloseBtnCallback? closeBtnCallback;
    public SceneObject? tabListContent;
    public SceneObject? panelListContent;

    /// <summary>The scroll view around <see cref="panelListContent"/>; a new tab starts at its top.</summary>
    public UiScrollView? scrollView;

    /// <summary>Tab index on show.</summary>
    public int currTab;

    /// <summary>Item index of the last advertisement tile tapped.</summary>
    public int selectSkinIndex = -1;

    public IReadOnlyList<SkinTabData> dataList = Array.Empty<SkinTabData>();
    public IReadOnlyList<AchievementRule> achieveSkinDataList = Array.Empty<AchievementRule>();
    public List<SceneObject> tabList = new();
    public List<SceneObject> panelList = new();
    public List<List<SceneObject>> skinItemList = new();
    public SceneObject? prevSkinItem;
    public SceneObject? curSkinItem;
    public Dictionary<int, string> currSkinIdDict = new();
    public Dictionary<string, string> playerSkinListDict = new();

    /// <summary>The scene's skin shop.</summary>
    public static SkinShopPanel? instance => Singleton.Resolve<SkinShopPanel>();

    /// <summary>True once the tabs, panels and tiles are built.</summary>
    public bool isBuilt { get; private set; }

    /// <summary>The catalogue the shop shows: the remote "skin_shop_data", read once.</summary>
    public SkinShopCatalog catalog
    {
        get => catalogValue ??= SkinShopCatalog.Parse(RemoteConfig.GetValue(SkinShopCatalog.KEY).StringValue);
        set => catalogValue = value;
    }

    public override void Start() => build();

    /// <summary>Builds the tabs, panels and tiles from the catalogue and shows the first tab; once.</summary>
    public void build()
    {
        if (isBuilt)
        {
            return;
        }
        isBuilt = true;
        var assets = world.assets;
        var tabTemplate = assets.Load<Prefab>(AssetPaths.Shop.TabButton);
        var panelTemplate = assets.Load<Prefab>(AssetPaths.Shop.ItemListPanel);
        var itemTemplate = assets.Load<Prefab>(AssetPaths.Shop.SkinItem);
        dataList = catalog.Tabs;
        achieveSkinDataList = AchievementManager.instance?.getUnlockList("skin") ?? Array.Empty<AchievementRule>();
        tabList = new();
        panelList = new();
        skinItemList = new();
        currSkinIdDict = new();
        playerSkinListDict = new();
        var repaired = new List<(int tab, int index)>();

        for (int t = 0; t < dataList.Count; t++)
        {
            var tab = dataList[t];
            string storedId = PlayerPrefs.GetString(tab.KeyPrefix + "_CURR_SKIN_ID", "1");
            // A stored id no tile carries (an edited store, or a catalogue that lost the item)
            // would leave the tab without a selection, and every tap on it dead.
            if (tab.IndexOf(storedId) < 0 && defaultIndex(tab) is int fallback)
            {
                Debug.LogWarning($"{tab.KeyPrefix}_CURR_SKIN_ID \"{storedId}\" is no item of the {tab.Id} tab; using its default item");
                storedId = tab.Items[fallback].Id;
                repaired.Add((t, fallback));
            }
            currSkinIdDict[t] = storedId;
            playerSkinListDict[tab.Id] = PlayerPrefs.GetString(OwnedSkinList.KeyFor(tab.Id), OwnedSkinList.DEFAULT);
            int tabIndex = t;
            var tabButton = tabTemplate != null ? world.Instantiate(tabTemplate, (tabListContent ?? gameObject).transform) : new SceneObject("TabButton", world);
            tabButton.transform.localScale = System.Numerics.Vector3.One;
            if (textOf(tabButton) is { } caption)
            {
                caption.text = tab.Tab;
            }
            tabButton.GetComponent<UiButton>()?.onClick.AddListener(() => tabButtonOnClick(tabIndex));
            tabList.Add(tabButton);

            var panel = panelTemplate != null ? world.Instantiate(panelTemplate, (panelListContent ?? gameObject).transform) : new SceneObject("ItemListPanel", world);
            panel.transform.localPosition = System.Numerics.Vector3.Zero;
            panel.transform.localScale = System.Numerics.Vector3.One;
            var list = panel.transform.Find("List")?.gameObject ?? panel;
            if (list.GetComponent<UiImage>() is { } back)
            {
                UiStyle.SetSprite(back, AssetPaths.Shop.SkinFrame);
            }
            if (list.GetComponent<UiGridLayout>() is { } grid)
            {
                grid.padding = new UiPadding(0f, 0f, 80f, 80f);
                grid.spacing = new System.Numerics.Vector2(grid.spacing.Y, 80f);
                // The template's grid holds single rows for the coin shop; skins sit three a row.
                grid.cellSize = TileSize;
                grid.constraint = UiGridConstraint.FixedColumnCount;
                grid.constraintCount = TilesPerRow;
            }
            panelList.Add(panel);
            var tiles = new List<SceneObject>();
            skinItemList.Add(tiles);

            for (int i = 0; i < tab.Items.Count; i++)
            {
                var tile = itemTemplate != null ? world.Instantiate(itemTemplate, list.transform) : new SceneObject("SkinItem", world);
                tile.transform.localScale = System.Numerics.Vector3.One;
                setUpTile(tile, t, tab, tab.Items[i]);
                int itemIndex = i;
                tile.GetComponent<UiButton>()?.onClick.AddListener(() => skinItemOnClick(tabIndex, itemIndex));
                tiles.Add(tile);
            }
        }

        // The store and what is worn follow the shop's selection.
        foreach (var (tab, index) in repaired)
        {
            saveSkin(tab, index);
            apply(dataList[tab].Id, dataList[tab].Items[index]);
        }

        tabButtonOnClick(0);
        closeButton?.onClick.AddListener(closeButtonOnClick);
    }

    // The tab's "default" item, else its first; null for a tab without items.
    private static int? defaultIndex(SkinTabData tab)
    {
        for (int i = 0; i < tab.Items.Count; i++)
        {
            if (tab.Items[i].Type == "default")
            {
                return i;
            }
        }
        return tab.Items.Count > 0 ? 0 : null;
    }

    /// <summary>Shows the tab and its panel; a press on a tab button.</summary>
    public void tabButtonOnClick(int index)
    {
        if (index < 0 || index >= tabList.Count)
        {
            return;
        }
        showTab(index);
        showPanel(index);
        currTab = index;
        SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonSelect);
    }

    public void showTab(int index)
    {
        hideTabs();
        if (index < 0 || index >= tabList.Count)
        {
            return;
        }
        paintTab(tabList[index], ShownTabColor, Color.white);
        InAppEventManager.Log("skin_" + dataList[index].Id);
    }

    public void hideTabs()
    {
        foreach (var tab in tabList)
        {
            paintTab(tab, HiddenTabColor, Color.white.WithAlpha(0.4f));
        }
    }

    public void showPanel(int index)
    {
        hidePanels();
        if (index < 0 || index >= panelList.Count)
        {
            return;
        }
        panelList[index].SetActive(true);
        // A tab opens at its first row, not where the last one was left.
        if (scrollView?.content is { } content)
        {
            content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, 0f);
            scrollView.StopMovement();
        }
    }

    public void hidePanels()
    {
        foreach (var panel in panelList)
        {
            panel.SetActive(false);
        }
    }

    /// <summary>The tab's id ("player"); "" for an index outside the catalogue.</summary>
    public string getSkinTabName(int tab) => tabAt(tab)?.Id ?? "";

    /// <summary>The item's "data" ("Stone"); "" for an index outside the tab.</summary>
    public string getSkinName(int tab, int itemIndex) => itemAt(tab, itemIndex)?.Data ?? "";

    public void closeButtonOnClick() => closeBtnCallback?.Invoke();

    private static void paintTab(SceneObject tab, Color image, Color caption)
    {
        if (tab.GetComponent<UiImage>() is { } face)
        {
            face.color = image;
        }
        if (textOf(tab) is { } text)
        {
            text.color = caption;
        }
    }

    private static UiText? textOf(SceneObject o) => o.transform.Find("Text")?.gameObject.GetComponent<UiText>();

    private SkinTabData? tabAt(int tab) => tab >= 0 && tab < catalog.Tabs.Count ? catalog.Tabs[tab] : null;

    private SkinItemData? itemAt(int tab, int index)
    {
        var tabData = tabAt(tab);
        return tabData != null && index >= 0 && index < tabData.Items.Count ? tabData.Items[index] : null;
    }

    private SceneObject? tileAt(int tab, int index)
        => tab >= 0 && tab < skinItemList.Count && index >= 0 && index < skinItemList[tab].Count ? skinItemList[tab][index] : null;
}
