/*
 * Reads the dart prize table from JSON and draws a prize from it by weight. Parse hands the text
 * to TryParse and, on failure, logs the reason and returns Default. Default puts the built-in
 * content text through the same TryParse, once, on first use. Instances come only from TryParse,
 * so Entries holds fully read prizes in document order, the order in which Pick lays out their
 * slices.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Corvalune.Content;
using Corvalune.Engine.Core;

namespace Corvalune.Track.Data;

public sealed class DartRateDocument
{
    private static readonly Lazy<string> DefaultText = new(() => ContentFiles.ReadText("dart_rate_data.json").TrimEnd('\n'));
    /// <summary>
    /// Reads DefaultJson only on first use, so the order of the two lazy fields does not matter.
    /// Built-in text that fails to parse throws here, and so out of Parse too, which has no further
    /// fallback.
    /// </summary>
    private static readonly Lazy<DartRateDocument> DefaultDocument = new(() =>
        TryParse(DefaultJson, out DartRateDocument? document, out string error)
            ? document
            : throw new InvalidOperationException("The built-in dart rates do not parse: " + error));

    private DartRateDocument(IReadOnlyList<DartRateEntry> entries)
    {
        Entries = entries;
    }

    public IReadOnlyList<DartRateEntry> Entries { get; }

    public static string DefaultJson => DefaultText.Value;

    public static DartRateDocument Default => DefaultDocument.Value;

    public static DartRateDocument Parse(string? json)
    {
        if (TryParse(json, out DartRateDocument? document, out string error))
        {
            return document;
        }
        Debug.LogWarning($"dart_rate_data: {error}; using the built-in prizes.");
        return Default;
    }

    /// <summary>
    /// All or nothing: one bad prize rejects the whole table, since dropping it would shift the
    /// slices of the prizes after it. On false, document is null and error holds the reason.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out DartRateDocument? document, out string error)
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
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.Array)
            {
                error = "\"data\" is not an array";
                return false;
            }
            var entries = new List<DartRateEntry>(data.GetArrayLength());
            foreach (JsonElement entry in data.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    // The count doubles as the zero-based index of the prize being read, because
                    // each earlier prize was added.
                    error = $"prize {entries.Count} is not an object";
                    return false;
                }
                if (!entry.TryGetProperty("rate", out JsonElement rate) || !JsonNumbers.TryReadReal(rate, out double rateValue))
                {
                    error = $"prize {entries.Count} has no numeric \"rate\"";
                    return false;
                }
                if (!entry.TryGetProperty("item", out JsonElement item) || item.ValueKind != JsonValueKind.String)
                {
                    error = $"prize {entries.Count} has no \"item\" text";
                    return false;
                }
                if (!entry.TryGetProperty("num", out JsonElement num) || !JsonNumbers.TryReadInteger(num, out int numValue))
                {
                    error = $"prize {entries.Count} has no integer \"num\"";
                    return false;
                }
                entries.Add(new DartRateEntry(rateValue, item.GetString() ?? "", numValue));
            }
            document = new DartRateDocument(entries);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            error = "not JSON (" + ex.Message + ")";
            return false;
        }
    }

    // The prize whose slice [s, s + rate) of the running sum holds the draw; none when the rates fall short of it.
    public DartRateEntry? Pick(double draw)
    {
        double sum = 0;
        foreach (DartRateEntry entry in Entries)
        {
            // Half-open slices meet without overlapping: with rates 0.25 and 0.5, a draw of 0.25
            // passes the first prize and takes the second, and 0.75 takes none. A zero rate gives
            // an empty slice that no draw hits.
            if (draw >= sum && draw < sum + entry.Rate)
            {
                return entry;
            }
            sum += entry.Rate;
        }
        return null;
    }
}
