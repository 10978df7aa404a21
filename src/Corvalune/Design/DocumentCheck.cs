/*
 * Judges a remote-configuration document without running a game, gathering problems in one list
 * instead of stopping at the first. Check builds a table of value texts, seeded with the built-in
 * values and overwritten by the document's members that normalize, then passes entries of it to a
 * checker for each kind of value. The order of those calls matters: the start speed feeds the
 * search through each track, and the skins, achievements and rewarded placement names feed the
 * cross-check that comes last. Where a value is rejected, the later steps go on with the value the
 * game would fall back to.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Ads;
using Corvalune.Art;
using Corvalune.Boot;
using Corvalune.Platform;
using Corvalune.Shop.Data;
using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>
/// Checks a remote-configuration document (a JSON object from key to value) with the readers
/// the game uses, and lists every problem. Keys the document leaves out are checked with their
/// built-in values, so a document with only some keys is judged as the game would play it.
/// </summary>
public static class DocumentCheck
{
    /// <summary>The prizes the bridge knows how to pay.</summary>
    private static readonly string[] PrizeItems = ["BridgeCoin", "BridgeLife"];

    /// <summary>Every problem of <paramref name="documentJson"/>, in key order; empty when it is clean.</summary>
    public static List<CheckProblem> Check(string documentJson)
    {
        var problems = new List<CheckProblem>();
        var defaults = RemoteConfigDefaults.Build("0");
        var values = new Dictionary<string, string>();
        foreach (var (key, value) in defaults)
        {
            // Called for the text alone. This loop gives each default key an entry, and the
            // document can only overwrite entries, so the lookups by key further down depend on
            // the defaults holding those keys.
            RemoteValueValidator.KindOf(key, value, out string text);
            values[key] = text;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(documentJson);
        }
        catch (JsonException e)
        {
            // Without a readable object there is nothing to merge, so this is the only problem
            // returned and the built-in values are not checked.
            problems.Add(new CheckProblem("document", "$", $"not JSON ({e.Message})"));
            return problems;
        }
        // Only strings leave this block, so the parsed document can be disposed before the
        // checkers run.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new CheckProblem("document", "$", "not a JSON object of key to value"));
                return problems;
            }
            var seen = new HashSet<string>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                // JsonDocument keeps repeated members, so they have to be caught here. The first
                // one counts, even if its value is rejected below: with "game_speed" given as an
                // unusable value and then as a good one, the built-in speed stays in the table.
                if (!seen.Add(member.Name))
                {
                    problems.Add(new CheckProblem(member.Name, "$", "the key is given twice"));
                    continue;
                }
                if (!defaults.TryGetValue(member.Name, out object? builtIn))
                {
                    problems.Add(new CheckProblem(member.Name, "$", "not a key the game reads"));
                    continue;
                }
                // The expected kind follows from the built-in value, not from what the document
                // holds, so a member of the wrong type is judged against the type the game
                // expects.
                var kind = RemoteValueValidator.KindOf(member.Name, builtIn, out _);
                if (RemoteValueValidator.TryNormalize(kind, member.Value, out string text, out string problem))
                {
                    values[member.Name] = text;
                }
                else
                {
                    // The table keeps its built-in text for this key, so the checkers below still
                    // have a value to work on.
                    problems.Add(new CheckProblem(member.Name, "$", problem + "; the game uses the built-in value"));
                }
            }
        }
        // This returns the speed the game would really use, so the tracks are not judged at a
        // rejected one.
        double speed = CheckGameSpeed(values[RemoteConfigs.game_speed], problems);
        CheckTracks(values[RemoteConfigs.road_track_data], speed, problems);
        CheckPrizes(values[RemoteConfigs.dart_rate_data], problems);
        CheckCatalog<FullShopCatalog>(RemoteConfigs.full_shop_data, values, FullShopCatalog.TryParse, problems, "shop");
        // An unusable catalogue comes back as null and is replaced by the default, so that the
        // links between skins and achievements are tested against what the game would load.
        var skins = CheckCatalog<SkinShopCatalog>(RemoteConfigs.skin_shop_data, values, SkinShopCatalog.TryParse, problems, "skin shop") ?? SkinShopCatalog.Default;
        var achievements = CheckCatalog<AchievementCatalog>(RemoteConfigs.achievement_data, values, AchievementCatalog.TryParse, problems, "achievements") ?? AchievementCatalog.Default;
        var rewarded = CheckPlacements(RemoteConfigs.rewarded_ad_data, RemoteConfigs.rewarded_ad_enable, values, problems);
        CheckPlacements(RemoteConfigs.interstitial_ad_data, RemoteConfigs.interstitial_ad_enable, values, problems);
        CheckBanner(values, problems);
        // Runs last because it compares values that the calls above have already parsed.
        CheckSkinLinks(skins, achievements, rewarded, problems);
        return problems;
    }

    /// <summary>
    /// Returns the remote speed when it lies within the limits, both included, and otherwise
    /// reports it and returns the default. Parse throws on text that is no number, so the text must
    /// already be normalized.
    /// </summary>
    private static double CheckGameSpeed(string text, List<CheckProblem> problems)
    {
        double remote = double.Parse(text, CultureInfo.InvariantCulture);
        if (remote >= RemoteConfigDefaults.MIN_GAME_SPEED && remote <= RemoteConfigDefaults.MAX_GAME_SPEED)
        {
            return remote;
        }
        problems.Add(new CheckProblem(RemoteConfigs.game_speed, "$",
            $"{text} is outside {RemoteConfigDefaults.MIN_GAME_SPEED}..{RemoteConfigDefaults.MAX_GAME_SPEED}; the game uses {RemoteConfigDefaults.GAME_SPEED}"));
        return RemoteConfigDefaults.GAME_SPEED;
    }

    // The entries of a {"data": [...]} document, or null with the reason the game falls back.
    private static JsonArray? DataArray(string json, out string problem)
    {
        problem = "";
        try
        {
            // Empty text makes Parse throw and is reported as not JSON, while the JSON literal
            // null parses to a null node and ends up as a missing array.
            if (JsonNode.Parse(json) is JsonObject o && o["data"] is JsonArray data)
            {
                return data;
            }
            problem = "no \"data\" array";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // JsonObject builds its name table at the first lookup and throws ArgumentException if
            // a name is repeated, so JsonException alone would not cover a document with two
            // "data" members.
            problem = $"not JSON ({e.Message})";
        }
        return null;
    }

    /// <summary>
    /// Works from the whole to the parts: the array, then the game's own reader, then each entry
    /// and its grid, and at the end the tracks nobody supplied. The first two failures return
    /// early, because the game then plays the built-in tracks and the entries no longer matter.
    /// </summary>
    private static void CheckTracks(string json, double speed, List<CheckProblem> problems)
    {
        const string key = RemoteConfigs.road_track_data;
        var data = DataArray(json, out string unreadable);
        if (data is null)
        {
            problems.Add(new CheckProblem(key, "$", unreadable + "; the game uses the built-in tracks"));
            return;
        }
        if (TrackDocuments.ReadRoadTracks(json) is null)
        {
            problems.Add(new CheckProblem(key, "$", "no entry reads; the game uses the built-in tracks"));
            return;
        }
        // Maps a track number to the index of the entry that supplies it.
        var first = new Dictionary<int, int>();
        for (int i = 0; i < data.Count; i++)
        {
            string where = $"data[{i}]";
            if (data[i] is not JsonObject entry || !TrackDocuments.TryReadInt(entry["track"], out int track))
            {
                problems.Add(new CheckProblem(key, where, "not an entry with a whole \"track\" number; the game leaves it out"));
                continue;
            }
            string text = "";
            // The condition also assigns: a string ends up in text, and any other value is
            // rejected. A missing or null "data" skips the test and leaves text empty, so the
            // entry still counts as a track.
            if (entry["data"] is { } grid && !(grid is JsonValue v && v.TryGetValue(out string? s) && (text = s) is not null))
            {
                problems.Add(new CheckProblem(key, where + ".data", "not a string of grid text; the game leaves the entry out"));
                continue;
            }
            if (first.TryGetValue(track, out int earlier))
            {
                problems.Add(new CheckProblem(key, where, $"track {track} again (first at data[{earlier}]); the game uses the first"));
                continue;
            }
            // Recorded only after the grid text is accepted, so a rejected entry does not claim
            // its number. If data[0] and data[1] are both track 3 and data[0] has a number for
            // "data", data[1] becomes the first and is not called a repeat.
            first[track] = i;
            CheckGrid(where + ".data", track, text, speed, problems);
        }
        for (int track = 1; track <= RoadShapes.Count; track++)
        {
            if (!first.ContainsKey(track))
            {
                problems.Add(new CheckProblem(key, "data", $"no track {track}: road {track} has no rows"));
            }
        }
    }

    /// <summary>
    /// Looks at a grid three ways: cell by cell, by its length against the road, and as a whole for
    /// a way through. The passes are independent, so one bad cell can show up both by itself and as
    /// the cause of an impassable row.
    /// </summary>
    private static void CheckGrid(string path, int track, string text, double speed, List<CheckProblem> problems)
    {
        const string key = RemoteConfigs.road_track_data;
        var g = TrackGeometry.Game;
        var grid = TrackGrid.Read(text, track, g.InitZ, g.RowSpacing, g.Lanes);
        // Rows count from the start, the last line of the grid; the line number finds it in the text.
        int lines = grid.Rows.Count + 1;
        foreach (var row in grid.Rows)
        {
            for (int lane = 0; lane < row.LaneTexts.Count; lane++)
            {
                string where = $"{path} track {track} row {row.RowNumber} lane {lane} (line {lines - row.RowNumber})";
                string code = row.LaneTexts[lane];
                // The branches exclude each other, so a cell gives at most one problem. The parse
                // failures must come first, since the later tests read the values of a cell that
                // parsed.
                var status = TrackCell.TryParse(code, out TrackCell? cell);
                if (status == TrackCellParseStatus.UnknownKind)
                {
                    problems.Add(new CheckProblem(key, where, $"unknown cell code \"{code}\"; the game builds nothing there"));
                }
                else if (status == TrackCellParseStatus.Malformed)
                {
                    problems.Add(new CheckProblem(key, where, $"cell \"{code}\" lacks a valid number; the game builds nothing there"));
                }
                else if (cell is { IsTunnel: true } && !g.TunnelOnRoad(lane, cell.TunnelX!.Value))
                {
                    problems.Add(new CheckProblem(key, where, $"tunnel \"{code}\" is off the road; the game leaves it out"));
                }
                else if (cell is { Colour: int colour } && cell.Kind != TrackCellKind.RandomSwitch && colour is < 1 or > Player.PlayerController.COLOUR_COUNT)
                {
                    // Random switches are exempt, because the passability search lets them give
                    // any colour whatever their own number is. An item or switch with a colour
                    // outside the range acts as a wall in that search.
                    problems.Add(new CheckProblem(key, where, $"colour {colour} of \"{code}\" is not one of 1..{Player.PlayerController.COLOUR_COUNT}"));
                }
            }
        }
        // RowsOnRoad measures against the shortest road shape the track may be laid on, and hands
        // back that shape and its length for the message.
        int fits = Passability.RowsOnRoad(track, grid.Rows.Count, g, out int shape, out float length);
        if (fits < grid.Rows.Count)
        {
            problems.Add(new CheckProblem(key, $"{path} track {track} row {fits} (line {lines - fits})",
                $"past the road's end: road shape {shape} ({length:0} long) holds {fits} rows; the game leaves the last {grid.Rows.Count - fits} out"));
        }
        // Takes the uncut grid and the plain start speed, because AnalyseOnRoad cuts the rows and
        // adds one to the speed for each earlier road itself: track 4 at start speed 10 is
        // searched at 13. A grid without rows counts as passable.
        var result = Passability.AnalyseOnRoad(grid, speed, g);
        if (!result.Passable)
        {
            problems.Add(new CheckProblem(key, $"{path} track {track} row {result.FirstImpassableRow} (line {lines - result.FirstImpassableRow})", $"impassable: {result.Reason}"));
        }
    }

    private static void CheckPrizes(string json, List<CheckProblem> problems)
    {
        const string key = RemoteConfigs.dart_rate_data;
        var data = DataArray(json, out string unreadable);
        if (data is null)
        {
            problems.Add(new CheckProblem(key, "$", unreadable + "; the game uses the built-in prizes"));
            return;
        }
        if (TrackDocuments.ReadDartRates(json) is null)
        {
            // Unlike the tracks, the check goes on from here, so that the list also shows what is
            // wrong with the single entries.
            problems.Add(new CheckProblem(key, "$", "no entry reads; the game uses the built-in prizes"));
        }
        for (int i = 0; i < data.Count; i++)
        {
            string where = $"data[{i}]";
            if (data[i] is not JsonObject o)
            {
                problems.Add(new CheckProblem(key, where, "not an object; the game leaves it out"));
                continue;
            }
            // The tests of rate, amount and item do not exclude each other, so one entry can give
            // three problems.
            if (!TrackDocuments.TryReadReal(o["rate"], out float rate) || rate < 0)
            {
                problems.Add(new CheckProblem(key, where + ".rate", "not a number of 0 or more; the game leaves the prize out"));
            }
            // A missing or null "num" is accepted without a report; only a value that is present
            // has to be a whole number within the range.
            if (o["num"] is { } num && (!TrackDocuments.TryReadInt(num, out int n) || n < 0 || n > TrackDocuments.MaxPrizeAmount))
            {
                problems.Add(new CheckProblem(key, where + ".num", $"{num.ToJsonString()} is not a whole number in 0..{TrackDocuments.MaxPrizeAmount}; the game leaves the prize out"));
            }
            // An item that is missing or not a string becomes "", which then fails the lookup. The
            // comparison is exact, so "bridgecoin" is reported too.
            string item = o["item"] is JsonValue iv && iv.TryGetValue(out string? t) ? t : "";
            if (Array.IndexOf(PrizeItems, item) < 0)
            {
                problems.Add(new CheckProblem(key, where + ".item", $"\"{item}\" is no prize the bridge pays ({string.Join(", ", PrizeItems)})"));
            }
        }
    }

    /// <summary>
    /// Func cannot express out parameters, so this type is what lets the TryParse method of each
    /// catalogue be passed to CheckCatalog.
    /// </summary>
    private delegate bool CatalogReader<T>(string? json, out T? catalog, out IReadOnlyList<string> problems);

    /// <summary>
    /// Problems are copied whether or not the catalogue is usable, since a reader may accept a
    /// document and still find fault with parts of it. Null tells the caller to fall back to the
    /// built-in catalogue.
    /// </summary>
    private static T? CheckCatalog<T>(string key, Dictionary<string, string> values, CatalogReader<T> read, List<CheckProblem> problems, string builtIn)
        where T : class
    {
        bool usable = read(values[key], out T? catalog, out IReadOnlyList<string> found);
        foreach (string problem in found)
        {
            problems.Add(new CheckProblem(key, "data", problem));
        }
        if (!usable)
        {
            problems.Add(new CheckProblem(key, "$", $"not usable; the game uses the built-in {builtIn}"));
        }
        return usable ? catalog : null;
    }

    // The placement names of an ad list, or null when the document is empty (no ads of that kind).
    private static HashSet<string>? CheckPlacements(string key, string enableKey, Dictionary<string, string> values, List<CheckProblem> problems)
    {
        string json = values[key];
        if (json.Length == 0)
        {
            // An empty list is a valid way to have no ads of this kind, so it is a problem only
            // while the matching switch is on.
            if (values[enableKey] == "true")
            {
                problems.Add(new CheckProblem(key, "$", $"empty, but \"{enableKey}\" is true: no placement to show"));
            }
            return null;
        }
        var data = DataArray(json, out string unreadable);
        if (data is null)
        {
            problems.Add(new CheckProblem(key, "$", unreadable + "; the game counts it as empty"));
            return null;
        }
        // An array without named placements yields an empty set, not null. The difference matters
        // to CheckSkinLinks: null skips its ad-unit test, while an empty set makes it report each
        // ad unit that a rule names.
        var names = new HashSet<string>();
        for (int i = 0; i < data.Count; i++)
        {
            string? name = AdPlacementDocuments.NameOf(data[i]);
            if (string.IsNullOrEmpty(name))
            {
                problems.Add(new CheckProblem(key, $"data[{i}].name", "a placement without a name"));
            }
            else if (!names.Add(name))
            {
                problems.Add(new CheckProblem(key, $"data[{i}].name", $"placement \"{name}\" again; the game uses the first"));
            }
            // Tested apart from the name, so an entry lacking both gives two problems, the second
            // with empty quotes for the name.
            if (AdPlacementDocuments.UnitIdOf(data[i]).Length == 0)
            {
                problems.Add(new CheckProblem(key, $"data[{i}].android", $"placement \"{name}\" without a unit"));
            }
        }
        return names;
    }

    /// <summary>
    /// A banner has one "data" object instead of a list, so DataArray does not fit and the parsing
    /// is done here.
    /// </summary>
    private static void CheckBanner(Dictionary<string, string> values, List<CheckProblem> problems)
    {
        const string key = RemoteConfigs.banner_ad_data;
        string json = values[key];
        if (json.Length == 0)
        {
            if (values[RemoteConfigs.banner_ad_enable] == "true")
            {
                problems.Add(new CheckProblem(key, "$", $"empty, but \"{RemoteConfigs.banner_ad_enable}\" is true: no unit to show"));
            }
            return;
        }
        JsonNode? data = null;
        try
        {
            // A root that is not an object gives null here and is reported below as a "data" that
            // is not an object.
            data = JsonNode.Parse(json) is JsonObject o ? o["data"] : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problems.Add(new CheckProblem(key, "$", $"not JSON ({e.Message}); the game counts it as empty"));
            return;
        }
        if (data is not JsonObject)
        {
            problems.Add(new CheckProblem(key, "data", "not an object; the game counts it as empty"));
        }
        else if (AdPlacementDocuments.UnitIdOf(data).Length == 0)
        {
            problems.Add(new CheckProblem(key, "data.android", "a banner without a unit"));
        }
    }

    // The skins the game has art for, by skin-shop tab.
    private static readonly Dictionary<string, HashSet<string>> SkinArt = new()
    {
        ["player"] = [.. PlayerArt.Skins],
        ["object"] = [.. ItemArt.ItemSkins],
        ["tail"] = [.. PlayerArt.Tails.Select(t => t.name)],
        ["road"] = [.. RoadArt.RoadSkins],
    };

    /// <summary>
    /// Follows references between documents that are each valid alone: from shop items to the art,
    /// and from achievement rewards to shop items and rewarded placements.
    /// </summary>
    private static void CheckSkinLinks(SkinShopCatalog skins, AchievementCatalog achievements, HashSet<string>? rewarded, List<CheckProblem> problems)
    {
        foreach (var tab in skins.Tabs)
        {
            // Tabs with no art list have nothing to be compared with and are passed over.
            if (!SkinArt.TryGetValue(tab.Id, out var art))
            {
                continue;
            }
            foreach (var item in tab.Items.Where(i => !art.Contains(i.Data)))
            {
                problems.Add(new CheckProblem(RemoteConfigs.skin_shop_data, $"tab \"{tab.Id}\" item \"{item.Id}\".data",
                    $"\"{item.Data}\" is no {tab.Id} skin the game has"));
            }
        }
        for (int r = 0; r < achievements.Rules.Count; r++)
        {
            var rule = achievements.Rules[r];
            string where = $"rule {r} (id \"{rule.Id}\")";
            foreach (var skin in rule.SkinResults)
            {
                // Rewards name a skin by the item's Id, whereas the art test above compares its
                // Data, so the two must not be swapped.
                if (skins.FindTab(skin.TabId) is not { } tab || !tab.Items.Any(i => i.Id == skin.SkinId))
                {
                    problems.Add(new CheckProblem(RemoteConfigs.achievement_data, where + ".result",
                        $"skin \"{skin.SkinId}\" of tab \"{skin.TabId}\" is not in the skin shop"));
                }
            }
            // Only a theme that names an ad unit is tested, and only when the rewarded list could
            // be read.
            if (rule.ThemeResult is { AdUnit.Length: > 0 } theme && rewarded is not null && !rewarded.Contains(theme.AdUnit))
            {
                problems.Add(new CheckProblem(RemoteConfigs.achievement_data, where + ".result.ad_unit",
                    $"\"{theme.AdUnit}\" is no placement of {RemoteConfigs.rewarded_ad_data}"));
            }
        }
    }
}
