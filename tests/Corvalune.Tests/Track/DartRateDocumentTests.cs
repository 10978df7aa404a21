using Corvalune.Track.Data;

namespace Corvalune.Tests.Track;

public sealed class DartRateDocumentTests
{
    [Fact]
    public void The_default_table_is_the_four_prizes()
    {
        Assert.Equal(
            """{"name":"dart_rate","data":[{"rate":0.55,"item":"BridgeCoin","num":10},{"rate":0.3,"item":"BridgeCoin","num":20},{"rate":0.1,"item":"BridgeCoin","num":50},{"rate":0.05,"item":"BridgeLife","num":1}]}""",
            DartRateDocument.DefaultJson);
        Assert.Equal(
            [new DartRateEntry(0.55, "BridgeCoin", 10), new DartRateEntry(0.3, "BridgeCoin", 20), new DartRateEntry(0.1, "BridgeCoin", 50), new DartRateEntry(0.05, "BridgeLife", 1)],
            DartRateDocument.Default.Entries);
    }

    [Theory]
    [InlineData(0.0, "BridgeCoin", 10)]
    [InlineData(0.5499, "BridgeCoin", 10)]
    [InlineData(0.55, "BridgeCoin", 20)]
    [InlineData(0.9, "BridgeCoin", 50)]
    [InlineData(0.97, "BridgeLife", 1)]
    [InlineData(1.0, null, 0)]
    public void A_draw_lands_in_the_slice_of_the_running_sum(double draw, string? item, int num)
    {
        DartRateEntry? prize = DartRateDocument.Default.Pick(draw);

        Assert.Equal(item, prize?.Item);
        Assert.Equal(num, prize?.Num ?? 0);
    }

    [Fact]
    public void A_remote_table_is_used_as_it_is()
    {
        using var log = new LogCapture();

        DartRateDocument document = DartRateDocument.Parse("""{"data":[{"rate":1,"item":"BridgeLife","num":"2"}]}""");

        Assert.Equal([new DartRateEntry(1, "BridgeLife", 2)], document.Entries);
        Assert.Empty(DartRateDocument.Parse("""{"data":[]}""").Entries);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"data\":5}")]
    [InlineData("{\"data\":[{\"item\":\"BridgeCoin\",\"num\":10}]}")]
    [InlineData("{\"data\":[{\"rate\":\"often\",\"item\":\"BridgeCoin\",\"num\":10}]}")]
    [InlineData("{\"data\":[{\"rate\":0.5,\"num\":10}]}")]
    [InlineData("{\"data\":[{\"rate\":0.5,\"item\":\"BridgeCoin\",\"num\":1.5}]}")]
    [InlineData("{\"data\":[null]}")]
    public void A_bad_table_falls_back_to_the_built_in_prizes_with_one_line(string json)
    {
        using var log = new LogCapture();

        Assert.Same(DartRateDocument.Default, DartRateDocument.Parse(json));
        Assert.StartsWith("dart_rate_data: ", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }
}
