/*
 * Handles a press on a shop tile and carries it through to the worn skin. A press either selects
 * an owned item or follows the item's type: pay coins, start a rewarded ad, or show the
 * achievement's message. A purchase runs through unlockSkinItem and unlockOne, which records
 * ownership and then calls selectSkinItem; that one moves the highlight, saves the choice and
 * applies it to the game. Selections are kept in currSkinIdDict by tab index, while owned lists
 * are kept in playerSkinListDict by tab id, and both are mirrored to PlayerPrefs.
 */
using Corvalune.Ads;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Rendering;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Shop.Data;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Shop;

// Taps on tiles: buy, watch for it, explain the achievement, or select and wear at once.
public sealed partial class SkinShopPanel
{
    /// <summary>A press on the tile at <paramref name="index"/> of tab <paramref name="tab"/>.</summary>
    public void skinItemOnClick(int tab, int index)
    {
        build();
        var tabData = tabAt(tab);
        var item = itemAt(tab, index);
        if (tabData == null || item == null)
        {
            return;
        }
        int current = tabData.IndexOf(currSkinIdDict.GetValueOrDefault(tab, ""));
        // Nothing happens when the tab's selection is not among its items, or when the pressed
        // item has the same id as the selection, so pressing the worn skin does no work.
        if (current < 0 || tabData.Items[current].Id == item.Id)
        {
            return;
        }
        prevSkinItem = tileAt(tab, current);
        curSkinItem = tileAt(tab, index);
        // Ownership is read from the tile, not from the item's type: a "coin" item already bought
        // has its InactiveLayer hidden, so it is selected here without being charged again.
        if (!isShown(curSkinItem, "InactiveLayer"))
        {
            selectSkinItem(tab, index);
            return;
        }
        switch (item.Type)
        {
            case "coin":
                buy(tab, index, item);
                break;
            case "free_ads":
                // Only the position is recorded in this branch; showing the ad unlocks nothing by
                // itself. The alert covers both a missing ad manager and an ad that could not be
                // shown.
                selectSkinIndex = index;
                var ads = AdvertisingManager.instance;
                if (ads == null || !ads.showRewardedAd(MobileAdType.REWARDED_AD_ADD_SKIN))
                {
                    UIManager.instance?.showAlert(MessageData.NO_REWARED_AD);
                }
                break;
            case "lock":
                // A locked item that no achievement rule grants gives no message.
                if (findRule(tabData.Id, item.Id) is { } rule)
                {
                    UIManager.instance?.showAlert(rule.LockedMsg);
                }
                break;
        }
    }

    /// <summary>
    /// Unlocks and selects the item; with <paramref name="isMulti"/> the avatar and object tabs
    /// also unlock the item at the same position in the other one.
    /// </summary>
    public void unlockSkinItem(int tab, int index, bool isMulti)
    {
        build();
        unlockOne(tab, index);
        if (isMulti && tab >= 0 && tab < SkinShopCatalog.PAIRED_TABS)
        {
            // The partner index mirrors the tab: with PAIRED_TABS 2, tab 0 gives 2 - 1 - 0 = 1 and
            // tab 1 gives 0. The same item index is used in both, so the two lists must keep
            // matching order. Tabs from 2 upward unlock alone.
            unlockOne(SkinShopCatalog.PAIRED_TABS - 1 - tab, index);
        }
    }

    /// <summary>Makes the item the tab's selection, stores it and puts it on at once.</summary>
    public void selectSkinItem(int tab, int index)
    {
        build();
        var tabData = tabAt(tab);
        var item = itemAt(tab, index);
        if (tabData == null || item == null)
        {
            return;
        }
        // The old selection has to be looked up before saveSkin overwrites its entry, or the
        // previous highlight could not be found.
        int current = tabData.IndexOf(currSkinIdDict.GetValueOrDefault(tab, ""));
        if (tileAt(tab, current) is { } previous)
        {
            prevSkinItem = previous;
            // Hiding comes before showing, so selecting the item that is already selected still
            // ends with its highlight on.
            hide(previous, "SelectedLayer");
        }
        curSkinItem = tileAt(tab, index);
        show(curSkinItem, "SelectedLayer");
        saveSkin(tab, index);
        apply(tabData.Id, item);
    }

    /// <summary>Stores the item as the tab's selection.</summary>
    public void saveSkin(int tab, int index)
    {
        var tabData = tabAt(tab);
        var item = itemAt(tab, index);
        if (tabData == null || item == null)
        {
            return;
        }
        currSkinIdDict[tab] = item.Id;
        // The id restores the selection within the tab and the name holds the item's data text.
        // For the tab "player" the keys are PLAYER_CURR_SKIN_ID and PLAYER_CURR_SKIN_NAME.
        PlayerPrefs.SetString(tabData.KeyPrefix + "_CURR_SKIN_ID", item.Id);
        PlayerPrefs.SetString(tabData.KeyPrefix + "_CURR_SKIN_NAME", item.Data);
    }

    private void buy(int tab, int index, SkinItemData item)
    {
        var gm = GameManager.instance;
        // An unreadable price cannot be paid.
        if (item.Price is not int price || gm == null)
        {
            return;
        }
        // A balance equal to the price is enough: 100 coins at a price of 100 leaves 0. The
        // reduced balance is stored and displayed before the unlock, and that one payment also
        // covers the paired item.
        if (gm.coin >= price)
        {
            gm.coin -= price;
            PlayerPrefs.SetInt("PLAYER_NUM_COIN", gm.coin);
            UIManager.instance?.updateCoin(gm.coin);
            unlockSkinItem(tab, index, true);
        }
        else
        {
            UIManager.instance?.showAlert(MessageData.NOT_ENOUGH_COIN);
        }
    }

    private void unlockOne(int tab, int index)
    {
        var tabData = tabAt(tab);
        var item = itemAt(tab, index);
        var tile = tileAt(tab, index);
        // The visible InactiveLayer is the guard against unlocking twice: an item already owned
        // returns here, so its id is not appended again and that tab's selection stays as it was.
        // A paired tab too short to have this index also stops here.
        if (tabData == null || item == null || tile == null || !isShown(tile, "InactiveLayer"))
        {
            return;
        }
        hide(tile, "InactiveLayer");
        show(tile, "ActiveLayer");
        show(tile, "ActiveLayer/Tick");
        // A tab with no entry starts from the default "1", so unlocking item "5" gives "1,5". The
        // dictionary and the stored text are written together to stay equal.
        string owned = OwnedSkinList.Append(playerSkinListDict.GetValueOrDefault(tabData.Id, OwnedSkinList.DEFAULT), item.Id);
        playerSkinListDict[tabData.Id] = owned;
        PlayerPrefs.SetString(OwnedSkinList.KeyFor(tabData.Id), owned);
        InAppEventManager.Log("skin_" + tabData.Id + "_" + item.Data.ToLowerInvariant() + "unlocked_");
        selectSkinItem(tab, index);
    }

    /// <summary>
    /// Puts the item's data text to use according to the tab id. Without a GameManager the skin
    /// names are not recorded, but the player, road items and road are still updated where they
    /// exist.
    /// </summary>
    private void apply(string tabId, SkinItemData item)
    {
        var gm = GameManager.instance;
        string data = item.Data;
        switch (tabId)
        {
            case "player":
                if (gm != null)
                {
                    gm.currAvatarSkinName = data;
                }
                PlayerController.instance?.updateAvatarSkin(data);
                break;
            case "object":
                if (gm != null)
                {
                    gm.currItemSkinName = data;
                }
                reskinRoadItems(data);
                break;
            case "tail":
                // An empty data text stands for the default tail.
                PlayerController.instance?.updateTailSkin(data == "" ? "Tail_Default" : data);
                break;
            case "road":
                if (gm != null)
                {
                    gm.currRoadSkinName = data;
                }
                // The planet name falls back to "" when there is no GameManager or initPlanet lies
                // outside planetList.
                string planet = gm != null && GameManager.initPlanet >= 0 && GameManager.initPlanet < gm.planetList.Count ? gm.planetList[GameManager.initPlanet] : "";
                ItemManager.instance?.updateRoadMaterial(world.FindWithTag("Road"), data, planet, item.Extra);
                break;
        }
        // A new avatar or item skin is painted in every colour before the next run needs them.
        if (gm != null)
        {
            // This follows the switch so that it receives the names just assigned. Its result is
            // discarded, so nothing here waits for it.
            _ = Art.ArtCatalog.PaintRunAhead(gm.currAvatarSkinName, gm.currItemSkinName);
        }
    }

    // Road items are named "Item-" + their colour number, which picks the sprite of the skin.
    private void reskinRoadItems(string skin)
    {
        foreach (var item in world.FindGameObjectsWithTag("Item"))
        {
            int dash = item.name.LastIndexOf('-');
            // Only plain digits after the last dash count: "Item-12" gives 12, while "Item-3b" or
            // a name without a dash is skipped and keeps its sprite.
            if (dash < 0 || !int.TryParse(item.name.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            {
                continue;
            }
            if (item.transform.Find("Sprite")?.gameObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.sprite = world.assets.Load<Sprite>(AssetPaths.Course.ItemSprite(skin, n));
            }
        }
    }
}
