/*
 * Pins the built-in shop, skin and achievement catalogues to literal tables, so a change to the
 * shipped data has to be repeated here. The row constants are compact text, which one theory
 * splits and compares with the tab at the given index, item by item. Other tests tie two
 * catalogues together: the skins that achievement rules grant and the lock items of the skin
 * catalogue must match in both directions. No state is kept between tests; they read the
 * catalogues through TryParse, Parse or Default.
 */
using Corvalune.Shop.Data;

namespace Corvalune.Tests.Shop;

public sealed class DefaultCatalogTests
{
    // id name type price, as the shop is meant to ship.
    private const string PlayerRows =
        "1 UFO_V2 default;2 Battery_V2 unlock;3 Stone coin 100;4 UFO_V3 coin 100;5 Planet coin 200;6 Gear_Wheel coin 200;"
        + "7 Nut lock;8 Spaceship coin 400;9 Shield coin 400;10 Spaceship_V3 coin 800;11 Xmas_Hat free_ads;12 Xmas_Ball free_ads";

    /// <summary>
    /// Differs from PlayerRows only in the first two rows, where UFO_V2 and Battery_V2 trade places
    /// and so trade the default and unlock types. From id 3 on, the two tables must stay the same.
    /// </summary>
    private const string ObjectRows =
        "1 Battery_V2 default;2 UFO_V2 unlock;3 Stone coin 100;4 UFO_V3 coin 100;5 Planet coin 200;6 Gear_Wheel coin 200;"
        + "7 Nut lock;8 Spaceship coin 400;9 Shield coin 400;10 Spaceship_V3 coin 800;11 Xmas_Hat free_ads;12 Xmas_Ball free_ads";

    /// <summary>
    /// Ids run from 1 without gaps, so a tile's index is its id minus one: Tail_Bling_Rainbow, id
    /// 11, sits at index 10.
    /// </summary>
    private const string TailRows =
        "1 Tail_Default default;2 Tail_Square coin 100;3 Tail_Smoke coin 100;4 Tail_Stars free_ads;5 Tail_Bling coin 200;"
        + "6 Tail_Bubbles2 coin 200;7 Tail_Default_Rainbow free_ads;8 Tail_Square_Rainbow coin 400;9 Tail_Smoke_Rainbow coin 400;"
        + "10 Tail_Stars_Rainbow coin 400;11 Tail_Bling_Rainbow lock;12 Tail_Bubbles_Rainbow coin 800;13 Tail_Thruster coin 800";

    /// <summary>
    /// Order counts twice here: the first six rows are also the ones expected to carry the extra
    /// "multi".
    /// </summary>
    private const string RoadRows =
        "1 Road_Default default;2 Road_Ball coin 100;3 Road_Triangle free_ads;4 Road_Runway coin 100;5 Road_Arrow coin 100;"
        + "6 Road_Hive lock;7 Road_Dot_tsp coin 200;8 Road_Wave_tsp coin 200;9 Road_Line_tsp coin 200;10 Road_Saw_tsp free_ads;"
        + "11 Road_Window_tsp coin 400;12 Road_Runway_tsp coin 400";

    [Fact]
    public void The_three_built_in_documents_parse_with_no_problem_and_no_warning()
    {
        // Opened before the first parse, because the last assertion reads the warnings gathered
        // during all the calls in between.
        using var log = new LogCapture();

        Assert.True(FullShopCatalog.TryParse(FullShopCatalog.DefaultJson, out _, out IReadOnlyList<string> shopProblems));
        Assert.True(SkinShopCatalog.TryParse(SkinShopCatalog.DefaultJson, out _, out IReadOnlyList<string> skinProblems));
        Assert.True(AchievementCatalog.TryParse(AchievementCatalog.DefaultJson, out _, out IReadOnlyList<string> ruleProblems));
        // Joining the three lists lets a failure print the problem texts themselves, whichever
        // catalogue they come from.
        Assert.Empty(shopProblems.Concat(skinProblems).Concat(ruleProblems));
        Assert.Equal(2, FullShopCatalog.Parse(FullShopCatalog.DefaultJson).Panels.Count);
        Assert.Equal(4, SkinShopCatalog.Parse(SkinShopCatalog.DefaultJson).Tabs.Count);
        Assert.Equal(11, AchievementCatalog.Parse(AchievementCatalog.DefaultJson).Rules.Count);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(0, "player", "PLAYER", PlayerRows)]
    [InlineData(1, "object", "OBJECT", ObjectRows)]
    [InlineData(2, "tail", "TAIL", TailRows)]
    [InlineData(3, "road", "ROAD", RoadRows)]
    public void Each_skin_tab_holds_its_items_in_order(int index, string id, string caption, string rows)
    {
        SkinTabData tab = SkinShopCatalog.Default.Tabs[index];

        Assert.Equal((id, caption), (tab.Id, tab.Tab));
        // The tables have no trailing semicolon, so Split gives one part per item and its length
        // can serve as the expected count.
        string[] expected = rows.Split(';');
        Assert.Equal(expected.Length, tab.Items.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // Skin names hold no spaces, so "3 Stone coin 100" gives four cells and "1 UFO_V2
            // default" gives three.
            string[] cells = expected[i].Split(' ');
            SkinItemData item = tab.Items[i];
            // A row of three cells has no price, and the item's Text must then be empty, not "0".
            string price = cells.Length > 3 ? cells[3] : "";
            // The name cell is used twice because Image and Data must both hold the skin's name.
            Assert.Equal((cells[0], cells[1], cells[1], cells[2], price), (item.Id, item.Image, item.Data, item.Type, item.Text));
            // Only coin rows have a price cell; int.Parse would throw on the empty text of the
            // other types.
            if (item.Type == "coin")
            {
                Assert.Equal(int.Parse(price, System.Globalization.CultureInfo.InvariantCulture), item.Price);
            }
            // Indexes 0 to 5 of the road tab, Road_Default to Road_Hive, carry "multi". Index 6,
            // Road_Dot_tsp, and the items of the other tabs must have an empty Extra.
            string extra = id == "road" && i < 6 ? "multi" : "";
            Assert.Equal(extra, item.Extra);
        }
    }

    [Fact]
    public void Skin_ids_are_unique_in_every_tab_and_the_two_first_tabs_are_parallel()
    {
        foreach (SkinTabData tab in SkinShopCatalog.Default.Tabs)
        {
            // The two counts agree only if no id repeats. Ids are what the stored lists and the
            // achievement grants refer to, so a repeated one would be ambiguous.
            Assert.Equal(tab.Items.Count, tab.Items.Select(i => i.Id).Distinct().Count());
        }
        var (player, obj) = (SkinShopCatalog.Default.Tabs[0], SkinShopCatalog.Default.Tabs[1]);
        Assert.Equal(player.Items.Count, obj.Items.Count);
        // Skips the swapped pair. The panel tests expect Stone, bought at index 2 of the player
        // tab, to be selected at index 2 of the object tab, so from there on both tabs need the
        // same skins in the same places.
        Assert.Equal(player.Items.Skip(2).Select(i => i.Data), obj.Items.Skip(2).Select(i => i.Data));
        Assert.Equal(("UFO_V2", "Battery_V2"), (obj.Items[1].Data, obj.Items[0].Data));
    }

    [Fact]
    public void Every_skin_an_achievement_grants_is_a_lock_item_of_the_skin_catalogue()
    {
        // Flattens the grants of all rules: rules 6 and 8 grant one skin each, rule 7 grants two
        // and the rest none, which makes 1 + 2 + 1 = 4.
        var granted = AchievementCatalog.Default.Rules.SelectMany(r => r.SkinResults).ToList();

        Assert.Equal(4, granted.Count);
        foreach (SkinUnlockEntry entry in granted)
        {
            SkinTabData? tab = SkinShopCatalog.Default.FindTab(entry.TabId);
            Assert.NotNull(tab);
            // Looks the item up by id and gets a zero-based index: id "6" in the road tab is index
            // 5. A negative result means the tab has no such id.
            int index = tab.IndexOf(entry.SkinId);
            Assert.True(index >= 0, $"{entry.TabId} has no item {entry.SkinId}");
            Assert.Equal("lock", tab.Items[index].Type);
        }
        // And every lock item has a rule that grants it, or its tile could never open.
        foreach (SkinTabData tab in SkinShopCatalog.Default.Tabs)
        {
            foreach (SkinItemData item in tab.Items.Where(i => i.Type == "lock"))
            {
                // The tab is part of the match. Nut is a lock item in two tabs, so rule 7 has to
                // list it as both player:7 and object:7.
                Assert.Contains(AchievementCatalog.Default.Rules, r => r.Type == "skin" && r.Grants(tab.Id, item.Id));
            }
        }
    }

    [Fact]
    public void Theme_rules_are_the_five_planets_keyed_by_their_upper_case_name()
    {
        var themes = AchievementCatalog.Default.Rules.Where(r => r.Type == "theme").ToList();

        Assert.Equal(["xmas", "moon", "mars", "saturn", "neptune"], themes.Select(r => r.ThemeResult!.ThemeId));
        // For "moon" this gives DID_UNLOCK_THEME_MOON. Invariant casing keeps the expected key the
        // same whatever the machine's culture.
        Assert.All(themes, r => Assert.Equal("DID_UNLOCK_THEME_" + r.ThemeResult!.ThemeId.ToUpperInvariant(), r.UnlockStatus));
        // Only the xmas theme is opened by an advertisement, so only its text has something
        // between the bars. A null AdUnit would print the same as an empty one.
        Assert.Equal(
            ["free_ads|corvalune_reward_theme|Unlock: \nWatch a video", "compare_eq_int||Unlock: \nClear Road 4",
             "compare_eq_int||Unlock: \nClear Road 6", "compare_eq_int||Unlock: \nClear Road 8", "compare_eq_int||Unlock: \nClear Road 10"],
            themes.Select(r => $"{r.UnlockType}|{r.ThemeResult!.AdUnit}|{r.LockedMsg}"));
    }

    [Fact]
    public void The_rule_table_is_the_eleven_shipped_rules()
    {
        // Each rule is flattened to its id, type, unlock type, status key, counter key and target,
        // then one tab:item pair per granted skin. A rule without grants ends at its target. Rule
        // 1 names the same key as status and counter.
        Assert.Equal(
            [
                "1 theme free_ads DID_UNLOCK_THEME_XMAS DID_UNLOCK_THEME_XMAS 1",
                "2 theme compare_eq_int DID_UNLOCK_THEME_MOON GAMEPLAY_NUM_CLEAR_ROAD_4 1",
                "3 theme compare_eq_int DID_UNLOCK_THEME_MARS GAMEPLAY_NUM_CLEAR_ROAD_6 1",
                "4 theme compare_eq_int DID_UNLOCK_THEME_SATURN GAMEPLAY_NUM_CLEAR_ROAD_8 1",
                "5 theme compare_eq_int DID_UNLOCK_THEME_NEPTUNE GAMEPLAY_NUM_CLEAR_ROAD_10 1",
                "6 skin compare_eq_int DID_UNLOCK_SKIN_ROAD_HIVE GAMEPLAY_NUM_CLEAR_ROAD_5 3 road:6",
                "7 skin compare_eq_int DID_UNLOCK_SKIN_PLAYER_NUT GAMEPLAY_NUM_CLEAR_ROAD_7 3 player:7 object:7",
                "8 skin compare_eq_int DID_UNLOCK_SKIN_TAIL_BLING_RAINBOW GAMEPLAY_NUM_CLEAR_ROAD_9 3 tail:11",
                "9 skin compare_gte_int DID_UNLOCK_SKIN_XXX GAMEPLAY_NUM_REVIVE 10",
                "10 skin compare_gte_int DID_UNLOCK_SKIN_XXX GAMEPLAY_NUM_PERFECT_SCORE 30",
                "11 skin compare_gte_int DID_UNLOCK_SKIN_XXX GAMEPLAY_NUM_DOUBLE 90",
            ],
            AchievementCatalog.Default.Rules.Select(r => string.Join(' ',
                new[] { r.Id, r.Type, r.UnlockType, r.UnlockStatus, r.UnlockKey, r.UnlockValue.ToString(System.Globalization.CultureInfo.InvariantCulture) }
                    .Concat(r.SkinResults.Select(e => e.TabId + ":" + e.SkinId)))));
        // Rule 1, the theme opened by an advertisement, must have no unlock message.
        Assert.Equal(
            ["", "New theme is unlocked: Moon", "New theme is unlocked: Mars", "New theme is unlocked: Saturn", "New theme is unlocked: Neptune",
             "New Road Skin is unlocked: Hive", "New Player Skin is unlocked: Nut", "New Tail Skin is unlocked: Rainbow Bling",
             "New Skin is unlocked: XXX", "New Skin is unlocked: XXX", "New Skin is unlocked: XXX"],
            AchievementCatalog.Default.Rules.Select(r => r.UnlockMsg));
        // Skips the five theme rules, whose locked messages are compared in the theme test.
        Assert.Equal(
            ["Unlock: Clear Road 5 for 3 times", "Unlock: Clear Road 7 for 3 times", "Unlock: Clear Road 9 for 3 times",
             "Unlock: Revive in 10 times", "Unlock: Get Perfect Score in 30 times", "Unlock: Get Double in 90 times"],
            AchievementCatalog.Default.Rules.Skip(5).Select(r => r.LockedMsg));
    }

    [Fact]
    public void The_coin_and_life_shop_has_its_two_panels_and_four_rows()
    {
        FullShopCatalog shop = FullShopCatalog.Default;

        Assert.Equal(["CoinPanel|COINS|coin", "LifePanel|LIFE|life"], shop.Panels.Select(p => $"{p.Name}|{p.TitleText}|{p.TitleIcon}"));
        // These are new objects, so they can match the catalogue's rows only while ShopRowData
        // compares by value.
        Assert.Equal(
            [new ShopRowData("1", "100", "coin", "free_ads", "", "coin_100", "corvalune_reward_coin_100"),
             new ShopRowData("5", "5000", "coin", "test", "TESTING", "coin_1100", "")],
            shop.FindPanel("CoinPanel")!.Rows);
        Assert.Equal(
            [new ShopRowData("1", "1", "life", "free_ads", "", "life_1", "corvalune_reward_life_1"),
             new ShopRowData("3", "1", "life", "coin", "100", "life_1", "")],
            shop.FindPanel("LifePanel")!.Rows);
        // FindRow takes the row's id, not its position: "3" is the second row. NumValue and
        // PriceValue are the numbers behind the texts "1" and "100".
        Assert.Equal((1, 100), (shop.FindPanel("LifePanel")!.FindRow("3")!.NumValue, shop.FindPanel("LifePanel")!.FindRow("3")!.PriceValue));
        // An unknown panel name gives null instead of an exception, so a caller has to be ready
        // for it.
        Assert.Null(shop.FindPanel("GemPanel"));
    }
}
