using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Engine.Core;

namespace Corvalune.Track;

/// <summary>
/// Reads the road-track and dart-rate documents. Entries that do not fit are left out; a
/// document with no entry that reads (not JSON, no "data" array, an empty or wholly broken
/// one) would leave every road without rows or every bridge without a prize, so the
/// built-in document is used instead. Either is logged in one line per document.
/// </summary>
public static class TrackDocuments
{
    /// <summary>The largest prize a bridge target may hold: every coin or life of a prize is counted up on screen one by one.</summary>
    public const int MaxPrizeAmount = 9999;

    private static readonly Lazy<List<RoadTrack>> BuiltInTracks = new(() => ReadBuiltIn(Content.BuiltInDocuments.RoadTrackData, ReadTrack));
    private static readonly Lazy<List<DartRate>> BuiltInRates = new(() => ReadBuiltIn(Content.BuiltInDocuments.DartRateData, ReadRate));

    /// <summary>The tracks the game ships, one for each road number from 1 to <see cref="Content.BuiltInDocuments.BuiltInTrackCount"/>.</summary>
    public static IReadOnlyList<RoadTrack> BuiltInRoadTracks => BuiltInTracks.Value;

    /// <summary>The bridge prizes the game ships.</summary>
    public static IReadOnlyList<DartRate> BuiltInDartRates => BuiltInRates.Value;

    /// <summary>The tracks of a road-track document, in document order.</summary>
    public static List<RoadTrack> ParseRoadTracks(string? json) => Parse(json, "road_track_data", ReadTrack, BuiltInTracks, "tracks");

    /// <summary>The prizes of a dart-rate document, in document order.</summary>
    public static List<DartRate> ParseDartRates(string? json) => Parse(json, "dart_rate_data", ReadRate, BuiltInRates, "prizes");

    /// <summary>The tracks as <see cref="ParseRoadTracks"/> reads them, without logging; null when the game would use the built-in ones instead.</summary>
    public static List<RoadTrack>? ReadRoadTracks(string? json)
    {
        var list = Read(json, ReadTrack, out _);
        return list.Count > 0 ? list : null;
    }

    /// <summary>The prizes as <see cref="ParseDartRates"/> reads them, without logging; null when the game would use the built-in ones instead.</summary>
    public static List<DartRate>? ReadDartRates(string? json)
    {
        var list = Read(json, ReadRate, out _);
        return list.Count > 0 ? list : null;
    }

    /// <summary>The grid text of the first track for road <paramref name="track"/>; "" (a road without rows) when there is none.</summary>
    public static string GridText(IEnumerable<RoadTrack> tracks, int track)
    {
        foreach (var t in tracks)
        {
            if (t.track == track)
            {
                return t.data;
            }
        }
        return "";
    }

    /// <summary>
    /// The prize whose slice [s, s + rate) of the running sum of rates holds <paramref name="draw"/>;
    /// none when the rates fall short of it.
    /// </summary>
    public static DartRate? PickPrize(IEnumerable<DartRate> rates, float draw)
    {
        float s = 0;
        foreach (var entry in rates)
        {
            if (draw >= s && draw < s + entry.rate)
            {
                return entry;
            }
            s += entry.rate;
        }
        return null;
    }

    /// <summary>An integer written as a JSON number or as a string of decimal digits.</summary>
    public static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v)
        {
            return false;
        }
        if (v.TryGetValue(out string? text))
        {
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }
        if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
        {
            return false;
        }
        value = (int)d;
        return true;
    }

    /// <summary>A finite real written as a JSON number or as a string.</summary>
    public static bool TryReadReal(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v)
        {
            return false;
        }
        double d;
        if (v.TryGetValue(out string? text))
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d))
            {
                return false;
            }
        }
        else if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out d))
        {
            return false;
        }
        value = (float)d;
        return float.IsFinite(value);
    }

    private static bool TryReadString(JsonNode node, out string value)
    {
        value = "";
        if (node is JsonValue v && v.TryGetValue(out string? text))
        {
            value = text;
            return true;
        }
        return false;
    }

    private static List<T> Parse<T>(string? json, string key, Func<JsonNode?, T?> read, Lazy<List<T>> builtIn, string builtInName)
        where T : class
    {
        var list = Read(json, read, out string problem);
        if (list.Count == 0)
        {
            Debug.LogWarning($"{key}: {(problem.Length > 0 ? problem : "no entries")}; using the built-in {builtInName}");
            return new List<T>(builtIn.Value);
        }
        if (problem.Length > 0)
        {
            Debug.LogWarning($"{key}: {problem}");
        }
        return list;
    }

    private static List<T> ReadBuiltIn<T>(string json, Func<JsonNode?, T?> read)
        where T : class
    {
        var list = Read(json, read, out string problem);
        return list.Count > 0 && problem.Length == 0 ? list : throw new InvalidOperationException("a built-in document does not read: " + problem);
    }

    // The entries that read, and what was wrong ("" when nothing was).
    private static List<T> Read<T>(string? json, Func<JsonNode?, T?> read, out string problem)
        where T : class
    {
        var list = new List<T>();
        problem = "";
        JsonArray? data;
        try
        {
            data = JsonNode.Parse(json ?? "") is JsonObject obj ? obj["data"] as JsonArray : null;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            problem = $"not JSON ({e.Message})";
            return list;
        }
        if (data is null)
        {
            problem = "no \"data\" array";
            return list;
        }
        int skipped = 0;
        foreach (var node in data)
        {
            var entry = TryRead(read, node);
            if (entry is null)
            {
                skipped++;
            }
            else
            {
                list.Add(entry);
            }
        }
        if (skipped > 0)
        {
            problem = $"left out {skipped} malformed entries of {data.Count}";
        }
        return list;
    }

    // Parsed text can still hold a repeated member or a lone surrogate, which throw only when read.
    private static bool IsUnreadable(Exception e) => e is JsonException or ArgumentException or InvalidOperationException;

    private static T? TryRead<T>(Func<JsonNode?, T?> read, JsonNode? node)
        where T : class
    {
        try
        {
            return read(node);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            return null;
        }
    }

    private static RoadTrack? ReadTrack(JsonNode? node)
    {
        if (node is not JsonObject o || !TryReadInt(o["track"], out int track))
        {
            return null;
        }
        string text = "";
        return o["data"] is { } dataNode && !TryReadString(dataNode, out text) ? null : new RoadTrack(track, text);
    }

    private static DartRate? ReadRate(JsonNode? node)
    {
        if (node is not JsonObject o || !TryReadReal(o["rate"], out float rate))
        {
            return null;
        }
        string item = "";
        if (o["item"] is { } itemNode && !TryReadString(itemNode, out item))
        {
            return null;
        }
        int num = 0;
        if (o["num"] is not null && (!TryReadInt(o["num"], out num) || num < 0 || num > MaxPrizeAmount))
        {
            return null;
        }
        return new DartRate(rate, item, num);
    }
}
