using Corvalune.Ads;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Autoplay;

// The rewarded advertisements: a revive when no life is left, and now and then the coin
// advertisement of the lobby shop.
public sealed partial class BotErrands
{
    private const float AdSettleWait = 2f;

    // The local advertising network's full-screen canvas.
    private const string AdOverlayName = "HouseAd";

    // The manager says nothing of a rewarded advertisement on show; once its placement has
    // loaded again the last one has closed, and past this the bot stops waiting anyway.
    private const float AdWaitLimit = 30f;

    private bool adReviveAsked;
    private bool coinAdDecided;
    private float adSettleTime;
    private float adWaitTime;

    /// <summary>Revives asked for by watching the revive advertisement.</summary>
    public int adRevivesAsked { get; private set; }

    /// <summary>Coin advertisements asked for in the lobby shop.</summary>
    public int coinAdsAsked { get; private set; }

    private void ResetAds()
    {
        adReviveAsked = coinAdDecided = false;
        adSettleTime = adWaitTime = 0;
        shopStep = ShopStep.None;
        errandShop = null;
    }

    // At game over with no life: a tap on the advertisement revive while it is on offer and its video is ready.
    private bool TryReviveWithAd(GameManager gm, UIManager ui)
    {
        var ads = AdvertisingManager.instance;
        if (gm.numLife != 0 || !ui.isRewardAdsButtonShown || ui.rewardAdsButton == null || ads == null
            || ui.reviveCountDown is { didFinish: true }
            || !ads.didLoadRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE))
        {
            return false;
        }
        finger.Click(ui.rewardAdsButton);
        adRevivesAsked++;
        adReviveAsked = true;
        adWaitTime = adSettleTime = 0;
        return true;
    }

    // True once a revive advertisement has closed and its outcome had time to land without
    // reviving: the run is over after all.
    private bool AdReviveFailed(float dt)
    {
        if (!AdSettled(MobileAdType.REWARDED_AD_REVIVE_LIFE, dt))
        {
            return false;
        }
        adReviveAsked = false;
        return true;
    }

    // True once the advertisement the bot asked for has closed and its reward had time to land.
    private bool AdSettled(string adName, float dt)
    {
        adWaitTime += dt;
        if (CloseShownAd())
        {
            return false;
        }
        if (adWaitTime >= AdWaitLimit)
        {
            return true;
        }
        if (AdvertisingManager.instance?.didLoadRewardedAd(adName) != true)
        {
            return false;
        }
        adSettleTime += dt;
        return adSettleTime >= AdSettleWait;
    }

    // The network's full-screen advertisement stays until its close button is pressed: the bot
    // presses it once the reward is earned, or when it has waited long enough. True while one is up.
    private bool CloseShownAd()
    {
        foreach (var overlay in world.FindAllNamed(AdOverlayName))
        {
            var close = overlay.isAlive ? overlay.transform.Find("Close")?.gameObject.GetComponent<UiButton>() : null;
            if (close == null || !close.isActiveAndEnabled)
            {
                continue;
            }
            // The opening resets the earned flag a frame or two after the show; a second on, it is the new one.
            bool earned = adWaitTime >= 1f && AdvertisingManager.instance?.didEarnAd == true;
            if (earned || adWaitTime >= AdWaitLimit)
            {
                finger.Click(close);
            }
            return true;
        }
        return false;
    }

    // Now and then, once per lobby visit: opens the shop by its button and presses the coin
    // advertisement's row; the errand lets the coins land before closing the shop.
    private bool LobbyCoinAd(UIManager ui)
    {
        if (coinAdDecided)
        {
            return false;
        }
        coinAdDecided = true;
        var ads = AdvertisingManager.instance;
        var row = ShopRow("coin", "free_ads");
        if (ads == null || row == null || ui.fullShop is not { } shop || !IsOnScreen(ui.shopButton)
            || world.random.value >= settings.coinAdChance
            || !ads.didLoadRewardedAd(MobileAdType.REWARDED_AD_ADD_COIN_100))
        {
            return false;
        }
        StartShopErrand(ui.shopButton!, shop, row.Value.panel, row.Value.row.Id, forAd: true);
        return true;
    }
}
