/*
 * Runs the skin shop panel inside a main-scene rig and checks what opening it and tapping tiles
 * change: tile layers, stored values, coins, worn skins, events and log lines. Apart from the
 * progress formula, each test builds its own rig, often with seeded preferences or a remote
 * catalogue, and opens the shop from the lobby. The tiles are built at the first open and are not
 * refreshed by an achievement reached later. Tile indexes start at 0 while stored ids are texts
 * starting at "1", so index 2 is id "3". Recorded events, the player controller and the
 * achievement manager are reached through static members, not through the rig.
 */
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Shop.Data;
using Corvalune.Tests.Ui;
using static Corvalune.Tests.Shop.SkinShopDriver;

namespace Corvalune.Tests.Shop;

public class SkinShopPanelTests
{
    /// <summary>
    /// Red is used only if the hex text does not parse.
    /// </summary>
    private static readonly Color ShownTab = Color.TryParseHtml("#FF5555", out var c) ? c : Color.red;

    [Fact]
    public void The_first_open_shows_the_first_tab_with_one_sound_and_one_event()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        // Taken after the lobby is reached, so sounds played on the way there are not counted.
        int sounds = rig.Sounds("btn_select");
        var shop = rig.Shop();
        // Reaching the lobby must not build the shop; that waits for the first open.
        Assert.False(shop.isBuilt);

        rig.Click(rig.ui.skinButton!);
        rig.Step();

        Assert.True(shop.isBuilt);
        Assert.Equal(0, shop.currTab);
        // Opening the shop is not a tap on a tile, so the index stays at -1.
        Assert.Equal(-1, shop.selectSkinIndex);
        // One for the lobby's button, one for the first tab.
        Assert.Equal(sounds + 2, rig.Sounds("btn_select"));
        Assert.Equal(1, OverlayDriver.Count("skin_player"));
        Assert.Equal([true, false, false, false], shop.panelList.Select(p => p.activeSelf));
        Assert.Equal(["PLAYER", "OBJECT", "TAIL", "ROAD"], shop.tabList.Select(t => t.Part<UiText>("Text").text));
        Assert.Equal(ShownTab, shop.tabList[0].GetComponent<UiImage>()!.color);
        // Tabs that are not open are faded, the button to 0.3 and its label to 0.4. The alphas are
        // floats, so they are compared to three decimals.
        Assert.Equal(0.3f, shop.tabList[1].GetComponent<UiImage>()!.color.a, 3);
        Assert.Equal(0.4f, shop.tabList[1].Part<UiText>("Text").color.a, 3);

        rig.Click(shop.tabList[RoadTab].Button());
        // Checked without a rig.Step, so the switch has to be complete when the click returns.
        Assert.Equal(RoadTab, shop.currTab);
        Assert.Equal([false, false, false, true], shop.panelList.Select(p => p.activeSelf));
        Assert.Equal(1, OverlayDriver.Count("skin_road"));
        Assert.Equal(ShownTab, shop.tabList[RoadTab].GetComponent<UiImage>()!.color);
        Assert.Equal(0.3f, shop.tabList[0].GetComponent<UiImage>()!.color.a, 3);
    }

    [Fact]
    public void With_no_stored_keys_each_tab_selects_its_first_item_and_the_unlock_items_are_owned_unselected()
    {
        using var rig = OverlayDriver.Rig();
        var shop = rig.OpenSkinShop();
        for (int tab = 0; tab < 4; tab++)
        {
            // Comparing the whole array also proves that no second tile in the tab is selected.
            Assert.Equal([0], shop.SelectedTiles(tab));
            Assert.True(shop.Tile(tab, 0).Shown("ActiveLayer/Default"));
        }
        foreach (int tab in new[] { PlayerTab, ObjectTab })
        {
            var unlock = shop.Tile(tab, 1);
            // Index 1 is the "unlock" item of both tabs: it is owned from the start, with its
            // tick, but has to be tapped to be worn.
            Assert.True(unlock.Owned() && unlock.Shown("ActiveLayer/Tick") && !unlock.Selected());
            var stone = shop.Tile(tab, 2);
            Assert.False(stone.Owned());
            Assert.True(stone.Shown("InactiveLayer/CoinLayer"));
            Assert.Equal("100", stone.Part<UiText>("InactiveLayer/CoinLayer/Bottom/Coin/Text").text);
        }
        // Index 3 is Tail_Stars, a free_ads item, so it shows the advertisement layer where a coin
        // item shows its price.
        Assert.True(shop.Tile(TailTab, 3).Shown("InactiveLayer/FreeAdsLayer"));
        // The tail and road tabs set their own veil of black at 0.6. One coin tile and one
        // advertisement tile are sampled.
        Assert.Equal(Color.black.WithAlpha(0.6f), shop.Tile(TailTab, 1).Part<UiImage>("InactiveLayer/CoinLayer").color);
        Assert.Equal(Color.black.WithAlpha(0.6f), shop.Tile(RoadTab, 2).Part<UiImage>("InactiveLayer/FreeAdsLayer").color);
        // The avatar and item tabs keep the template's veil.
        Assert.NotEqual(Color.black.WithAlpha(0.6f), shop.Tile(PlayerTab, 2).Part<UiImage>("InactiveLayer/CoinLayer").color);
        Assert.Equal(SkinShopPanel.WideIconSize, shop.Tile(RoadTab, 0).Part<UiImage>("ItemImage").rectTransform.sizeDelta);
        // Asks for the very same sprite object, so the icon must come from the rig's asset store
        // and repeated loads of a path must return one instance.
        Assert.Same(rig.world.assets.Load<Sprite>("Textures/Tail_Icons/Tail_Default"), shop.Tile(TailTab, 0).Part<UiImage>("ItemImage").sprite);
    }

    /// <summary>
    /// "11" must give index 10 and not index 0, since "1" is only a piece of that part. It also
    /// shows that a stored list has to name the default item for it to be owned. Empty parts, as in
    /// "1,,3,", are passed over.
    /// </summary>
    [Theory]
    [InlineData("1,3", new[] { 0, 1, 2 })]
    [InlineData("11", new[] { 1, 10 })]
    [InlineData("1,,3,", new[] { 0, 1, 2 })]
    public void The_stored_list_owns_its_whole_parts_only(string list, int[] owned)
    {
        using var rig = OverlayDriver.Rig(prefs: s => s.SetString("PLAYER_PLAYER_SKIN_LIST", list));
        var shop = rig.OpenSkinShop();
        // Item 2 ("Battery_V2", an "unlock" item) is owned whatever the list says.
        Assert.Equal(owned, Enumerable.Range(0, 12).Where(i => shop.Tile(PlayerTab, i).Owned()));
    }

    [Fact]
    public void Lock_tiles_show_a_reached_achievement_as_owned_and_a_pending_one_as_progress()
    {
        // Sets up one reached and one pending achievement: the status key of rule 7 is stored
        // directly, while the counter of rule 8 stands at 2 of its 3.
        using var rig = OverlayDriver.Rig(prefs: s =>
        {
            s.SetInt("DID_UNLOCK_SKIN_PLAYER_NUT", 1);
            s.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_9", 2);
        });
        var shop = rig.OpenSkinShop();
        Assert.True(shop.Tile(PlayerTab, 6).Owned());
        // Rule 7 grants Nut in both tabs, so the single status key opens both tiles.
        Assert.True(shop.Tile(ObjectTab, 6).Owned());

        var bling = shop.Tile(TailTab, 10);
        Assert.False(bling.Owned());
        // The tick is active in its own right although the tile is not owned, so the tick alone
        // cannot be used to tell ownership.
        Assert.True(bling.Shown("InactiveLayer/LockLayer") && bling.Shown("ActiveLayer/Tick"));
        Assert.Equal(2f / 3f, bling.Part<UiSlider>("InactiveLayer/LockLayer/Bottom/ProgressBar").value, 4);
        Assert.Equal(Color.black.WithAlpha(0.5f), bling.Part<UiImage>("InactiveLayer/LockLayer").color);
        Assert.Contains("value: 2 unlock_value: 3", rig.logLines);
        // Road_Hive hangs on the road 5 counter, which was not stored here and so has to read as
        // 0.
        var hive = shop.Tile(RoadTab, 5);
        Assert.Equal(0f, hive.Part<UiSlider>("InactiveLayer/LockLayer/Bottom/ProgressBar").value);
        Assert.Contains("value: 0 unlock_value: 3", rig.logLines);
    }

    /// <summary>
    /// A counter past its target is held at 1, as 5 of 3 shows. A target of zero counts as reached
    /// even with a counter of 0, so there is no division by zero; 1 of 3 gives 0.3333.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(0, 0, 1f)]
    [InlineData(3, 5, 1f)]
    [InlineData(3, 1, 0.3333333f)]
    public void Lock_progress_is_the_counter_over_the_target_and_full_for_a_target_of_zero(int target, int counter, float expected)
    {
        Assert.Equal(expected, SkinShopPanel.lockProgress(counter, target), 4);
    }

    [Fact]
    public void Tapping_the_selected_tile_changes_nothing()
    {
        using var rig = OverlayDriver.Rig();
        var shop = rig.OpenSkinShop();
        // ToList copies the entries before the tap, so the later comparison cannot be made against
        // a view that has changed along with the store.
        var before = rig.store.AllEntries().ToList();
        // Opening the shop has already recorded events, so the count is compared with this one and
        // not with zero.
        int events = RecordedEvents.All.Count;

        rig.Click(shop.Tile(PlayerTab, 0).Button());

        Assert.Equal(before, rig.store.AllEntries());
        Assert.Equal(events, RecordedEvents.All.Count);
        Assert.False(rig.ui.isAlertShown);
        Assert.Equal([0], shop.SelectedTiles(PlayerTab));
    }

    [Fact]
    public void Tapping_an_owned_tile_selects_stores_and_puts_it_on_at_once()
    {
        using var rig = OverlayDriver.Rig();
        var shop = rig.OpenSkinShop();

        rig.Click(shop.Tile(PlayerTab, 1).Button());

        Assert.Equal([1], shop.SelectedTiles(PlayerTab));
        Assert.Equal("2", rig.store.GetString("PLAYER_CURR_SKIN_ID", ""));
        Assert.Equal("Battery_V2", rig.store.GetString("PLAYER_CURR_SKIN_NAME", ""));
        Assert.Equal("Battery_V2", rig.gm.currAvatarSkinName);
        // The sprite on the player itself must have changed, not just the stored name, and without
        // closing the shop.
        Assert.StartsWith("Skins/Battery_V2/", PlayerController.instance!.skin!.GetComponent<SpriteRenderer>()!.sprite!.texture.name, StringComparison.Ordinal);
        Assert.Same(shop.Tile(PlayerTab, 0), shop.prevSkinItem);
        Assert.Same(shop.Tile(PlayerTab, 1), shop.curSkinItem);
        // Battery_V2 is owned through its "unlock" type, so wearing it must not write an owned
        // list.
        Assert.False(rig.store.HasKey("PLAYER_PLAYER_SKIN_LIST"));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_price_is_paid_only_in_full(int coins, bool bought)
    {
        using var rig = OverlayDriver.Rig(prefs: s => s.SetInt("PLAYER_NUM_COIN", coins));
        var shop = rig.OpenSkinShop();
        rig.Click(shop.Tile(PlayerTab, 2).Button());

        // Stone costs 100: with 100 coins the balance ends at 0, with 99 it stays at 99. The
        // stored game value and the number on screen are checked apart.
        Assert.Equal(bought ? 0 : coins, rig.gm.coin);
        Assert.Equal(bought ? 0 : coins, rig.screen.shownCoin);
        Assert.Equal(bought, shop.Tile(PlayerTab, 2).Owned());
        Assert.Equal(bought ? "" : MessageData.NOT_ENOUGH_COIN, rig.Alert());
        Assert.Equal(bought ? [2] : [0], shop.SelectedTiles(PlayerTab));
        if (!bought)
        {
            // The default of -1 tells a missing key from a stored balance.
            Assert.Equal(coins, rig.store.GetInt("PLAYER_NUM_COIN", -1));
            Assert.False(rig.store.HasKey("PLAYER_PLAYER_SKIN_LIST"));
        }
    }

    [Fact]
    public void A_skin_bought_in_the_shop_is_painted_in_every_colour_before_the_next_run()
    {
        using var rig = OverlayDriver.Rig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 150));
        var shop = rig.OpenSkinShop();

        rig.Tap(shop, PlayerTab, 2);
        var held = System.Diagnostics.Stopwatch.StartNew();
        // Painting runs on other threads, so the test waits until none is pending. The limit of 60
        // seconds turns a stalled painter into a failed assertion below instead of a hung run.
        while (WarmUpThreads.Pending > 0 && held.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5);
        }

        // The purchase was made in the player tab, but the item skin follows it, so both sets of
        // sprites are needed.
        Assert.Equal(("Stone", "Stone"), (rig.gm.currAvatarSkinName, rig.gm.currItemSkinName));
        // Colours are numbered from 1, and the last one is included.
        for (int colour = 1; colour <= PlayerArt.Colours; colour++)
        {
            Assert.True(PaintCache.IsPainted(AssetPaths.Player.SkinSprite("Stone", colour)), "avatar colour " + colour);
            Assert.True(PaintCache.IsPainted(AssetPaths.Course.ItemSprite("Stone", colour)), "item colour " + colour);
        }
    }

    [Fact]
    public void Buying_Stone_unlocks_selects_and_wears_it_in_the_avatar_and_item_tabs()
    {
        using var rig = OverlayDriver.Rig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 150));
        var shop = rig.OpenSkinShop();
        // Collected before the purchase, so the loop below proves that items already on the course
        // are repainted. Without the check for an empty result, that loop could pass without
        // testing anything.
        var items = rig.world.FindGameObjectsWithTag("Item");
        Assert.NotEmpty(items);

        rig.Tap(shop, PlayerTab, 2);

        Assert.Equal(50, rig.store.GetInt("PLAYER_NUM_COIN", -1));
        // No list was stored, so the purchase starts from the default "1" and appends the id of
        // index 2, "3".
        Assert.Equal("1,3", rig.store.GetString("PLAYER_PLAYER_SKIN_LIST", ""));
        Assert.Equal("1,3", rig.store.GetString("OBJECT_PLAYER_SKIN_LIST", ""));
        Assert.Equal([2], shop.SelectedTiles(PlayerTab));
        Assert.Equal([2], shop.SelectedTiles(ObjectTab));
        Assert.True(shop.Tile(ObjectTab, 2).Owned());
        Assert.Equal("Stone", rig.store.GetString("OBJECT_CURR_SKIN_NAME", ""));
        Assert.Equal("Stone", rig.gm.currItemSkinName);
        Assert.StartsWith("Skins/Stone/", PlayerController.instance!.skin!.GetComponent<SpriteRenderer>()!.sprite!.texture.name, StringComparison.Ordinal);
        foreach (var item in items)
        {
            // The item's number is the part after the first hyphen of its name: a name ending in
            // "-2" has to show the sprite "Skin2".
            string n = item.name.Split('-')[1];
            Assert.Same(rig.world.assets.Load<Sprite>("Textures/Items/Stone/Skin" + n), item.transform.Find("Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
        }
        // One purchase records two unlock events, the player tab's first. The filter drops the
        // other events, such as those for opening a tab.
        Assert.Equal(
            ["skin_player_stoneunlocked_", "skin_object_stoneunlocked_"],
            RecordedEvents.All.Select(e => e.name).Where(n => n.EndsWith("unlocked_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both items cost 100, exactly the seeded coins, and have id "2", which makes the stored list
    /// "1,2".
    /// </summary>
    [Theory]
    [InlineData(TailTab, 1, "TAIL", "Tail_Square")]
    [InlineData(RoadTab, 1, "ROAD", "Road_Ball")]
    public void Tail_and_road_purchases_change_only_their_own_tab(int tab, int index, string prefix, string skin)
    {
        using var rig = OverlayDriver.Rig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 100));
        var shop = rig.OpenSkinShop();
        rig.Tap(shop, tab, index);

        Assert.Equal("1,2", rig.store.GetString(prefix + "_PLAYER_SKIN_LIST", ""));
        Assert.Equal(skin, rig.store.GetString(prefix + "_CURR_SKIN_NAME", ""));
        Assert.Equal([index], shop.SelectedTiles(tab));
        foreach (int other in new[] { PlayerTab, ObjectTab, TailTab, RoadTab }.Where(t => t != tab))
        {
            Assert.Equal([0], shop.SelectedTiles(other));
            // The other tabs must not even get a key; a list written with only the default id
            // would fail here.
            Assert.False(rig.store.HasKey(shop.dataList[other].KeyPrefix + "_PLAYER_SKIN_LIST"));
        }
        // Contrast with Stone, where the linked player and object tabs give two unlock events.
        Assert.Single(RecordedEvents.All, e => e.name.EndsWith("unlocked_", StringComparison.Ordinal));
        if (tab == TailTab)
        {
            // The tail object carries the skin's name, so its name shows which tail is worn.
            Assert.Equal(skin, PlayerController.instance!.tail!.name);
        }
        else
        {
            Assert.Equal(skin, rig.gm.currRoadSkinName);
            // Road_Ball is one of the road items with the extra "multi", which has to be stored
            // beside the name.
            Assert.Equal("multi", rig.store.GetString("ROAD_CURR_SKIN_EXTRA", ""));
            var road = rig.world.FindWithTag("Road")!.GetComponent<Corvalune.Track.RoadMeshCreator>()!;
            Assert.Same(rig.world.assets.Load<Material>("Materials/Roads/Road_Ball_Galaxy"), road.roadMaterial);
        }
    }

    [Fact]
    public void Lock_and_advertisement_tiles_explain_themselves()
    {
        using var rig = OverlayDriver.Rig();
        var shop = rig.OpenSkinShop();
        rig.Tap(shop, PlayerTab, 6);
        Assert.Equal("Unlock: Clear Road 7 for 3 times", rig.Alert());

        // Hides the first message, so the next one has to be raised by the second tap.
        rig.ui.alertPanel!.SetActive(false);
        rig.Tap(shop, PlayerTab, 10);
        Assert.Equal(MessageData.NO_REWARED_AD, rig.Alert());
        // Index 10 is Xmas_Hat, a free_ads item. With no advertisement to show, the panel still
        // remembers which tile was tapped but must not unlock it.
        Assert.Equal(10, shop.selectSkinIndex);
        Assert.False(shop.Tile(PlayerTab, 10).Owned());
    }

    [Fact]
    public void The_third_finish_of_road_7_shows_Nut_owned_once_the_shop_is_built_again()
    {
        using var rig = OverlayDriver.Rig(prefs: s => s.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_7", 2));
        var shop = rig.OpenSkinShop();
        // Takes the counter from 2 to 3, the target of rule 7; checkUnlock then compares the
        // counters with the rules.
        rig.store.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_7", 3);
        AchievementManager.instance!.checkUnlock();
        // The built tiles stay as they were.
        Assert.False(shop.Tile(PlayerTab, 6).Owned());

        // Loading the scene again discards the old panel, so the shop has to be fetched anew
        // before its tiles are read.
        rig.world.scenes.LoadScene(MainScene.NAME);
        rig.Step(2);
        shop = rig.OpenSkinShop();

        Assert.True(shop.Tile(PlayerTab, 6).Owned());
        Assert.True(shop.Tile(ObjectTab, 6).Owned());
        // Reaching an achievement gives ownership only; the skin is not put on.
        Assert.False(shop.Tile(PlayerTab, 6).Selected());
    }

    /// <summary>
    /// The stored ids "99", "0" and "" match no item in their tabs, and the stored name "Gone_Skin"
    /// is unknown as well.
    /// </summary>
    [Theory]
    [InlineData(PlayerTab, "PLAYER", "99", "UFO_V2")]
    [InlineData(ObjectTab, "OBJECT", "99", "Battery_V2")]
    [InlineData(TailTab, "TAIL", "0", "Tail_Default")]
    [InlineData(RoadTab, "ROAD", "", "Road_Default")]
    public void A_stored_selection_no_item_carries_is_the_tabs_default_item_and_the_tab_still_answers(int tab, string prefix, string storedId, string defaultSkin)
    {
        using var rig = OverlayDriver.Rig(prefs: s =>
        {
            s.SetString(prefix + "_CURR_SKIN_ID", storedId);
            s.SetString(prefix + "_CURR_SKIN_NAME", "Gone_Skin");
            // The seeded list makes id "2" owned.
            s.SetString(prefix + "_PLAYER_SKIN_LIST", "1,2");
        });
        var shop = rig.OpenSkinShop();

        Assert.Equal([0], shop.SelectedTiles(tab));
        // Opening the shop repairs the store itself: id and name are both rewritten to the default
        // item, so they cannot disagree.
        Assert.Equal(("1", defaultSkin), (rig.store.GetString(prefix + "_CURR_SKIN_ID", ""), rig.store.GetString(prefix + "_CURR_SKIN_NAME", "")));
        if (tab == PlayerTab)
        {
            Assert.Equal(defaultSkin, rig.gm.currAvatarSkinName);
        }
        // The repair is logged once, with the name of the key concerned.
        Assert.Single(rig.logLines, l => l.Contains(prefix + "_CURR_SKIN_ID", StringComparison.Ordinal));

        // Not a dead tab: another owned tile is selected at a tap.
        rig.Tap(shop, tab, 1);
        Assert.Equal([1], shop.SelectedTiles(tab));
        Assert.Equal("2", rig.store.GetString(prefix + "_CURR_SKIN_ID", ""));
    }

    [Fact]
    public void A_tail_without_data_wears_the_default_tail()
    {
        string json = SkinShopCatalog.DefaultJson.Replace("\"data\": \"Tail_Square\"", "\"data\": \"\"", StringComparison.Ordinal);
        // Makes sure the replacement matched. If the spacing in the JSON changed, the test would
        // otherwise run on the unaltered catalogue.
        Assert.NotEqual(SkinShopCatalog.DefaultJson, json);
        // The list holds id "2", so tapping Tail_Square selects it without a purchase.
        using var rig = OverlayDriver.Rig(
            prefs: s => s.SetString("TAIL_PLAYER_SKIN_LIST", "1,2"),
            remote: r => r.SetRemoteValue(SkinShopCatalog.KEY, json));
        var shop = rig.OpenSkinShop();
        rig.Tap(shop, TailTab, 0);
        rig.Tap(shop, TailTab, 1);

        // The tapped tile stays selected although the tail on the player falls back to the default
        // one.
        Assert.Equal([1], shop.SelectedTiles(TailTab));
        Assert.Equal("Tail_Default", PlayerController.instance!.tail!.name);
        // The default "x" tells a stored empty name from a missing key: the empty data is stored
        // as it is.
        Assert.Equal("", rig.store.GetString("TAIL_CURR_SKIN_NAME", "x"));
    }

    /// <summary>
    /// The first document is not JSON at all; the second is valid JSON whose only tab has no items.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"type\":\"skin_shop\",\"data\":[{\"id\":\"player\",\"tab\":\"PLAYER\"}]}")]
    public void A_broken_catalogue_opens_the_built_in_shop_with_one_log_line(string document)
    {
        using var rig = OverlayDriver.Rig(remote: r => r.SetRemoteValue(SkinShopCatalog.KEY, document));
        var shop = rig.OpenSkinShop();

        // The counts are those of the four built-in tabs, so a bad document is replaced as a whole
        // and not merged tab by tab.
        Assert.Equal([12, 12, 13, 12], shop.skinItemList.Select(t => t.Count));
        Assert.Single(rig.logLines, l => l.Contains(SkinShopCatalog.KEY, StringComparison.Ordinal));
        Assert.Equal([0], shop.SelectedTiles(PlayerTab));
    }
}
