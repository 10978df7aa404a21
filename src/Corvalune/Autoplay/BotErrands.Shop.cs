using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Ui;

namespace Corvalune.Autoplay;

// Errands in the lobby's coin and life shop, done through its buttons: open the shop, press
// a row, wait for what it gives to land, close the shop again.
public sealed partial class BotErrands
{
    private const float ShopOpenLimit = 3f;
    private const float LifeLandWait = 1.6f;

    private enum ShopStep
    {
        None,
        Opening,
        Waiting,
        Closing,
    }

    private ShopStep shopStep;
    private float shopTime;
    private string shopPanel = "";
    private string shopItem = "";
    private bool shopForAd;
    private BaseShopPanel? errandShop;

    // Starts an errand: the opener (the shop button or a counter) leads to the shop, whose row is pressed.
    private void StartShopErrand(UiButton opener, BaseShopPanel shop, string panelName, string itemId, bool forAd)
    {
        errandShop = shop;
        shopPanel = panelName;
        shopItem = itemId;
        shopForAd = forAd;
        shopTime = 0;
        shopStep = ShopStep.Opening;
        finger.Click(opener);
    }

    // True while an errand keeps the bot busy.
    private bool ShopErrand(UIManager ui, float dt)
    {
        if (shopStep == ShopStep.None)
        {
            return false;
        }
        var shop = errandShop;
        if (shop == null || !shop.isAlive)
        {
            shopStep = ShopStep.None;
            return false;
        }
        shopTime += dt;
        switch (shopStep)
        {
            case ShopStep.Opening:
                var row = shop.getPurchaseItem(shopPanel, shopItem);
                if (row != null && row.isActiveAndEnabled && InView(row))
                {
                    finger.Click(row);
                    if (shopForAd)
                    {
                        coinAdsAsked++;
                        adWaitTime = adSettleTime = 0;
                    }
                    else
                    {
                        livesBought++;
                    }
                    shopStep = ShopStep.Waiting;
                    shopTime = 0;
                }
                else if (shopTime >= ShopOpenLimit)
                {
                    shopStep = ShopStep.Closing;
                }
                return true;
            case ShopStep.Waiting:
                if (ui.isAlertShown && ui.alertCloseButton != null)
                {
                    finger.Click(ui.alertCloseButton);
                    shopStep = ShopStep.Closing;
                    return true;
                }
                bool landed = shopForAd ? AdSettled(MobileAdType.REWARDED_AD_ADD_COIN_100, dt) : shopTime >= LifeLandWait;
                if (landed)
                {
                    shopStep = ShopStep.Closing;
                }
                return true;
            default:
                shopStep = ShopStep.None;
                if (shop.gameObject.activeInHierarchy && IsOnScreen(shop.closeButton))
                {
                    finger.Click(shop.closeButton!);
                    return true;
                }
                return false;
        }
    }

    // A row scrolled out of its list's window cannot be pressed there.
    private static bool InView(UiButton row)
    {
        var scroll = row.gameObject.GetComponentInParent<UiScrollView>();
        var rect = row.GetComponent<RectTransform>();
        var view = scroll?.GetComponent<RectTransform>();
        return rect != null && (view == null || view.GetScreenRect().Contains(rect.GetScreenRect().center));
    }
}
