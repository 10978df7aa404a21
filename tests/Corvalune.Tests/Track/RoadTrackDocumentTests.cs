/*
 * Checks the road track document: first the built-in one, then how ParseRoadTracks treats remote
 * text. Good text is kept entry for entry, while text without a usable track gives the built-in
 * list and one warning. LogCapture collects the warnings, and LoadGrid takes a parsed list on to
 * the rows of one track, so the tests cover the way from JSON to grid.
 */
using System.Text.Json;
using Corvalune.Content;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public sealed class RoadTrackDocumentTests
{
    [Fact]
    public void The_default_is_one_json_document_of_the_ten_tracks_in_order()
    {
        string json = BuiltInDocuments.RoadTrackData;

        Assert.StartsWith("{\"name\":\"road_track\",\"data\":[{\"track\":1,\"data\":\"Path,", json, StringComparison.Ordinal);
        Assert.EndsWith("]}", json, StringComparison.Ordinal);
        using JsonDocument parsed = JsonDocument.Parse(json);
        JsonElement data = parsed.RootElement.GetProperty("data");
        // Compares the numbers as a sequence, so a gap, a duplicate or a swapped pair fails.
        Assert.Equal(Enumerable.Range(1, 10), data.EnumerateArray().Select(t => t.GetProperty("track").GetInt32()));
        Assert.All(data.EnumerateArray(), t => Assert.Equal(JsonValueKind.String, t.GetProperty("data").ValueKind));
        Assert.Equal(Enumerable.Range(1, 10), TrackDocuments.BuiltInRoadTracks.Select(t => t.track));
    }

    [Fact]
    public void A_good_remote_document_is_used_as_it_is()
    {
        using var log = new LogCapture();

        List<RoadTrack> tracks = TrackDocuments.ParseRoadTracks(
            """{"name":"road_track","data":[{"track":2,"data":"h\n1,Coin\n0,,,Start"},{"track":"5","data":""},{"track":7.0},{"track":2,"data":"later"}]}""");

        // The number may be written as 2, as the string 5 or as 7.0, and a repeated track stays in
        // the list.
        Assert.Equal([2, 5, 7, 2], tracks.Select(t => t.track));
        // Track 2 is listed twice and the first entry wins, so the text is not the later one.
        Assert.Equal("h\n1,Coin\n0,,,Start", TrackDocuments.GridText(tracks, 2));
        Assert.Equal(2, LoadGrid(tracks, 2).Rows.Count);
        // Empty data, missing data and a track that is not listed give an empty grid, without an
        // error or a warning.
        Assert.Empty(LoadGrid(tracks, 5).Rows);
        Assert.Empty(LoadGrid(tracks, 7).Rows);
        Assert.Empty(LoadGrid(tracks, 1).Rows);
        Assert.Empty(log.Warnings);
    }

    // A document that keeps a good track among bad entries is in TrackDocumentsTests: it keeps that track.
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
    [InlineData("{\"data\":[{\"track\":1,\"data\":12}]}")]
    public void A_bad_document_falls_back_to_the_built_in_tracks_with_one_line(string? json)
    {
        using var log = new LogCapture();

        List<RoadTrack> tracks = TrackDocuments.ParseRoadTracks(json);

        Assert.Equal(TrackDocuments.BuiltInRoadTracks, tracks);
        // Single rejects a second line, so one bad document must not log for each of its faults.
        string warning = Assert.Single(log.Warnings);
        Assert.StartsWith("road_track_data: ", warning, StringComparison.Ordinal);
    }

    private static TrackGrid LoadGrid(List<RoadTrack> tracks, int track) => TrackGrid.Parse(TrackDocuments.GridText(tracks, track), track);
}
