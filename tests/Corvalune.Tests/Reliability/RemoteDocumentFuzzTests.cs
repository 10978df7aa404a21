/*
 * Feeds damaged remote documents to the game's parsers and then touches what they return, so an
 * exception in either step fails the test. Reader maps a document key to one delegate that does
 * both. The random theory runs that delegate over mutations of the key's seed document, and the
 * regression theory runs it over fixed texts. The parsed values are not checked, only that nothing
 * is thrown. Both theories swap the static Debug sink while they run and clear it in a finally
 * block.
 */
using Corvalune.Ads;
using Corvalune.Engine.Core;
using Corvalune.Shop.Data;
using Corvalune.Track;
using CsCheck;

namespace Corvalune.Tests.Reliability;

/// <summary>
/// Ten thousand broken versions of each remote document go straight into the reader the game
/// uses, and the result is used as the game uses it. Nothing may throw.
/// </summary>
public sealed class RemoteDocumentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// TrackGridFuzzTests uses this number too, so a change alters the length of both fuzz runs.
    /// </summary>
    public const int InputsPerDocument = 10_000;

    /// <summary>
    /// Each key listed here needs a case in Reader; without one the theory fails with
    /// ArgumentException before any document is drawn.
    /// </summary>
    public static TheoryData<string> Keys => new(FuzzSeeds.Keys);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Ten_thousand_broken_documents_are_read_without_an_exception(string key)
    {
        Action<string> read = Reader(key);
        var perKind = new Dictionary<MutationKind, int>();
        int warnings = 0;
        // Warnings are counted for the summary line instead of being printed; messages of other
        // levels add 0.
        Debug.SetSink((level, _) => warnings += level == LogLevel.Warning ? 1 : 0);
        try
        {
            // A throw stops the run and is shrunk to the smallest document that still throws.
            BrokenDocuments.Of(FuzzSeeds.For(key)).Sample(broken =>
            {
                // The dictionary and the warning counter are updated without a lock, which works
                // because Sample is held to one thread. The kind is counted before the read, so an
                // input that throws is counted as well.
                perKind[broken.kind] = perKind.GetValueOrDefault(broken.kind) + 1;
                read(broken.text);
            }, iter: InputsPerDocument, threads: 1, print: Print);
        }
        finally
        {
            // Runs after a failure too, so the counting lambda does not stay installed for later
            // tests.
            Debug.SetSink(null);
        }
        output.WriteLine($"{key}: {perKind.Values.Sum()} inputs ({string.Join(", ", perKind.Select(p => $"{p.Key} {p.Value}"))}), {warnings} warnings");
    }

    /// <summary>How a failing input is shown: its kind and its start.</summary>
    internal static string Print((MutationKind kind, string text) broken) => $"{broken.kind}: {Shorten(broken.text)}";

    // Found by the fuzzer: each threw out of its reader before the fix.
    public static TheoryData<string, string> Regressions => new()
    {
        { "road_track_data", "{\"data\":[],\"data\":[]}" },
        { "road_track_data", "{\"data\":[{\"track\":1,\"track\":2,\"data\":\"\"}]}" },
        { "dart_rate_data", "{\"data\":[{\"rate\":1,\"rate\":1,\"item\":\"BridgeCoin\",\"num\":1}]}" },
        { "dart_rate_data", "{\"data\":[{\"rate\":1,\"item\":\"\\uDC00\",\"num\":1}]}" },
        { "road_track_data", "{\"data\":[{\"track\":1,\"data\":\"\uD800\"}]}" },
        { "banner_ad_data", "{\"data\":{\"android\":\"\\uDC00\"}}" },
        { "rewarded_ad_data", "{\"data\":[{\"\\uD800name\":\"corvalune_reward_revive\"}]}" },
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Documents_that_once_broke_a_reader_are_read_quietly(string key, string text)
    {
        Debug.SetSink((_, _) => { });
        try
        {
            Reader(key)(text);
        }
        finally
        {
            Debug.SetSink(null);
        }
    }

    /// <summary>The game's reader of a key, and the use the game makes of what it returns.</summary>
    public static Action<string> Reader(string key) => key switch
    {
        "road_track_data" => text =>
        {
            foreach (var t in TrackDocuments.ParseRoadTracks(text))
            {
                // Split throws on a null string, so an entry that parsed with null data fails here
                // as well.
                _ = t.data.Split('\n').Length + t.track;
            }
        },
        "dart_rate_data" => text =>
        {
            float sum = 0;
            foreach (var d in TrackDocuments.ParseDartRates(text))
            {
                sum += d.rate + d.num + d.item.Length;
            }
        },
        "full_shop_data" => text =>
        {
            var shop = FullShopCatalog.Parse(text);
            foreach (var panel in shop.Panels)
            {
                // A row whose PriceValue is null adds 0 to the sum.
                _ = panel.Rows.Sum(r => r.PriceValue ?? 0);
            }
            _ = shop.FindPanel("CoinPanel");
        },
        "skin_shop_data" => text =>
        {
            var skins = SkinShopCatalog.Parse(text);
            foreach (var tab in skins.Tabs)
            {
                _ = tab.KeyPrefix + tab.IndexOf("1");
            }
            _ = skins.FindTab("player");
        },
        "achievement_data" => text =>
        {
            foreach (var rule in AchievementCatalog.Parse(text).Rules)
            {
                _ = rule.Grants("road", "2");
            }
        },
        "banner_ad_data" => text => _ = AdPlacementDocuments.UnitIdOf(AdPlacementDocuments.ReadBannerUnit(key, text)),
        "interstitial_ad_data" or "rewarded_ad_data" => text =>
        {
            // Two keys share this branch, so the key itself is passed on to the reader.
            var units = AdPlacementDocuments.ReadPlacements(key, text);
            _ = AdPlacementDocuments.IndexOf(units, "corvalune_reward_revive");
            foreach (var unit in units)
            {
                _ = AdPlacementDocuments.NameOf(unit) + AdPlacementDocuments.UnitIdOf(unit);
            }
        },
        _ => throw new ArgumentException(key, nameof(key)),
    };

    /// <summary>
    /// A text of 160 characters is printed whole; one of 161 becomes its first 160 followed by "...
    /// (161 chars)".
    /// </summary>
    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + $"... ({text.Length} chars)";
}
