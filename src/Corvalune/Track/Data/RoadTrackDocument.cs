/*
 * Holds the grid text of each road, read from a JSON document, and turns it into a TrackGrid on
 * request. Parse goes through TryParse and falls back to Default when the text is rejected.
 * Default is made by packing the built-in CSV files into the same JSON form and parsing that, so
 * built-in and supplied tracks pass the same checks. LoadGrid finds a road's text with GetGridText
 * and leaves the reading of rows and cells to TrackGrid, so a grid's contents are not checked
 * while the document is parsed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Corvalune.Content;
using Corvalune.Engine.Core;

namespace Corvalune.Track.Data;

public sealed class RoadTrackDocument
{
    public const int BuiltInTrackCount = 10;

    private static readonly Lazy<string> DefaultText = new(BuildDefaultJson);
    /// <summary>
    /// The result is built once and shared by every caller of Default. A built-in document that
    /// does not parse throws, as there is nothing left to fall back to.
    /// </summary>
    private static readonly Lazy<RoadTrackDocument> DefaultDocument = new(() =>
        TryParse(DefaultJson, out RoadTrackDocument? document, out string error)
            ? document
            : throw new InvalidOperationException("The built-in road tracks do not parse: " + error));

    private RoadTrackDocument(IReadOnlyList<RoadTrack> tracks)
    {
        Tracks = tracks;
    }

    // In document order; the loader uses the first entry for a road number.
    public IReadOnlyList<RoadTrack> Tracks { get; }

    public static string DefaultJson => DefaultText.Value;

    public static RoadTrackDocument Default => DefaultDocument.Value;

    /// <summary>
    /// The number is padded to two digits, so track 1 reads track_01.csv and track 10 reads
    /// track_10.csv. A final line feed left in place would become an empty last line, which
    /// TrackGrid.Parse would count as row 0, pushing each real row one spacing further away.
    /// </summary>
    public static string BuiltInGridText(int track) =>
        StripFinalNewline(ContentFiles.ReadText($"RoadTracks/track_{track:00}.csv"));

    // Remote text that does not parse must not cost the player the levels: fall back to the built-in ones.
    public static RoadTrackDocument Parse(string? json)
    {
        if (TryParse(json, out RoadTrackDocument? document, out string error))
        {
            return document;
        }
        Debug.LogWarning($"road_track_data: {error}; using the built-in tracks.");
        return Default;
    }

    /// <summary>
    /// One bad entry rejects the whole document, so a caller gets either all of its tracks or none.
    /// On false, track data read so far is discarded and error names the entry at fault.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out RoadTrackDocument? document, out string error)
    {
        document = null;
        if (json is null)
        {
            error = "no document";
            return false;
        }
        try
        {
            using JsonDocument parsed = JsonDocument.Parse(json);
            JsonElement root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the document is not a JSON object";
                return false;
            }
            if (!root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.Array)
            {
                error = "\"data\" is not an array";
                return false;
            }
            var tracks = new List<RoadTrack>(data.GetArrayLength());
            int index = 0;
            foreach (JsonElement entry in data.EnumerateArray())
            {
                if (!TryReadTrack(entry, out RoadTrack? track, out string entryError))
                {
                    error = $"track entry {index}: {entryError}";
                    return false;
                }
                tracks.Add(track);
                index++;
            }
            document = new RoadTrackDocument(tracks);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            error = "not JSON (" + ex.Message + ")";
            return false;
        }
    }

    // No track for the road number gives an empty grid: the road gets no rows.
    public string GetGridText(int track)
    {
        // A linear search in document order, so when two entries share a road number the later one
        // is not reached.
        foreach (RoadTrack entry in Tracks)
        {
            if (entry.Track == track)
            {
                return entry.Data;
            }
        }
        return "";
    }

    /// <summary>
    /// An unknown road number passes "" on to TrackGrid.Parse, which returns a grid without rows
    /// that still carries the number asked for.
    /// </summary>
    public TrackGrid LoadGrid(int track, double initZ = TrackGrid.DefaultInitZ, double spacing = TrackGrid.DefaultSpacing, int lanes = TrackGrid.DefaultLanes) =>
        TrackGrid.Parse(GetGridText(track), track, initZ, spacing, lanes);

    private static bool TryReadTrack(JsonElement entry, [NotNullWhen(true)] out RoadTrack? track, out string error)
    {
        track = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            error = "not an object";
            return false;
        }
        if (!entry.TryGetProperty("track", out JsonElement number) || !JsonNumbers.TryReadInteger(number, out int trackNumber))
        {
            error = "\"track\" is not an integer";
            return false;
        }
        // A missing or null "data" keeps this empty text and the entry is accepted as a road
        // without rows; a number, array or other kind is an error.
        string grid = "";
        if (entry.TryGetProperty("data", out JsonElement gridElement))
        {
            if (gridElement.ValueKind == JsonValueKind.String)
            {
                grid = gridElement.GetString() ?? "";
            }
            else if (gridElement.ValueKind != JsonValueKind.Null)
            {
                error = $"\"data\" of track {trackNumber} is not a string";
                return false;
            }
        }
        track = new RoadTrack(trackNumber, grid);
        error = "";
        return true;
    }

    private static string BuildDefaultJson()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes, before the buffer
        // is copied; read earlier, the JSON could be cut short. The writer also escapes the line
        // feeds inside the grid texts, which parsing restores.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", "road_track");
            writer.WriteStartArray("data");
            for (int track = 1; track <= BuiltInTrackCount; track++)
            {
                writer.WriteStartObject();
                writer.WriteNumber("track", track);
                writer.WriteString("data", BuiltInGridText(track));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Editors add a final line feed to the content files; the grid has none after its last row.
    private static string StripFinalNewline(string text) => text.EndsWith('\n') ? text[..^1] : text;
}
