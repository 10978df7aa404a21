using Corvalune.Shop;

namespace Corvalune.Ui;

public sealed partial class UIManager
{

    // The skin shop closes through the same path as the other shops.
    private void wireSkinShopPanel()
    {
        if (skinShopPanel?.GetComponent<SkinShopPanel>() is { } shop)
        {
            shop.closeBtnCallback = closeShopPanel;
        }
    }
}
