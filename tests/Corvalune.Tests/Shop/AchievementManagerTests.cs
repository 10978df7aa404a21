/*
 * Drives achievement unlocking through AchievementRig: FinishRoad raises a road's stored counter
 * by one and calls checkUnlock, and the tests then read the unlock flags, owned skin lists, events
 * and toasts. Counters written to the store beforehand stand in for earlier finishes, so a stored
 * 2 becomes 3 on the next one. A rule fires when its counter equals its target while its flag is
 * not yet 1, and firing sets the flag.
 */
using Corvalune.Shop;
using Corvalune.Shop.Data;

namespace Corvalune.Tests.Shop;

public sealed class AchievementManagerTests
{
    [Fact]
    public void The_first_finish_of_road_4_unlocks_Moon_once()
    {
        using var rig = new AchievementRig();

        rig.FinishRoad(4);

        Assert.Equal(1, rig.store.GetInt("DID_UNLOCK_THEME_MOON"));
        Assert.Equal(["theme_moon_unlocked"], rig.events);
        Assert.Equal(["New theme is unlocked: Moon"], rig.toasts);

        // The counter goes on to 2 and 3 with the flag already set, so the first event and toast
        // must stay the only ones.
        rig.FinishRoad(4);
        rig.FinishRoad(4);

        Assert.Single(rig.events);
        Assert.Single(rig.toasts);
    }

    [Fact]
    public void The_third_finish_of_road_7_unlocks_Nut_in_both_tabs_with_one_joint_list()
    {
        using var rig = new AchievementRig();
        // Only the player key is filled, so the 1 and 3 later expected under the object key have
        // to come from this list.
        rig.store.SetString("PLAYER_PLAYER_SKIN_LIST", "1,3");

        rig.FinishRoad(7);
        rig.FinishRoad(7);
        // After two finishes the counter is 2, one short of the target of 3.
        Assert.Empty(rig.toasts);
        Assert.Equal(0, rig.store.GetInt("DID_UNLOCK_SKIN_PLAYER_NUT"));

        rig.FinishRoad(7);

        Assert.Equal(1, rig.store.GetInt("DID_UNLOCK_SKIN_PLAYER_NUT"));
        Assert.Equal(["New Player Skin is unlocked: Nut"], rig.toasts);
        Assert.Equal(["skin__unlockedplayer", "skin__unlockedobject"], rig.events);
        // The player list plus 7 goes to both keys; the object entry then finds 7 and writes nothing.
        Assert.Equal("1,3,7", rig.store.GetString("PLAYER_PLAYER_SKIN_LIST"));
        Assert.Equal("1,3,7", rig.store.GetString("OBJECT_PLAYER_SKIN_LIST"));
        Assert.True(OwnedSkinList.Contains(rig.store.GetString("OBJECT_PLAYER_SKIN_LIST"), "7"));
    }

    [Theory]
    [InlineData(6, 1, "DID_UNLOCK_THEME_MARS", null, null)]
    [InlineData(10, 1, "DID_UNLOCK_THEME_NEPTUNE", null, null)]
    [InlineData(5, 3, "DID_UNLOCK_SKIN_ROAD_HIVE", "ROAD_PLAYER_SKIN_LIST", "1,6")]
    [InlineData(9, 3, "DID_UNLOCK_SKIN_TAIL_BLING_RAINBOW", "TAIL_PLAYER_SKIN_LIST", "1,11")]
    public void Each_road_rule_unlocks_on_the_finish_that_reaches_its_target(int road, int finishes, string status, string? listKey, string? list)
    {
        using var rig = new AchievementRig();

        // Runs one time fewer than the given finishes: twice for 3, not at all for 1, so the flag
        // is checked just before the target is reached.
        for (int i = 1; i < finishes; i++)
        {
            rig.FinishRoad(road);
        }
        Assert.Equal(0, rig.store.GetInt(status));
        rig.FinishRoad(road);

        Assert.Equal(1, rig.store.GetInt(status));
        Assert.Single(rig.toasts);
        if (listKey is not null)
        {
            // Nothing was stored under this key, so the leading 1 is the starting list to which
            // the new id is appended.
            Assert.Equal(list, rig.store.GetString(listKey));
            // A road or tail skin must leave the player list unwritten, unlike the joint unlock of
            // road 7.
            Assert.False(rig.store.HasKey("PLAYER_PLAYER_SKIN_LIST"));
        }
    }

    [Fact]
    public void A_reached_rule_a_passed_counter_and_the_open_kinds_of_rule_do_nothing()
    {
        using var rig = new AchievementRig();
        // Road 4 goes from 0 to 1 and meets its target, so only this flag holds the rule back.
        rig.store.SetInt("DID_UNLOCK_THEME_MOON", 1);
        rig.store.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_4", 0);
        // Road 6 goes from 2 to 3. Its target is 1, and a counter beyond the target does not count
        // as reached.
        rig.store.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_6", 2);
        rig.store.SetInt("GAMEPLAY_NUM_REVIVE", 10);
        rig.store.SetInt("GAMEPLAY_NUM_PERFECT_SCORE", 31);
        rig.store.SetInt("GAMEPLAY_NUM_DOUBLE", 90);
        rig.store.SetInt("DID_UNLOCK_THEME_XMAS", 0);

        rig.FinishRoad(4);
        rig.FinishRoad(6);

        Assert.Empty(rig.toasts);
        Assert.Empty(rig.events);
        Assert.Equal((0, 0, 0), (rig.store.GetInt("DID_UNLOCK_THEME_MARS"), rig.store.GetInt("DID_UNLOCK_SKIN_XXX"), rig.store.GetInt("DID_UNLOCK_THEME_XMAS")));
    }

    [Fact]
    public void Rules_reached_by_one_finish_unlock_in_catalogue_order_each_with_its_toast()
    {
        // All four rules watch the same counter with a target of 1, so a single finish reaches
        // them together. The third grants nothing, and the fourth grants tail 4 again after the
        // first rule did.
        const string Rules = """
            {"name":"achievement","data":[
              {"id":"1","type":"skin","unlock_type":"compare_eq_int","unlock_status":"A","unlock_key":"GAMEPLAY_NUM_CLEAR_ROAD_2","unlock_value":1,"unlock_msg":"first","result":[{"tab_id":"tail","skin_id":"4"}]},
              {"id":"2","type":"theme","unlock_type":"compare_eq_int","unlock_status":"DID_UNLOCK_THEME_MARS","unlock_key":"GAMEPLAY_NUM_CLEAR_ROAD_2","unlock_value":1,"unlock_msg":"second","result":{"theme_id":"mars"}},
              {"id":"3","type":"skin","unlock_type":"compare_eq_int","unlock_status":"C","unlock_key":"GAMEPLAY_NUM_CLEAR_ROAD_2","unlock_value":1,"unlock_msg":"third","result":[]},
              {"id":"4","type":"skin","unlock_type":"compare_eq_int","unlock_status":"D","unlock_key":"GAMEPLAY_NUM_CLEAR_ROAD_2","unlock_value":1,"unlock_msg":"fourth","result":[{"tab_id":"hat","skin_id":"2"},{"tab_id":"tail","skin_id":"4"}]}
            ]}
            """;
        using var rig = new AchievementRig(Rules);

        rig.FinishRoad(2);

        Assert.Equal(["first", "second", "third", "fourth"], rig.toasts);
        // Events follow the result entries, not the rules: one for the first, one for the theme,
        // none for the empty third and two for the fourth.
        Assert.Equal(["skin__unlockedtail", "theme_mars_unlocked", "skin__unlockedhat", "skin__unlockedtail"], rig.events);
        // Tail 4 is granted twice and announced twice but stored once, because an id already in
        // the list is not added again.
        Assert.Equal("1,4", rig.store.GetString("TAIL_PLAYER_SKIN_LIST"));
        Assert.Equal("1,2", rig.store.GetString("HAT_PLAYER_SKIN_LIST"));
        Assert.Equal((1, 1, 1, 1), (rig.store.GetInt("A"), rig.store.GetInt("DID_UNLOCK_THEME_MARS"), rig.store.GetInt("C"), rig.store.GetInt("D")));
    }

    [Theory]
    [InlineData("", new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11" })]
    [InlineData("theme", new[] { "1", "2", "3", "4", "5" })]
    [InlineData("skin", new[] { "6", "7", "8", "9", "10", "11" })]
    [InlineData("medal", new string[0])]
    public void The_unlock_list_of_a_type_holds_the_same_rules_in_order(string type, string[] ids)
    {
        using var rig = new AchievementRig();

        IReadOnlyList<AchievementRule> rules = rig.manager.getUnlockList(type);

        Assert.Equal(ids, rules.Select(r => r.Id));
        // The returned rules are the manager's own objects, not copies; with no type to filter by,
        // even the list is dataList itself.
        Assert.All(rules, r => Assert.Contains(rig.manager.dataList!, d => ReferenceEquals(d, r)));
        Assert.Same(rig.manager.dataList, rig.manager.getUnlockList(""));
        Assert.Same(rig.manager, AchievementManager.instance);
    }

    [Fact]
    public void Unusable_remote_rules_give_the_built_in_ones_with_one_warning()
    {
        using var log = new LogCapture();
        // "data" is an object where a list of rules is expected, so nothing in the document can be
        // kept.
        using var rig = new AchievementRig("{\"name\":\"achievement\",\"data\":{\"id\":\"2\"}}");

        Assert.Equal(11, rig.manager.getUnlockList("").Count);
        Assert.StartsWith("achievement_data: ", Assert.Single(log.Warnings), StringComparison.Ordinal);
        // The built-in rules do not just fill the list, they also unlock as usual.
        rig.FinishRoad(4);
        Assert.Equal(1, rig.store.GetInt("DID_UNLOCK_THEME_MOON"));
    }

    [Fact]
    public void Stray_commas_and_unknown_ids_in_a_stored_list_are_kept_as_they_are()
    {
        using var rig = new AchievementRig();
        rig.store.SetString("ROAD_PLAYER_SKIN_LIST", ",,16,abc,");
        rig.store.SetString("TAIL_PLAYER_SKIN_LIST", "1,11");
        // Both counters start at 2, so one finish each reaches the target of 3.
        rig.store.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_5", 2);
        rig.store.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_9", 2);

        rig.FinishRoad(5);
        rig.FinishRoad(9);

        // The new id is added behind a comma of its own; after the stored trailing comma this
        // gives two in a row.
        Assert.Equal(",,16,abc,,6", rig.store.GetString("ROAD_PLAYER_SKIN_LIST"));
        // Skin 11 was owned already, so the list stays as it was while the rule's flag is still
        // set.
        Assert.Equal("1,11", rig.store.GetString("TAIL_PLAYER_SKIN_LIST"));
        Assert.Equal(1, rig.store.GetInt("DID_UNLOCK_SKIN_TAIL_BLING_RAINBOW"));
    }
}
