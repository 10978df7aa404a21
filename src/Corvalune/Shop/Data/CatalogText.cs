using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Corvalune.Engine.Core;

namespace Corvalune.Shop.Data;

// What the three catalogues share: opening the document, decimal texts and the one warning line.
internal static class CatalogText
{
    // The rows under "data", or why the document cannot be used at all.
    public static bool TryOpen(string? json, out JsonDocument? document, out JsonElement data, out string error)
    {
        document = null;
        data = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the document is empty";
            return false;
        }
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            error = "not JSON (" + ex.Message + ")";
            return false;
        }
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "the document is not a JSON object";
        }
        else if (!root.TryGetProperty("data", out data) || data.ValueKind != JsonValueKind.Array)
        {
            error = "\"data\" is not an array";
        }
        else
        {
            error = "";
            return true;
        }
        document.Dispose();
        document = null;
        return false;
    }

    // The entries under "data", each read by its catalogue; false with the reason first in found
    // when the document cannot be used at all.
    public static bool TryReadEntries<T>(string? json, string entryName, CatalogEntryReader<T> read, List<string> found, [NotNullWhen(true)] out List<T>? entries)
        where T : class
    {
        entries = null;
        try
        {
            if (!TryOpen(json, out JsonDocument? document, out JsonElement data, out string error))
            {
                found.Add(error);
                return false;
            }
            using (document)
            {
                var list = new List<T>();
                int index = 0;
                foreach (JsonElement element in data.EnumerateArray())
                {
                    if (!read(element, index, found, out T? entry))
                    {
                        return false;
                    }
                    if (entry is not null)
                    {
                        list.Add(entry);
                    }
                    index++;
                }
                // An empty shop, skin shop or set of achievements would take that part out of the game.
                if (list.Count == 0)
                {
                    found.Insert(0, index == 0 ? $"\"data\" holds no {entryName}" : $"no {entryName} is usable");
                    return false;
                }
                entries = list;
                return true;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            found.Insert(0, "unreadable (" + ex.Message + ")");
            return false;
        }
    }

    // Prices and quantities are plain digits: a sign or a fraction makes the row unpayable, not cheaper.
    public static int? ParseDecimal(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : null;

    // One line per document, however many rows were wrong, so a broken remote value cannot flood the log.
    public static void Report(string key, bool fellBack, IReadOnlyList<string> problems, string builtIn)
    {
        if (fellBack)
        {
            Debug.LogWarning($"{key}: {string.Join("; ", problems)}; using the built-in {builtIn}.");
        }
        else if (problems.Count > 0)
        {
            Debug.LogWarning($"{key}: {string.Join("; ", problems)}.");
        }
    }
}
