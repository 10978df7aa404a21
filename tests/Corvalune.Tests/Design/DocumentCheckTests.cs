/*
 * Gives DocumentCheck.Check whole remote configuration documents and compares the problems it
 * reports, each printed as key, place and message. Bad documents must produce a given line, good
 * ones no line at all. The helpers start from the built-in documents and change one thing, so that
 * a reported problem can be traced to that change.
 */
using System.Text.Json;
using Corvalune.Content;
using Corvalune.Design;

namespace Corvalune.Tests.Design;

public sealed class DocumentCheckTests
{
    // A road-track document of the built-in tracks with track 1 replaced by `grid` (rows listed from the finish down).
    private static string WithTrackOne(string grid)
    {
        // The other tracks keep their built-in grids. Track 1 is the first entry, which is why the
        // expected lines say data[0].
        var entries = Enumerable.Range(1, BuiltInDocuments.BuiltInTrackCount)
            .Select(n => new { track = n, data = n == 1 ? grid : BuiltInDocuments.BuiltInGridText(n) });
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["road_track_data"] = new { data = entries } });
    }

    // The built-in skin shop with one object skin renamed.
    private static string SkinShopWith(string skin, string renamed)
    {
        // The skin is found by its "data" value in the tab whose id is "object". If no item has
        // that value, nothing is renamed and the shop stays as built in.
        var shop = System.Text.Json.Nodes.JsonNode.Parse(BuiltInDocuments.SkinShopData)!;
        foreach (var item in shop["data"]!.AsArray().First(t => (string?)t!["id"] == "object")!["list"]!.AsArray())
        {
            if ((string?)item!["data"] == skin)
            {
                item["data"] = renamed;
            }
        }
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["skin_shop_data"] = shop });
    }

    private const string Header = "Path,P0,P1,P2,P3\n,Finish,,,\n";

    /// <summary>
    /// Each pair is a document and the start of a line it must produce; one stops at "row " because
    /// the number depends on the road's length. The key reported may differ from the key given,
    /// since the check also compares keys with each other and uses built-in values for those left
    /// out: replacing the rewarded placements breaks an achievement rule that names one.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { """{"game_speed": 250}""", "game_speed: $: 250 is outside 20..200; the game uses 54" },
        { """{"game_speed": "fast"}""", "game_speed: $: is not a finite number; the game uses the built-in value" },
        { """{"banner_ad_enable": 3}""", "banner_ad_enable: $: holds a JSON number where a bool belongs; the game uses the built-in value" },
        { """{"road_track_data": "[1"}""", "road_track_data: $: is not a JSON document; the game uses the built-in value" },
        { """{"gamespeed": 60}""", "gamespeed: $: not a key the game reads" },
        { """{"road_track_data": {"rows": []}}""", "road_track_data: $: no \"data\" array; the game uses the built-in tracks" },
        { WithTrackOne(Header + "2,,Itme-2,,\n1,,,,\n0,Start,,,"), "road_track_data: data[0].data track 1 row 2 lane 1 (line 3): unknown cell code \"Itme-2\"; the game builds nothing there" },
        { WithTrackOne(Header + "2,,,,Item-\n1,,,,\n0,Start,,,"), "road_track_data: data[0].data track 1 row 2 lane 3 (line 3): cell \"Item-\" lacks a valid number; the game builds nothing there" },
        { WithTrackOne(Header + "2,,,TunnelWithBlock-2.5,\n1,,,,\n0,Start,,,"), "road_track_data: data[0].data track 1 row 2 lane 2 (line 3): tunnel \"TunnelWithBlock-2.5\" is off the road; the game leaves it out" },
        { WithTrackOne(Header + "2,Item-5,,,\n1,,,,\n0,Start,,,"), "road_track_data: data[0].data track 1 row 2 lane 0 (line 3): colour 5 of \"Item-5\" is not one of 1..4" },
        { WithTrackOne(Header + "3,Item-2,Item-2,Item-2,Item-2\n2,,,,\n1,,,,\n0,Start,,,"), "road_track_data: data[0].data track 1 row 3 (line 3): impassable: no way through for every colour a run may bring here" },
        { WithTrackOne(Header + string.Concat(Enumerable.Range(0, 400).Select(i => ",,,,\n")) + "0,Start,,,"), "road_track_data: data[0].data track 1 row " },
        { """{"road_track_data": {"data": [{"track": 1, "data": ""}]}}""", "road_track_data: data: no track 2: road 2 has no rows" },
        { """{"road_track_data": {"data": [{"track": "one"}, {"track": 1}]}}""", "road_track_data: data[0]: not an entry with a whole \"track\" number; the game leaves it out" },
        { """{"dart_rate_data": {"data": [{"rate": 1, "item": "BridgeCoin", "num": 10000}]}}""", "dart_rate_data: data[0].num: 10000 is not a whole number in 0..9999; the game leaves the prize out" },
        { """{"dart_rate_data": {"data": [{"rate": 1, "item": "BridgeCoin", "num": -1}]}}""", "dart_rate_data: data[0].num: -1 is not a whole number in 0..9999; the game leaves the prize out" },
        { """{"dart_rate_data": {"data": [{"rate": 1, "item": "Gem", "num": 5}]}}""", "dart_rate_data: data[0].item: \"Gem\" is no prize the bridge pays (BridgeCoin, BridgeLife)" },
        { """{"rewarded_ad_data": {"data": [{"name": "corvalune_reward_theme"}]}}""", "rewarded_ad_data: data[0].android: placement \"corvalune_reward_theme\" without a unit" },
        { """{"rewarded_ad_data": {"data": [{"name": "other", "android": "u1"}]}}""", "achievement_data: rule 0 (id \"1\").result.ad_unit: \"corvalune_reward_theme\" is no placement of rewarded_ad_data" },
        { """{"banner_ad_enable": true}""", "banner_ad_data: $: empty, but \"banner_ad_enable\" is true: no unit to show" },
        { """{"banner_ad_data": {"data": {}}}""", "banner_ad_data: data.android: a banner without a unit" },
        { """{"achievement_data": {"data": [{"id": "9", "type": "skin", "unlock_type": "compare_eq_int", "unlock_status": "S", "unlock_key": "K", "unlock_value": 1, "result": [{"tab_id": "player", "skin_id": "404"}]}]}}""",
            "achievement_data: rule 0 (id \"9\").result: skin \"404\" of tab \"player\" is not in the skin shop" },
        { SkinShopWith("Stone", "Marble"), "skin_shop_data: tab \"object\" item \"3\".data: \"Marble\" is no object skin the game has" },
        { """{"skin_shop_data": "not json"}""", "skin_shop_data: $: is not a JSON document; the game uses the built-in value" },
        { "[1, 2]", "document: $: not a JSON object of key to value" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_gets_its_line(string document, string expected)
    {
        // ToString gives the whole line, so these cases also fix the order and punctuation of its
        // parts.
        var lines = DocumentCheck.Check(document).Select(p => p.ToString()).ToList();

        // One matching line is enough, as a document may have further problems that follow from
        // the first.
        Assert.Contains(lines, l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_values_and_a_partial_document_of_good_keys_are_clean()
    {
        // With no keys given, the built-in values stand in for all of them, so this checks the
        // built-in values against each other.
        Assert.Empty(DocumentCheck.Check("{}"));
        // A number written as text, "80", is accepted, unlike "fast" in the bad cases.
        Assert.Empty(DocumentCheck.Check("""{"game_speed": "80", "lobby_idle_time": 10, "road_track_data": """ + JsonSerializer.Serialize(BuiltInDocuments.RoadTrackData) + "}"));
        // Putting track 1's own grid back shows that the helper adds no problem itself, so those
        // in the bad cases come from their grids.
        Assert.Empty(DocumentCheck.Check(WithTrackOne(BuiltInDocuments.BuiltInGridText(1))));
    }

    [Fact]
    public void A_track_longer_than_its_road_names_the_first_row_left_out_once()
    {
        // 400 blank rows are more than the road can hold, and only the lines about its end are
        // kept, so other problems do not disturb the count.
        var lines = DocumentCheck.Check(WithTrackOne(Header + string.Concat(Enumerable.Range(0, 400).Select(i => ",,,,\n")) + "0,Start,,,"))
            .Select(p => p.ToString()).Where(l => l.Contains("past the road's end", StringComparison.Ordinal)).ToList();

        // Many rows are left out, but the check must report them in one line and not one for each
        // row.
        var line = Assert.Single(lines);
        // The \1 requires the row named to equal the number of rows held. Rows count from 0 at the
        // start, so a road holding N rows takes 0 to N-1 and row N is the first left out.
        Assert.Matches(@"^road_track_data: data\[0\]\.data track 1 row (\d+) \(line \d+\): past the road's end: road shape 1 \(\d+ long\) holds \1 rows; the game leaves the last \d+ out$", line);
    }

    [Fact]
    public void Every_problem_of_a_document_is_reported_not_only_the_first()
    {
        // Three separate faults: 5 is below the lowest speed of 20, "soon" is not a number, and
        // the advertisement switch is on with no unit to show. The last is reported under the data
        // key, not under the switch.
        var problems = DocumentCheck.Check("""{"game_speed": 5, "lobby_idle_time": "soon", "rewarded_ad_enable": true}""");

        // The keys are sorted first, so the order of reporting is left free, but the exact match
        // also rules out any extra problem.
        Assert.Equal(["game_speed", "lobby_idle_time", "rewarded_ad_data"], problems.Select(p => p.Key).Order().ToArray());
    }
}
