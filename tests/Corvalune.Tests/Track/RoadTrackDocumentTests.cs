using System.Text.Json;
using Corvalune.Track.Data;

namespace Corvalune.Tests.Track;

public sealed class RoadTrackDocumentTests
{
    [Fact]
    public void The_default_is_one_json_document_of_the_ten_tracks_in_order()
    {
        string json = RoadTrackDocument.DefaultJson;

        Assert.StartsWith("{\"name\":\"road_track\",\"data\":[{\"track\":1,\"data\":\"Path,", json, StringComparison.Ordinal);
        Assert.EndsWith("]}", json, StringComparison.Ordinal);
        using JsonDocument parsed = JsonDocument.Parse(json);
        JsonElement data = parsed.RootElement.GetProperty("data");
        Assert.Equal(Enumerable.Range(1, 10), data.EnumerateArray().Select(t => t.GetProperty("track").GetInt32()));
        Assert.All(data.EnumerateArray(), t => Assert.Equal(JsonValueKind.String, t.GetProperty("data").ValueKind));
        Assert.Equal(Enumerable.Range(1, 10), RoadTrackDocument.Default.Tracks.Select(t => t.Track));
    }

    [Fact]
    public void A_good_remote_document_is_used_as_it_is()
    {
        using var log = new LogCapture();

        RoadTrackDocument document = RoadTrackDocument.Parse(
            """{"name":"road_track","data":[{"track":2,"data":"h\n1,Coin\n0,,,Start"},{"track":"5","data":""},{"track":7.0},{"track":2,"data":"later"}]}""");

        Assert.Equal([2, 5, 7, 2], document.Tracks.Select(t => t.Track));
        Assert.Equal("h\n1,Coin\n0,,,Start", document.GetGridText(2));
        Assert.Equal(2, document.LoadGrid(2).Rows.Count);
        Assert.Empty(document.LoadGrid(5).Rows);
        Assert.Empty(document.LoadGrid(7).Rows);
        Assert.Empty(document.LoadGrid(1).Rows);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"data\":[{\"track\":1,\"data\":\"h\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("\"road_track\"")]
    [InlineData("{\"name\":\"road_track\"}")]
    [InlineData("{\"data\":{\"track\":1}}")]
    [InlineData("{\"data\":\"1,Coin\"}")]
    [InlineData("{\"data\":[{\"track\":\"one\",\"data\":\"h\"}]}")]
    [InlineData("{\"data\":[{\"track\":1.5,\"data\":\"h\"}]}")]
    [InlineData("{\"data\":[{\"track\":null,\"data\":\"h\"}]}")]
    [InlineData("{\"data\":[{\"data\":\"h\"}]}")]
    [InlineData("{\"data\":[{\"track\":1,\"data\":\"h\"},3]}")]
    [InlineData("{\"data\":[{\"track\":1,\"data\":12}]}")]
    public void A_bad_document_falls_back_to_the_built_in_tracks_with_one_line(string? json)
    {
        using var log = new LogCapture();

        RoadTrackDocument document = RoadTrackDocument.Parse(json);

        Assert.Same(RoadTrackDocument.Default, document);
        string warning = Assert.Single(log.Warnings);
        Assert.StartsWith("road_track_data: ", warning, StringComparison.Ordinal);
    }
}
