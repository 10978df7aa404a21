using System.Globalization;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Shop;
using Corvalune.Ui;

namespace Corvalune.Session;

// The advertising SDK calls these on its own thread: only the debug lines and the flag
// happen at once, the rest is handed to the main thread in arrival order, so a close
// always sees what the earned reward before it wrote.
public sealed partial class GameManager
{
    public void onUserOpeningAd(string adName)
    {
        var ads = adManager;
        world.mainThread.Enqueue(() =>
        {
            if (ads != null)
            {
                ads.didEarnAd = false;
                ads.adAmount = 0;
            }
            if (adName == MobileAdType.REWARDED_AD_ADD_SKIN)
            {
                Debug.Log("REWARDED_AD_ADD_SKIN didEarnAd");
                rewardSkin = SkinShopPanel.instance is { } shop ? (shop.currTab, shop.selectSkinIndex) : null;
                if (skinRewardName() is { } skin)
                {
                    InAppEventManager.Log("ad_reward_skin_" + skin + "_impression");
                }
            }
            else if (adName == MobileAdType.REWARDED_AD_UNLOCK_THEME)
            {
                Debug.Log("REWARDED_AD_UNLOCK_THEME didEarnAd");
                rewardPlanet = currPlanetName;
                InAppEventManager.Log("ad_reward_theme_" + currPlanetName + "_impression");
            }
        });
    }

    public void onUserEarnedReward(string adName, string type, double amount)
    {
        Debug.Log("onUserEarnedReward " + adName + " for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        var ads = adManager;
        world.mainThread.Enqueue(() =>
        {
            if (ads != null)
            {
                ads.adAmount = amount;
                ads.didEarnAd = true;
            }
        });
    }

    public void onUserClosedAd(string adName)
    {
        Debug.Log("onUserCloseAd adName: " + adName);
        var ads = adManager;
        Action<bool, double>? reward = adName switch
        {
            MobileAdType.REWARDED_AD_REVIVE_LIFE => closeReviveAd,
            MobileAdType.REWARDED_AD_ADD_COIN_100 => closeCoinAd,
            MobileAdType.REWARDED_AD_ADD_LIFE_1 => closeLifeAd,
            MobileAdType.REWARDED_AD_ADD_SKIN => closeSkinAd,
            MobileAdType.REWARDED_AD_UNLOCK_THEME => closeThemeAd,
            _ => null,
        };
        if (reward != null)
        {
            world.mainThread.Enqueue(() =>
            {
                // The scene may have been reloaded while the advertisement was up.
                if (isAlive)
                {
                    reward(ads?.didEarnAd ?? false, ads?.adAmount ?? 0);
                }
            });
        }
        if (ads != null)
        {
            ads.isShowingAd = false;
        }
    }

    private void closeReviveAd(bool earned, double amount)
    {
        var ui = UIManager.instance;
        if (earned)
        {
            Debug.Log("onUserCloseAd REWARDED_AD_REVIVE_LIFE with reward");
            finishReviveLifeAd();
            ui?.hideGameOver();
            revivePlayerLife();
        }
        else
        {
            Debug.Log("onUserCloseAd REWARDED_AD_REVIVE_LIFE without reward");
            finishReviveLifeAd();
        }
    }

    private void closeCoinAd(bool earned, double amount)
    {
        if (!earned)
        {
            return;
        }
        int n = (int)amount;
        Debug.Log("REWARDED_AD_ADD_COIN_100 didEarnAd adAmount: " + n);
        grantCoins(n, shownShopPanel("CoinPanel"));
    }

    private void closeLifeAd(bool earned, double amount)
    {
        if (!earned)
        {
            return;
        }
        int n = (int)amount;
        Debug.Log("REWARDED_AD_ADD_LIFE_1 didEarnAd adAmount: " + n);
        grantLives(n, shownShopPanel("LifePanel"));
    }

    /// <summary>
    /// Adds coins to the stored total and to the session's at once. From a shop panel on show
    /// they fly in and the counter counts up; with none (the shop was closed under the
    /// advertisement) the counter shows the new total directly.
    /// </summary>
    public void grantCoins(int n, SceneObject? from)
    {
        n = Math.Max(n, 0);
        PlayerPrefs.SetInt("PLAYER_NUM_COIN", coin + n);
        if (from != null && n > 0 && PlayerController.instance is { } player)
        {
            player.GainTopCoin(from.transform.position, n);
            return;
        }
        coin += n;
        UIManager.instance?.updateCoin(coin);
    }

    /// <summary>Lives as <see cref="grantCoins"/> does coins.</summary>
    public void grantLives(int n, SceneObject? from)
    {
        n = Math.Max(n, 0);
        PlayerPrefs.SetInt("PLAYER_NUM_LIFE", numLife + n);
        if (from != null && n > 0 && PlayerController.instance is { } player)
        {
            player.GainLife(from.transform.position, n);
            return;
        }
        numLife += n;
        UIManager.instance?.updateLife(numLife);
    }

    // The skin and planet the advertisement was opened for: what the player watched it for
    // is what the close grants, even if the shop or the lobby moved on underneath.
    private (int tab, int index)? rewardSkin;
    private string? rewardPlanet;

    private void closeSkinAd(bool earned, double amount)
    {
        var shop = SkinShopPanel.instance;
        if (shop == null)
        {
            return;
        }
        var (tab, index) = rewardSkin ?? (shop.currTab, shop.selectSkinIndex);
        rewardSkin = null;
        string? skin = skinRewardName(tab, index);
        if (skin == null)
        {
            return;
        }
        string suffix = "_exit";
        if (earned)
        {
            Debug.Log("REWARDED_AD_ADD_SKIN didEarnAd");
            shop.unlockSkinItem(tab, index, true);
            suffix = "_claimed";
        }
        InAppEventManager.Log("ad_reward_skin_" + skin + suffix);
    }

    private void closeThemeAd(bool earned, double amount)
    {
        string name = rewardPlanet ?? currPlanetName;
        rewardPlanet = null;
        string planet = name.ToLowerInvariant();
        string suffix = "_exit";
        if (earned)
        {
            PlayerPrefs.SetInt(UserData.DID_UNLOCK_THEME + "_" + name.ToUpperInvariant(), 1);
            UIManager.instance?.updatePlanetTheme(initPlanet);
            InAppEventManager.Log("theme_" + planet + "_unlocked");
            suffix = "_claimed";
        }
        InAppEventManager.Log("ad_reward_theme_" + planet + suffix);
    }

    // "player_Stone": the tab id and the selected row's skin, as the skin events name them.
    private static string? skinRewardName()
    {
        var shop = SkinShopPanel.instance;
        return shop == null ? null : skinRewardName(shop.currTab, shop.selectSkinIndex);
    }

    private static string? skinRewardName(int tab, int index)
    {
        var shop = SkinShopPanel.instance;
        return shop == null ? null : shop.getSkinTabName(tab) + "_" + shop.getSkinName(tab, index);
    }

    // The panel of the shop on show, the top shop before the full one; null when neither is
    // shown. A shown shop whose rows are not built yet still takes the grant, from the shop
    // itself: the stored total is already written, and the counters must catch up with it.
    private SceneObject? shownShopPanel(string panelName)
    {
        var shop = world.Find(TOP_SHOP_PANEL) ?? world.Find(FULL_SHOP_PANEL);
        if (shop == null)
        {
            return null;
        }
        var panels = shop.GetComponent<BaseShopPanel>() ?? shop.GetComponentInChildren<BaseShopPanel>();
        return panels?.getPanel(panelName) ?? shop;
    }

    // The overlay keeps the two shops and the revive count-down under these names; found
    // by name until it hands them out itself.
    private const string TOP_SHOP_PANEL = "TopShopPanel";
    private const string FULL_SHOP_PANEL = "FullShopPanel";
    private const string REWARD_ADS_BUTTON = "RewardAdsButton";

    // Ends the revive offer's count-down at once.
    private void finishReviveLifeAd()
    {
        foreach (var button in world.FindAllNamed(REWARD_ADS_BUTTON))
        {
            button.transform.Find("Mask")?.gameObject.GetComponent<CountDownMask>()?.finish();
        }
    }
}
