/*
 * Reads the members of one JSON object for the catalogue parsers. A failed read returns an empty
 * result instead of throwing, so a caller can read every member in a row and check IsGood once at
 * the end; Problem then holds the reason to report.
 */
using System.Text.Json;

namespace Corvalune.Shop.Data;

// Reads one catalogue object's members and keeps the first that is missing or of the wrong kind.
internal sealed class MemberReader
{
    private readonly JsonElement element;

    /// <summary>
    /// The element must be a JSON object, because TryGetProperty throws on other kinds.
    /// </summary>
    public MemberReader(JsonElement element)
    {
        this.element = element;
    }

    public string? Problem { get; private set; }

    public bool IsGood => Problem is null;

    /// <summary>
    /// The first failure wins; later calls leave Problem as it is.
    /// </summary>
    public void Fail(string problem) => Problem ??= problem;

    public string Text(string name, bool required = false)
    {
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            if (required)
            {
                Fail($"no \"{name}\"");
            }
            return "";
        }
        // An optional member may be absent, but one that is present with another kind, JSON null
        // included, still fails.
        if (value.ValueKind != JsonValueKind.String)
        {
            Fail($"\"{name}\" is not text");
            return "";
        }
        return value.GetString() ?? "";
    }

    /// <summary>
    /// There is no optional form: absence is a failure, and the returned 0 counts only while IsGood
    /// holds.
    /// </summary>
    public int Integer(string name)
    {
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            Fail($"no \"{name}\"");
            return 0;
        }
        if (!JsonNumbers.TryReadInteger(value, out int number))
        {
            Fail($"\"{name}\" is not an integer");
            return 0;
        }
        return number;
    }

    public JsonElement? Member(string name, JsonValueKind kind, bool required)
    {
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            if (required)
            {
                Fail($"no \"{name}\"");
            }
            return null;
        }
        if (value.ValueKind != kind)
        {
            Fail($"\"{name}\" is not {(kind == JsonValueKind.Array ? "an array" : "an object")}");
            return null;
        }
        return value;
    }
}
