using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Shop.Data;

namespace Corvalune.Shop;

/// <summary>
/// The skin shop, for now only the part the skin advertisement reward needs: the tab on show,
/// the row whose advertisement was asked for, names for the analytics events and the unlock.
/// The tiles and their layers come with the shop itself; until then ownership is read from
/// the stored lists.
/// </summary>
public sealed class SkinShopPanel : Component
{
    private static SkinShopPanel? recorded;
    private SkinShopCatalog? catalogValue;

    /// <summary>Tab index on show.</summary>
    public int currTab;

    /// <summary>Item index of the last advertisement row tapped.</summary>
    public int selectSkinIndex;

    /// <summary>The scene's skin shop.</summary>
    public static SkinShopPanel? instance => Singleton.Resolve(ref recorded);

    /// <summary>The catalogue the shop shows: the remote "skin_shop_data", read once.</summary>
    public SkinShopCatalog catalog
    {
        get => catalogValue ??= SkinShopCatalog.Parse(RemoteConfig.GetValue(SkinShopCatalog.KEY).StringValue);
        set => catalogValue = value;
    }

    /// <summary>The tab's id ("player"); "" for an index outside the catalogue.</summary>
    public string getSkinTabName(int tab) => tabAt(tab)?.Id ?? "";

    /// <summary>The item's "data" ("Stone"); "" for an index outside the tab.</summary>
    public string getSkinName(int tab, int itemIndex) => itemAt(tab, itemIndex)?.Data ?? "";

    /// <summary>
    /// Unlocks and selects the item; with <paramref name="isMulti"/> the avatar and object tabs
    /// unlock the same position in the other one too.
    /// </summary>
    public void unlockSkinItem(int tab, int index, bool isMulti)
    {
        unlockOne(tab, index);
        if (isMulti && tab >= 0 && tab < SkinShopCatalog.PAIRED_TABS)
        {
            unlockOne(SkinShopCatalog.PAIRED_TABS - 1 - tab, index);
        }
    }

    private void unlockOne(int tab, int index)
    {
        var tabData = tabAt(tab);
        var item = itemAt(tab, index);
        if (tabData == null || item == null)
        {
            return;
        }
        string key = OwnedSkinList.KeyFor(tabData.Id);
        string owned = PlayerPrefs.GetString(key, OwnedSkinList.DEFAULT);
        if (OwnedSkinList.Contains(owned, item.Id))
        {
            return;
        }
        PlayerPrefs.SetString(key, OwnedSkinList.Append(owned, item.Id));
        InAppEventManager.Log("skin_" + tabData.Id + "_" + item.Data.ToLowerInvariant() + "unlocked_");
        selectSkinItem(tabData, item);
    }

    private static void selectSkinItem(SkinTabData tab, SkinItemData item)
    {
        PlayerPrefs.SetString(tab.KeyPrefix + "_CURR_SKIN_ID", item.Id);
        PlayerPrefs.SetString(tab.KeyPrefix + "_CURR_SKIN_NAME", item.Data);
        var gm = GameManager.instance;
        switch (tab.Id)
        {
            case "player":
                if (gm != null)
                {
                    gm.currAvatarSkinName = item.Data;
                }
                PlayerController.instance?.updateAvatarSkin(item.Data);
                break;
            case "object":
                if (gm != null)
                {
                    gm.currItemSkinName = item.Data;
                }
                break;
            case "tail":
                PlayerController.instance?.updateTailSkin(item.Data == "" ? "Tail_Default" : item.Data);
                break;
            case "road":
                if (gm != null)
                {
                    gm.currRoadSkinName = item.Data;
                }
                break;
        }
    }

    private SkinTabData? tabAt(int tab) => tab >= 0 && tab < catalog.Tabs.Count ? catalog.Tabs[tab] : null;

    private SkinItemData? itemAt(int tab, int index)
    {
        var tabData = tabAt(tab);
        return tabData != null && index >= 0 && index < tabData.Items.Count ? tabData.Items[index] : null;
    }
}
