using Corvalune.Ads;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Shop.Data;
using Corvalune.Ui;

namespace Corvalune.Shop;

/// <summary>
/// What the coin and life shops share: on start they stack one titled panel per catalogue
/// panel ("full_shop_data") in the scroll view, one row per catalogue row, and a press on a
/// row watches an advertisement, buys a life for coins or (in development builds) grants a
/// test amount. The rewards of advertisements are paid by the session when they close.
/// </summary>
public class BaseShopPanel : Component
{
    private readonly Dictionary<(string panel, string id), UiButton> rowButtons = new();

    /// <summary>The close button.</summary>
    public UiButton? closeButton;

    /// <summary>Run by the close button; installed by the overlay.</summary>
    public BaseShopCloseBtnCallback? closeBtnCallback;

    /// <summary>The scrolling container the panels are stacked in.</summary>
    public RectTransform? scrollViewContent;

    /// <summary>The catalogue's panels as built; null until the shop is built.</summary>
    public IReadOnlyList<ShopPanelData>? dataList;

    /// <summary>The built panels, in catalogue order; empty until the shop is built.</summary>
    public List<SceneObject> panelList = new();

    // The catalogue the panels were built from; null until they are.
    private string? builtFrom;

    public override void Start()
    {
        closeButton?.onClick.AddListener(() => closeBtnCallback?.Invoke());
        string data = RemoteConfig.GetValue(FullShopCatalog.KEY).StringValue;
        if (data == "" || data == builtFrom)
        {
            return;
        }
        if (builtFrom != null)
        {
            // The catalogue changed since the panels were built ahead: build them again from it.
            foreach (var panel in panelList)
            {
                if (panel.isAlive)
                {
                    world.Destroy(panel);
                }
            }
        }
        loadPanelList(data);
    }

    /// <summary>
    /// Builds the panels now, with the screen, so the first open of the shop makes no objects
    /// (the scene is rebuilt after every run). Start keeps them while the catalogue is the same.
    /// </summary>
    public void BuildAhead()
    {
        string data = RemoteConfig.GetValue(FullShopCatalog.KEY).StringValue;
        if (data != "")
        {
            loadPanelList(data);
        }
    }

    /// <summary>Builds the panels and rows of a catalogue under <see cref="scrollViewContent"/>; a document that cannot be read builds the built-in one.</summary>
    public void loadPanelList(string data)
    {
        var panelTemplate = world.assets.Load<Prefab>(AssetPaths.Shop.ItemListPanel);
        var rowTemplate = world.assets.Load<Prefab>(AssetPaths.Shop.PurchaseItem);
        if (panelTemplate == null || rowTemplate == null || scrollViewContent == null)
        {
            Debug.LogWarning("The shop has no templates or no scroll view to build in.");
            return;
        }
        builtFrom = data;
        var catalog = FullShopCatalog.Parse(data);
        dataList = catalog.Panels;
        panelList = new List<SceneObject>();
        rowButtons.Clear();
        foreach (var panelData in catalog.Panels)
        {
            var panel = world.Instantiate(panelTemplate, scrollViewContent.transform);
            panel.transform.localScale = System.Numerics.Vector3.One;
            panel.name = panelData.Name;
            panelList.Add(panel);
            fillTitle(panel, panelData);
            var list = panel.transform.Find("List");
            if (list == null)
            {
                continue;
            }
            foreach (var row in panelData.Rows)
            {
                // Test grants are listed last; a release build shows none of them, nor anything after.
                if (GameManager.IS_PRODUCTION && row.Type == "test")
                {
                    break;
                }
                addRow(rowTemplate, list, panelData.Name, row);
            }
        }
    }

    /// <summary>The first built panel with that name; null when there is none.</summary>
    public SceneObject? getPanel(string panelName)
    {
        foreach (var panel in panelList)
        {
            if (panel.isAlive && panel.name == panelName)
            {
                return panel;
            }
        }
        return null;
    }

    /// <summary>The built row of a panel; null when the shop shows no such row.</summary>
    public UiButton? getPurchaseItem(string panelName, string itemId)
        => rowButtons.TryGetValue((panelName, itemId), out var button) && button.isAlive ? button : null;

    /// <summary>A press on a row: the advertisement, the life for coins or the test grant it offers.</summary>
    public void purchaseItemOnClick(string panelName, string itemId)
    {
        Debug.Log("purchaseItemOnClick panelName: " + panelName + " itemId: " + itemId);
        var row = findRow(panelName, itemId);
        var gm = GameManager.instance;
        if (row == null || gm == null)
        {
            return;
        }
        switch (row.Type)
        {
            case "free_ads":
                watchAd(row.Item);
                break;
            case "coin" when row.Item == "life":
                buyLife(gm, row);
                break;
            case "test":
                grantTest(gm, row);
                break;
        }
    }

    /// <summary>The close button's press.</summary>
    public void closeButtonOnClick() => closeBtnCallback?.Invoke();

    private ShopRowData? findRow(string panelName, string itemId)
    {
        if (dataList == null)
        {
            return null;
        }
        foreach (var panel in dataList)
        {
            if (panel.Name == panelName)
            {
                return panel.FindRow(itemId);
            }
        }
        return null;
    }

    private static void watchAd(string item)
    {
        // The placement follows from what the row gives; its "data" is only informative.
        string? placement = item switch
        {
            "coin" => MobileAdType.REWARDED_AD_ADD_COIN_100,
            "life" => MobileAdType.REWARDED_AD_ADD_LIFE_1,
            _ => null,
        };
        if (placement == null)
        {
            return;
        }
        var ads = AdvertisingManager.instance;
        if (ads == null || !ads.showRewardedAd(placement))
        {
            UIManager.instance?.showAlert(MessageData.NO_REWARED_AD);
        }
    }

    private static void buyLife(GameManager gm, ShopRowData row)
    {
        if (row.NumValue is not int n || row.PriceValue is not int price)
        {
            return;
        }
        var ui = UIManager.instance;
        if (gm.coin < price)
        {
            ui?.showAlert(MessageData.NOT_ENOUGH_COIN);
            return;
        }
        gm.coin -= price;
        PlayerPrefs.SetInt("PLAYER_NUM_COIN", gm.coin);
        ui?.updateCoin(gm.coin);
        var shop = shownShop(ui);
        gm.grantLives(n, shop == null ? null : shop.getPanel("LifePanel") ?? shop.gameObject);
    }

    private static void grantTest(GameManager gm, ShopRowData row)
    {
        if (row.NumValue is not int n)
        {
            return;
        }
        var ui = UIManager.instance;
        if (row.Item == "coin")
        {
            gm.coin += n;
            PlayerPrefs.SetInt("PLAYER_NUM_COIN", gm.coin);
            ui?.updateCoin(gm.coin);
        }
        else if (row.Item == "life")
        {
            gm.numLife += n;
            PlayerPrefs.SetInt("PLAYER_NUM_LIFE", gm.numLife);
            ui?.updateLife(gm.numLife);
        }
    }

    // The shop on show, the top shop before the full one.
    private static BaseShopPanel? shownShop(UIManager? ui)
    {
        if (ui == null)
        {
            return null;
        }
        var shop = ui.topShopPanel is { activeInHierarchy: true } top ? top
            : ui.fullShopPanel is { activeInHierarchy: true } full ? full
            : null;
        return shop?.GetComponent<BaseShopPanel>();
    }

    private void fillTitle(SceneObject panel, ShopPanelData data)
    {
        var title = panel.transform.Find("Title");
        if (title == null)
        {
            return;
        }
        if (title.Find("Text")?.gameObject.GetComponent<UiText>() is { } text)
        {
            text.text = data.TitleText;
            text.gameObject.GetComponent<UiContentSizeFitter>()?.SetLayoutHorizontal();
        }
        if (title.Find("Icon")?.gameObject.GetComponent<UiImage>() is { } icon)
        {
            icon.sprite = world.assets.Load<Sprite>(AssetPaths.Shop.TitleIconFolder + data.TitleIcon);
        }
        title.gameObject.SetActive(true);
        title.gameObject.GetComponent<UiContentSizeFitter>()?.SetLayoutHorizontal();
    }

    private void addRow(Prefab template, Transform list, string panelName, ShopRowData row)
    {
        var item = world.Instantiate(template, list);
        item.transform.localScale = System.Numerics.Vector3.One;
        if (item.GetComponent<UiButton>() is { } button)
        {
            string rowId = row.Id;
            button.onClick.AddListener(() => purchaseItemOnClick(panelName, rowId));
            rowButtons.TryAdd((panelName, rowId), button);
        }
        var root = item.transform;
        if (root.Find("ItemImage")?.gameObject.GetComponent<UiImage>() is { } image)
        {
            image.sprite = world.assets.Load<Sprite>(AssetPaths.Shop.ItemImageFolder + row.Image);
            image.SetNativeSize();
        }
        if (row.Num != "" && root.Find("Title") is { } title)
        {
            title.gameObject.SetActive(true);
            setText(title.Find("NumText"), row.Num);
            title.gameObject.GetComponent<UiContentSizeFitter>()?.SetLayoutHorizontal();
        }
        switch (row.Type)
        {
            case "free_ads":
                root.Find("BottomFreeAds")?.gameObject.SetActive(true);
                break;
            case "coin":
                if (root.Find("BottomCoin") is { } bottomCoin)
                {
                    bottomCoin.gameObject.SetActive(true);
                    var coin = bottomCoin.Find("Coin");
                    setText(coin?.Find("Text"), row.Text);
                    coin?.gameObject.GetComponent<UiContentSizeFitter>()?.SetLayoutHorizontal();
                }
                break;
            case "test":
                if (root.Find("BottomPrice") is { } bottomPrice)
                {
                    bottomPrice.gameObject.SetActive(true);
                    setText(bottomPrice.Find("PriceText"), row.Text);
                }
                break;
        }
    }

    private static void setText(Transform? element, string text)
    {
        if (element?.gameObject.GetComponent<UiText>() is { } label)
        {
            label.text = text;
        }
    }
}
