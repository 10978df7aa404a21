/*
 * Pins what PreviewDocument.Read makes of a document's text. Tracks that can be read are used, a
 * JSON object without usable tracks falls back to the built-in ones with no problem reported, and
 * text that is not a JSON object gives null and a reason.
 */
using System.Text.Json;
using Corvalune.Design;
using Corvalune.Track;

namespace Corvalune.Tests.Design;

public sealed class PreviewDocumentTests
{
    /// <summary>
    /// Rows run from the finish down to the start, so this grid has three.
    /// </summary>
    private const string Grid = "Path,P0,P1,P2,P3\n,Finish,,,\n1,Coin,,,\n0,Start,,,";

    private static string Tracks(int track) => JsonSerializer.Serialize(new { data = new[] { new { track, data = Grid } } });

    [Fact]
    public void The_tracks_come_from_the_document_as_a_string_or_as_an_object()
    {
        // Here the tracks are JSON text escaped inside a JSON string; the next line nests the same
        // text as a plain object.
        var asString = PreviewDocument.Read(JsonSerializer.Serialize(new Dictionary<string, string> { ["road_track_data"] = Tracks(7) }), out _)!;
        var asObject = PreviewDocument.Read("{\"road_track_data\":" + Tracks(7) + "}", out _)!;

        foreach (var doc in new[] { asString, asObject })
        {
            Assert.False(doc.BuiltIn);
            Assert.Equal(3, doc.Grid(7)!.Rows.Count);
            // A document with its own tracks does not borrow the built-in ones for the numbers it
            // lacks.
            Assert.Null(doc.Grid(1));
        }
    }

    /// <summary>
    /// The key is missing, has company of another kind, holds a number, holds text that does not
    /// parse, or holds a track whose number is text.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"banner_ad_enable\": true}")]
    [InlineData("{\"road_track_data\": 12}")]
    [InlineData("{\"road_track_data\": \"not json\"}")]
    [InlineData("{\"road_track_data\": {\"data\": [{\"track\": \"x\"}]}}")]
    public void A_document_without_tracks_that_read_shows_the_built_in_ones(string json)
    {
        var doc = PreviewDocument.Read(json, out string problem)!;

        Assert.Equal("", problem);
        Assert.True(doc.BuiltIn);
        // Comparing row counts with built-in track 3 shows that the fallback really serves its
        // grids.
        Assert.Equal(TrackGrid.Read(TrackDocuments.GridText(TrackDocuments.BuiltInRoadTracks, 3), 3).Rows.Count, doc.Grid(3)!.Rows.Count);
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{\"road_track_data\": ", "not JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void A_document_that_is_not_a_json_object_is_refused(string json, string expected)
    {
        Assert.Null(PreviewDocument.Read(json, out string problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }
}
