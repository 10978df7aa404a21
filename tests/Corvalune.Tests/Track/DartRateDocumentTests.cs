/*
 * Covers the dart prize table from its JSON text through parsing to the drawing of a prize. The
 * built-in table is checked as text, as parsed entries and as the remote default, and it is also
 * what the parser returns when a remote table cannot be read. Tests that look at warnings open a
 * LogCapture before they parse.
 */
using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public sealed class DartRateDocumentTests
{
    [Fact]
    public void The_default_table_is_the_four_prizes()
    {
        Assert.Equal(
            """{"name":"dart_rate","data":[{"rate":0.55,"item":"BridgeCoin","num":10},{"rate":0.3,"item":"BridgeCoin","num":20},{"rate":0.1,"item":"BridgeCoin","num":50},{"rate":0.05,"item":"BridgeLife","num":1}]}""",
            BuiltInDocuments.DartRateData);
        Assert.Equal(
            [new DartRate(0.55f, "BridgeCoin", 10), new DartRate(0.3f, "BridgeCoin", 20), new DartRate(0.1f, "BridgeCoin", 50), new DartRate(0.05f, "BridgeLife", 1)],
            TrackDocuments.BuiltInDartRates);
        // The remote default is the shipped table itself, not a copy of it.
        Assert.Equal(BuiltInDocuments.DartRateData, RemoteConfigDefaults.Build("1.0.0")["dart_rate_data"]);
    }

    /// <summary>
    /// The rates add up to the bounds 0.55, 0.85, 0.95 and 1. A draw belongs to the first slice
    /// whose bound lies above it, so exactly 0.55 already gives the second prize, and 0.9 the
    /// third. A draw of 1 lies past the last slice and yields null.
    /// </summary>
    [Theory]
    [InlineData(0.0, "BridgeCoin", 10)]
    [InlineData(0.5499, "BridgeCoin", 10)]
    [InlineData(0.55, "BridgeCoin", 20)]
    [InlineData(0.9, "BridgeCoin", 50)]
    [InlineData(0.97, "BridgeLife", 1)]
    [InlineData(1.0, null, 0)]
    public void A_draw_lands_in_the_slice_of_the_running_sum(double draw, string? item, int num)
    {
        DartRate? prize = TrackDocuments.PickPrize(TrackDocuments.BuiltInDartRates, (float)draw);

        Assert.Equal(item, prize?.item);
        Assert.Equal(num, prize?.num ?? 0);
    }

    // An empty table and a prize without an item are in TrackDocumentsTests: the first is the
    // built-in table, the second a prize of nothing.
    [Fact]
    public void A_remote_table_is_used_as_it_is()
    {
        using var log = new LogCapture();

        // The count is given as the string "2" and is still read as a number, without a warning.
        List<DartRate> rates = TrackDocuments.ParseDartRates("""{"data":[{"rate":1,"item":"BridgeLife","num":"2"}]}""");

        Assert.Equal([new DartRate(1, "BridgeLife", 2)], rates);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// One unusable entry rejects the whole table: a missing or non-numeric rate, a fractional
    /// count or a null entry. No partial table is returned.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"data\":5}")]
    [InlineData("{\"data\":[{\"item\":\"BridgeCoin\",\"num\":10}]}")]
    [InlineData("{\"data\":[{\"rate\":\"often\",\"item\":\"BridgeCoin\",\"num\":10}]}")]
    [InlineData("{\"data\":[{\"rate\":0.5,\"item\":\"BridgeCoin\",\"num\":1.5}]}")]
    [InlineData("{\"data\":[null]}")]
    public void A_bad_table_falls_back_to_the_built_in_prizes_with_one_line(string json)
    {
        using var log = new LogCapture();

        Assert.Equal(TrackDocuments.BuiltInDartRates, TrackDocuments.ParseDartRates(json));
        Assert.StartsWith("dart_rate_data: ", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }
}
