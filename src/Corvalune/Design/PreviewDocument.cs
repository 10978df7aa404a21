using System.Text.Json;
using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>The tracks a remote-configuration document gives the game: its "road_track_data", or the built-in tracks when it has none that reads.</summary>
public sealed record PreviewDocument(IReadOnlyList<RoadTrack> Tracks, bool BuiltIn)
{
    private const string Key = "road_track_data";

    /// <summary>Reads the document's tracks; null and a one-line reason when the text is not a JSON object.</summary>
    public static PreviewDocument? Read(string json, out string problem)
    {
        problem = "";
        string? tracks;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the document is not a JSON object";
                return null;
            }
            tracks = !doc.RootElement.TryGetProperty(Key, out JsonElement value) ? null : value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Object or JsonValueKind.Array => value.GetRawText(),
                _ => null,
            };
        }
        catch (JsonException e)
        {
            problem = "the document is not JSON (" + e.Message + ")";
            return null;
        }
        if (tracks is null)
        {
            return new PreviewDocument(TrackDocuments.BuiltInRoadTracks, BuiltIn: true);
        }
        // The game's own reader: a document with no track that reads falls back to the built-in ones.
        var list = TrackDocuments.ParseRoadTracks(tracks);
        bool builtIn = list.SequenceEqual(TrackDocuments.BuiltInRoadTracks);
        return new PreviewDocument(list, builtIn);
    }

    /// <summary>The grid of road <paramref name="track"/>, as the game reads it; null when the document has no rows for it.</summary>
    public TrackGrid? Grid(int track)
    {
        var grid = TrackGrid.Read(TrackDocuments.GridText(Tracks, track), track);
        return grid.Rows.Count == 0 ? null : grid;
    }
}
