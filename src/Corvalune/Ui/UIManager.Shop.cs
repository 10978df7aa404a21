using Corvalune.Shop;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    /// <summary>The top shop's behaviour; null when the overlay has none.</summary>
    public TopShopPanel? topShop => topShopPanel?.GetComponent<TopShopPanel>();

    /// <summary>The full shop's behaviour; null when the overlay has none.</summary>
    public FullShopPanel? fullShop => fullShopPanel?.GetComponent<FullShopPanel>();

    public bool isTopShopShown => shown(topShopPanel);

    public bool isFullShopShown => shown(fullShopPanel);

    partial void wireShopPanels()
    {
        wireCoinShops();
        wireSkinShopPanel();
    }

    partial void setTopShopFirstPanel(string panelName) => topShop?.setFirstPanel(panelName);

    private void wireCoinShops()
    {
        if (topShop is { } top)
        {
            top.closeBtnCallback = closeShopPanel;
        }
        if (fullShop is { } full)
        {
            full.closeBtnCallback = closeShopPanel;
        }
    }
}
