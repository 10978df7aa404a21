/*
 * Renders a key-value store as JSON text for people to read, building it in memory in one pass and
 * choosing each value's JSON form by its runtime type.
 */
using System.Text;
using System.Text.Json;
using Corvalune.Platform;

namespace Corvalune.Services.Store;

/// <summary>Every stored key as a JSON object: key -> {"type": "int"|"real"|"string", "value": ...}.</summary>
public static class PrefsDump
{
    /// <summary>The store's entries, ordered by key, indented for reading.</summary>
    public static string ToJson(IKeyValueStore store)
    {
        // Nothing is sorted here: the order by key rests on what AllEntries returns.
        var entries = store.AllEntries();
        if (entries.Count == 0)
        {
            return "{}";
        }
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the buffer sooner could
        // miss the end of the text.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var e in entries)
            {
                w.WriteStartObject(e.Key);
                w.WriteString("type", e.Type);
                switch (e.Value)
                {
                    case int i:
                        w.WriteNumber("value", i);
                        break;
                    // WriteNumber throws on NaN and infinities, so those fall to the next case and
                    // become strings such as "NaN", beside an unchanged "type".
                    case float f when float.IsFinite(f):
                        w.WriteNumber("value", f);
                        break;
                    case float f:
                        // JSON has no number for these; keep them readable.
                        w.WriteString("value", f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("value", e.Value?.ToString() ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
