/*
 * Presses rows and buttons in the coin and life shops of the main scene and checks the stored
 * totals, the counters on screen and the flying reward effects. OverlayDriver.Rig builds the scene
 * with chosen store values, remote settings and development flag; the CoinShopRig extensions then
 * open a shop and press its rows. A reward that flies is stored before it lands, so tests check
 * the store first, step some frames and only then check counter and effects. The full shop and the
 * top shop share BaseShopPanel, so the same helpers serve both.
 */
using System.Numerics;
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Tests.Ads;
using Corvalune.Tests.Session;
using Corvalune.Tests.Ui;

namespace Corvalune.Tests.Shop;

public class CoinShopTests
{
    /// <summary>
    /// The second coin row in development is the test row, recognised by its "TESTING" label.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_default_catalogue_shows_its_panels_and_the_test_row_only_in_development(bool development, int coinRows)
    {
        using var rig = OverlayDriver.Rig(development: development);
        var shop = rig.OpenFullShop();

        Assert.True(rig.ui.isFullShopShown);
        Assert.False(rig.ui.isLobbyShown);
        Assert.Equal(new[] { "CoinPanel", "LifePanel" }, shop.PanelOrder());
        Assert.Equal(coinRows, shop.Rows("CoinPanel").Count);
        Assert.Equal(2, shop.Rows("LifePanel").Count);
        var texts = shop.ShownTexts();
        Assert.Contains("COINS", texts);
        Assert.Contains("LIFE", texts);
        Assert.Equal(development, texts.Contains("TESTING"));

        // The coin row of the advertisement: its picture, "100" and the free video badge, nothing else.
        var coinAd = shop.Rows("CoinPanel")[0].transform;
        Assert.Equal("Textures/UI/Shop/coin_100", coinAd.Find("ItemImage")!.gameObject.GetComponent<UiImage>()!.sprite!.name);
        Assert.Equal("100", coinAd.Find("Title/NumText")!.gameObject.GetComponent<UiText>()!.text);
        Assert.Equal((true, false, false), Layers(coinAd));
        var lifeForCoins = shop.Rows("LifePanel")[1].transform;
        Assert.Equal((false, true, false), Layers(lifeForCoins));
        Assert.Equal("100", lifeForCoins.Find("BottomCoin/Coin/Text")!.gameObject.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void In_development_the_test_row_adds_5000_coins_at_once_without_an_effect()
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", 7), development: true);
        var shop = rig.OpenFullShop();

        // Row 5 is the test row: 7 coins plus 5000 make 5007.
        rig.Buy(shop, "CoinPanel", "5");

        // The counter on screen must agree straight after the press, without waiting for an effect
        // to land.
        Assert.Equal((5007, 5007, 5007), (rig.gm.coin, rig.store.GetInt("PLAYER_NUM_COIN", 0), rig.screen.shownCoin));
        rig.Step(120);
        // The 120 steps leave time for a late effect, which must not come.
        Assert.Equal(0, rig.effects.numCoinEffects);
        Assert.Equal(5007, rig.screen.shownCoin);
        Assert.Contains("purchaseItemOnClick panelName: CoinPanel itemId: 5", rig.logLines);
    }

    /// <summary>
    /// The price is 100: exactly 100 is enough and leaves 0, 250 leaves 150, and 99 is refused with
    /// nothing taken.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1)]
    [InlineData(250, 150, 1)]
    [InlineData(99, 99, 0)]
    public void A_life_for_coins_stores_the_totals_then_flies_one_life_from_the_life_panel(int coins, int coinsAfter, int livesAfter)
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", coins));
        var shop = rig.OpenFullShop();
        // Taken before the purchase, to compare with the place where the effect was seen.
        var lifePanelAt = shop.getPanel("LifePanel")!.transform.position;

        rig.Buy(shop, "LifePanel", "3");

        bool refused = livesAfter == 0;
        Assert.Equal(refused, rig.ui.isAlertShown);
        if (refused)
        {
            Assert.Equal(MessageData.NOT_ENOUGH_COIN, rig.ui.alertText!.text);
        }
        // The default of -1 tells a missing key from a stored 0, which the case with exactly 100
        // coins must have written.
        Assert.Equal((coinsAfter, livesAfter), (rig.store.GetInt("PLAYER_NUM_COIN", -1), rig.store.GetInt("PLAYER_NUM_LIFE", 0)));
        // Coins that are spent leave the counter at once; only the life that is gained arrives
        // later.
        Assert.Equal((coinsAfter, coinsAfter), (rig.gm.coin, rig.screen.shownCoin));
        // The life is on its way: the store has it already, the counter waits for it to land.
        Assert.Equal((0, 0), (rig.effects.numLifeEffects, rig.screen.shownLife));

        // Long enough for the life to land. After a refusal the three numbers must still be 0.
        rig.Step(90);
        Assert.Equal((livesAfter, livesAfter, livesAfter), (rig.gm.numLife, rig.screen.shownLife, rig.effects.numLifeEffects));
        if (!refused)
        {
            // The life is only required to be near the panel, within 1.8 units.
            Assert.InRange(Vector3.Distance(lifePanelAt, rig.effects.lastLifeEffectPos), 0f, 1.8f);
        }
    }

    [Fact]
    public void The_top_shop_brings_the_pressed_counters_panel_first()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        var shop = rig.OpenTopShop(rig.ui.lifePanel!);
        Assert.True(rig.ui.isTopShopShown);
        Assert.Equal(new[] { "LifePanel", "CoinPanel" }, shop.PanelOrder());
        // It is on top on screen too, under the heading.
        Canvas.ForceUpdateCanvases(rig.world);
        // A larger Y is higher on screen.
        Assert.True(shop.getPanel("LifePanel")!.transform.position.Y > shop.getPanel("CoinPanel")!.transform.position.Y);

        rig.Click(shop.closeButton!);
        Assert.True(rig.ui.isLobbyShown);
        Assert.False(rig.ui.isTopShopShown);

        // Opens the same shop object again from the other counter, so its panels have to change
        // places rather than keep the first order.
        rig.OpenTopShop(rig.ui.coinPanel!);
        Assert.Equal(new[] { "CoinPanel", "LifePanel" }, shop.PanelOrder());
        Assert.Equal("CoinPanel", shop.firstPanelName);
    }

    [Fact]
    public void The_shops_are_built_before_they_open_and_built_again_once_if_the_catalogue_changed_meanwhile()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        // No counter has been pressed yet, so the panels were built while the lobby was shown.
        Assert.Equal(new[] { "CoinPanel", "LifePanel" }, rig.ui.topShop!.PanelOrder());
        // Counts the objects ever made, so an equal number after opening proves that no row was
        // built for it.
        long made = rig.world.objectsCreated;
        var top = rig.OpenTopShop(rig.ui.coinPanel!);
        Assert.Equal(made, rig.world.objectsCreated);
        Assert.Equal(new[] { "CoinPanel", "LifePanel" }, top.PanelOrder());
        rig.Click(top.closeButton!);

        // A fetch that lands before the full shop first opens: it shows the new catalogue, nothing of the old.
        rig.remoteConfig.SetRemoteValue(RemoteConfigs.full_shop_data, CatalogInput.Expand(
            "{'type': 'full_shop', 'data': [{'name': 'Odd', 'title': {'text': 'ODD', 'icon': 'coin'}, 'list': ["
            + "{'id': '3', 'num': '1', 'item': 'life', 'type': 'coin', 'text': '100', 'image': 'life_1'}]}]}"));
        rig.remoteConfig.Fetch(TimeSpan.Zero, _ => { });
        rig.remoteConfig.Activate();
        // The full shop opens here for the first time, after the new value became active. Its
        // single panel must replace both default ones, and a lookup of an old panel must give
        // null.
        var full = rig.OpenFullShop();
        rig.Step(2);
        Assert.Equal(new[] { "Odd" }, full.PanelOrder());
        Assert.Single(full.Rows("Odd"));
        Assert.Null(full.getPanel("CoinPanel"));
    }

    /// <summary>
    /// The ads are not loaded in this test, so neither video row has one to play.
    /// </summary>
    [Theory]
    [InlineData("CoinPanel", "1")]
    [InlineData("LifePanel", "1")]
    public void Without_an_advertisement_ready_a_video_row_shows_the_alert_and_changes_nothing(string panelName, string itemId)
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", 30));
        var shop = rig.OpenFullShop();

        rig.Buy(shop, panelName, itemId);

        Assert.True(rig.ui.isAlertShown);
        Assert.Equal(MessageData.NO_REWARED_AD, rig.ui.alertText!.text);
        // The 30 coins are still there and no life was added; closing the alert then leads back to
        // the open shop.
        Assert.Equal((30, 0), (rig.store.GetInt("PLAYER_NUM_COIN", 0), rig.store.GetInt("PLAYER_NUM_LIFE", 0)));
        rig.Click(rig.ui.alertCloseButton!);
        Assert.False(rig.ui.isAlertShown);
        Assert.True(rig.ui.isFullShopShown);
    }

    [Fact]
    public void A_catalogue_that_is_not_JSON_builds_the_default_shop_with_one_log_line()
    {
        // The text breaks off after its first brace, so no part of it can be kept.
        using var rig = OverlayDriver.Rig(remote: r => r.SetRemoteValue(RemoteConfigs.full_shop_data, "{ not json"));
        var shop = rig.OpenFullShop();

        Assert.Equal(new[] { "CoinPanel", "LifePanel" }, shop.PanelOrder());
        Assert.Single(rig.logLines, l => l.Contains("full_shop_data", StringComparison.Ordinal));
    }

    /// <summary>
    /// In turn: a price that is no number, a negative amount, a fractional amount, coins sold for
    /// coins, a payment type that is not known, and an item that cannot be granted. The first value
    /// only picks the icon of the panel title.
    /// </summary>
    public static TheoryData<string, string> BadRows() => new()
    {
        { "life", "{'id': '3', 'num': '1', 'item': 'life', 'type': 'coin', 'text': 'ten', 'image': 'life_1'}" },
        { "life", "{'id': '3', 'num': '-1', 'item': 'life', 'type': 'coin', 'text': '100', 'image': 'life_1'}" },
        { "coin", "{'id': '3', 'num': '1.5', 'item': 'coin', 'type': 'test', 'text': 'TESTING', 'image': 'coin_100'}" },
        { "coin", "{'id': '3', 'num': '100', 'item': 'coin', 'type': 'coin', 'text': '1', 'image': 'coin_100'}" },
        { "coin", "{'id': '3', 'num': '100', 'item': 'coin', 'type': 'gift', 'text': '', 'image': 'coin_100'}" },
        { "skin", "{'id': '3', 'num': '1', 'item': 'skin', 'type': 'free_ads', 'text': '', 'image': 'coin_100'}" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_cannot_be_paid_or_granted_does_nothing_when_pressed(string item, string row)
    {
        string catalogue = CatalogInput.Expand("{'type': 'full_shop', 'data': [{'name': 'Odd', 'title': {'text': 'ODD', 'icon': '" + item + "'}, 'list': [" + row + "]}]}");
        // With 500 coins and development on, neither a lack of money nor a hidden test row can be
        // the reason that nothing happens.
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", 500), development: true,
            remote: r => r.SetRemoteValue(RemoteConfigs.full_shop_data, catalogue));
        var shop = rig.OpenFullShop();

        rig.Buy(shop, "Odd", "3");
        // The same wait in which a bought life lands, so a delayed effect would be noticed.
        rig.Step(90);

        // Such a press stays silent, unlike too few coins or a missing ad, which both raise the
        // alert.
        Assert.False(rig.ui.isAlertShown);
        Assert.Equal((500, 500, 0, 0), (rig.gm.coin, rig.store.GetInt("PLAYER_NUM_COIN", 0), rig.gm.numLife, rig.store.GetInt("PLAYER_NUM_LIFE", 0)));
        Assert.Equal((0, 0), (rig.effects.numCoinEffects, rig.effects.numLifeEffects));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advertisement_watched_from_a_shop_pays_the_networks_amount_flying_from_that_shops_panel(bool topShop)
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", 40), remote: AdRemote.EnableAll);
        // Done before a shop opens, so that the video rows have an ad to play.
        rig.LoadAds();
        rig.ReachLobbyScreen();
        BaseShopPanel shop = topShop ? rig.OpenTopShop(rig.ui.coinPanel!) : rig.OpenFullShop();
        // Brings the layout up to date, so that the positions read next are the ones on screen.
        Canvas.ForceUpdateCanvases(rig.world);
        var coinPanelAt = shop.getPanel("CoinPanel")!.transform.position;
        var lifePanelAt = shop.getPanel("LifePanel")!.transform.position;

        rig.Buy(shop, "CoinPanel", "1");
        Assert.Equal(1, rig.AdShows(MobileAdType.REWARDED_AD_ADD_COIN_100));
        // Takes the newest ad of this unit and plays it to the end with 100 coins earned: 40 plus
        // 100 make the 140 expected below.
        rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(MobileAdType.REWARDED_AD_ADD_COIN_100))[^1].Play(earn: true, "coin", 100.0);
        rig.Step(2);
        Assert.Equal(140, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        rig.Step(100);
        // The 100 coins fly as 10 effects, and the counter has caught up with the store by now.
        Assert.Equal((140, 140, 10), (rig.gm.coin, rig.screen.shownCoin, rig.effects.numCoinEffects));
        // Coins start exactly at their panel, so no tolerance is given here as it is for the life.
        Assert.Equal(coinPanelAt, rig.effects.lastCoinEffectPos);

        // Finishes the ad loads still waiting before the life row needs its own ad.
        rig.adSdk.CompletePendingLoads();
        rig.Step();
        rig.Buy(shop, "LifePanel", "1");
        rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(MobileAdType.REWARDED_AD_ADD_LIFE_1))[^1].Play(earn: true, "life", 1.0);
        rig.Step(2);
        Assert.Equal(1, rig.store.GetInt("PLAYER_NUM_LIFE", 0));
        rig.Step(100);
        Assert.Equal((1, 1, 1), (rig.gm.numLife, rig.screen.shownLife, rig.effects.numLifeEffects));
        Assert.InRange(Vector3.Distance(lifePanelAt, rig.effects.lastLifeEffectPos), 0f, 1.8f);
    }

    [Fact]
    public void A_long_shop_scrolls_by_wheel_and_by_drag_and_a_drag_buys_nothing()
    {
        // Three panels of six rows make a list longer than the view. A row costs 10, so with 500
        // coins an unwanted purchase would go through and show.
        string rows = string.Join(", ", Enumerable.Range(1, 6).Select(i => "{'id': '" + i + "', 'num': '1', 'item': 'life', 'type': 'coin', 'text': '10', 'image': 'life_1'}"));
        string panels = string.Join(", ", new[] { "A", "B", "C" }.Select(n => "{'name': '" + n + "', 'title': {'text': '" + n + "', 'icon': 'life'}, 'list': [" + rows + "]}"));
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", 500),
            remote: r => r.SetRemoteValue(RemoteConfigs.full_shop_data, CatalogInput.Expand("{'data': [" + panels + "]}")));
        var shop = rig.OpenFullShop();
        rig.Step();
        var content = shop.scrollViewContent!;
        var row = shop.getPurchaseItem("A", "2")!;
        var at = rig.CentreOf(row);
        Assert.Equal(0f, content.anchoredPosition.Y);

        // Negative steps move down the list, which raises the content's Y.
        Wheel(rig, at, -3f);
        float scrolled = content.anchoredPosition.Y;
        Assert.True(scrolled > 100f, $"the wheel moved the list by {scrolled}");
        // Far more than is needed to get back, so the list has to stop at 0 and not run past its
        // top.
        Wheel(rig, at, 50f);
        Assert.Equal(0f, content.anchoredPosition.Y);

        // Measured again, because the list has moved since the first reading.
        at = rig.CentreOf(row);
        rig.Pointer(at, true);
        for (int i = 1; i <= 10; i++)
        {
            // Ten moves of 40 with the button held make 400 in all, and the release follows at the
            // same end point.
            rig.Pointer(at + new Vector2(0f, 40f * i), true);
        }
        rig.Pointer(at + new Vector2(0f, 400f), false);
        Assert.True(content.anchoredPosition.Y > 200f, $"the drag moved the list by {content.anchoredPosition.Y}");
        Assert.Equal(500, rig.gm.coin);
        // A pressed row logs this line even when nothing can be bought, so its absence shows that
        // the drag did not count as a press.
        Assert.DoesNotContain(rig.logLines, l => l.StartsWith("purchaseItemOnClick", StringComparison.Ordinal));
    }

    private static void Wheel(MainSceneRig rig, Vector2 at, float steps)
    {
        // The scroll is added after BeginFrame so that it belongs to the frame that Step then
        // plays; one more step follows before the caller reads the position.
        rig.world.input.BeginFrame();
        rig.world.input.SetMousePosition(at);
        rig.world.input.AddScroll(new Vector2(0f, steps));
        rig.world.Step(MainSceneRig.Frame);
        rig.Step();
    }

    // Which bottom layer a row shows: the free video, the coin price, the plain label.
    private static (bool, bool, bool) Layers(Transform row) =>
        (row.Find("BottomFreeAds")!.gameObject.activeSelf, row.Find("BottomCoin")!.gameObject.activeSelf, row.Find("BottomPrice")!.gameObject.activeSelf);
}
