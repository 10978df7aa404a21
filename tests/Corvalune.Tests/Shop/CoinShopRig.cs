using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Shop;
using Corvalune.Tests.Session;
using Corvalune.Tests.Ui;

namespace Corvalune.Tests.Shop;

/// <summary>Opens and reads the coin and life shops of the main scene through the overlay's own buttons.</summary>
internal static class CoinShopRig
{
    /// <summary>From the lobby into the full shop by its button; steps until the rows are built.</summary>
    public static FullShopPanel OpenFullShop(this MainSceneRig rig)
    {
        rig.ReachLobbyScreen();
        rig.Click(rig.ui.shopButton!);
        var shop = rig.ui.fullShop!;
        rig.StepUntil(() => shop.panelList.Count > 0, 10);
        return shop;
    }

    /// <summary>Presses a counter of the top bar (the lobby must show) and steps until the top shop is built.</summary>
    public static TopShopPanel OpenTopShop(this MainSceneRig rig, UiButton counter)
    {
        rig.Click(counter);
        var shop = rig.ui.topShop!;
        rig.StepUntil(() => shop.panelList.Count > 0, 10);
        rig.Step();
        return shop;
    }

    /// <summary>A built row, pressed as a player would.</summary>
    public static void Buy(this MainSceneRig rig, BaseShopPanel shop, string panelName, string itemId)
    {
        var row = shop.getPurchaseItem(panelName, itemId);
        Assert.NotNull(row);
        rig.Click(row);
    }

    /// <summary>The row objects of a built panel, in order.</summary>
    public static List<SceneObject> Rows(this BaseShopPanel shop, string panelName)
    {
        var list = shop.getPanel(panelName)?.transform.Find("List");
        Assert.NotNull(list);
        return Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).gameObject).ToList();
    }

    /// <summary>The names of the panels in their stacking order.</summary>
    public static string[] PanelOrder(this BaseShopPanel shop)
    {
        var content = shop.scrollViewContent!.transform;
        return Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject.name).ToArray();
    }

    /// <summary>Every text the shop shows.</summary>
    public static string[] ShownTexts(this BaseShopPanel shop)
        => shop.gameObject.GetComponentsInChildren<UiText>().Select(t => t.text).ToArray();
}
