/*
 * Turns configuration values into a kind plus one text form, so that defaults, fetched JSON and
 * cached text are held to the same type rules. RemoteConfigBase calls KindOf when defaults are
 * registered, TryNormalize for each known property of a fetched document, and TryNormalizeText
 * again when it rebuilds the current values. TryNormalize hands JSON strings to TryNormalizeText.
 * A rejected remote value comes back as a problem text, worded to follow the key name in a log
 * line.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvalune.Platform;

/// <summary>Checks remote values against the type of their key's default and brings them to one text form.</summary>
internal static class RemoteValueValidator
{
    /// <summary>The kind and text of a registered default; throws for unsupported types.</summary>
    public static RemoteValueKind KindOf(string key, object? value, out string text)
    {
        switch (value)
        {
            case string s:
                text = s;
                // The content of the default picks the kind: "[1]" makes the key Json, so its
                // remote values must parse too, while "{oops" stays a String and accepts any text.
                return IsJsonDocument(s) ? RemoteValueKind.Json : RemoteValueKind.String;
            case bool b:
                text = b ? "true" : "false";
                return RemoteValueKind.Boolean;
            // These types all widen to long without loss; ulong is not among them and reaches the
            // throwing default case, as its upper half would not fit.
            case int or long or short or sbyte or byte or ushort or uint:
                text = Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
                return RemoteValueKind.Long;
            // A float is widened before formatting, so 0.1f is kept as 0.10000000149011612, not
            // 0.1.
            case float or double:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d))
                {
                    throw new ArgumentException($"the default of \"{key}\" is not a finite number", nameof(value));
                }
                text = FormatDouble(d);
                return RemoteValueKind.Double;
            case null:
                throw new ArgumentException($"the default of \"{key}\" is null", nameof(value));
            default:
                throw new ArgumentException(
                    $"the default of \"{key}\" is a {value.GetType().Name}; use a string, bool, integer or real",
                    nameof(value));
        }
    }

    /// <summary>
    /// The value's text when it fits the kind; otherwise false and what is wrong with it.
    /// Numbers and booleans may also come as strings; JSON documents as a string or the object itself.
    /// </summary>
    public static bool TryNormalize(RemoteValueKind kind, JsonElement value, out string text, out string problem)
    {
        text = "";
        problem = "";
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return TryNormalizeText(kind, value.GetString() ?? "", out text, out problem);
            case JsonValueKind.True or JsonValueKind.False when kind == RemoteValueKind.Boolean:
                text = value.ValueKind == JsonValueKind.True ? "true" : "false";
                return true;
            case JsonValueKind.Number when kind == RemoteValueKind.Long:
                // A number written with a fraction or exponent, such as 1.0 or 1e3, fails here
                // just like one beyond the long range.
                if (value.TryGetInt64(out long l))
                {
                    text = l.ToString(CultureInfo.InvariantCulture);
                    return true;
                }
                problem = "is not a whole number in range";
                return false;
            case JsonValueKind.Number when kind == RemoteValueKind.Double:
                // An oversized literal such as 1e999 can parse to infinity, hence the second test.
                if (value.TryGetDouble(out double d) && double.IsFinite(d))
                {
                    text = FormatDouble(d);
                    return true;
                }
                problem = "is not a finite number";
                return false;
            // The raw text keeps the source's own spacing; a String key takes it too, without
            // further checks.
            case JsonValueKind.Object or JsonValueKind.Array when kind is RemoteValueKind.Json or RemoteValueKind.String:
                text = value.GetRawText();
                return true;
            default:
                problem = $"holds a JSON {value.ValueKind.ToString().ToLowerInvariant()} where a {Describe(kind)} belongs";
                return false;
        }
    }

    /// <summary>As <see cref="TryNormalize"/> for a value given as text.</summary>
    public static bool TryNormalizeText(RemoteValueKind kind, string s, out string text, out string problem)
    {
        text = "";
        problem = "";
        switch (kind)
        {
            case RemoteValueKind.String:
                text = s;
                return true;
            case RemoteValueKind.Json:
                if (IsJsonDocument(s))
                {
                    text = s;
                    return true;
                }
                problem = "is not a JSON document";
                return false;
            case RemoteValueKind.Boolean:
                string t = s.Trim();
                if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.Equals("false", StringComparison.OrdinalIgnoreCase))
                {
                    // Only "true" or "false" in some casing gets this far, so the length tells
                    // them apart: " TRUE " has 4 letters once trimmed and becomes "true".
                    text = t.Length == 4 ? "true" : "false";
                    return true;
                }
                problem = "is not true or false";
                return false;
            case RemoteValueKind.Long:
                // A sign and leading zeros are accepted and dropped where redundant, so "+07"
                // becomes "7"; "1,000" and "1.5" fail.
                if (long.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
                {
                    text = l.ToString(CultureInfo.InvariantCulture);
                    return true;
                }
                problem = "is not a whole number in range";
                return false;
            case RemoteValueKind.Double:
                // Exponents are allowed, so "1e3" becomes "1000"; "NaN" parses but is turned away
                // by the finite test.
                if (double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
                {
                    text = FormatDouble(d);
                    return true;
                }
                problem = "is not a finite number";
                return false;
            default:
                problem = "has an unknown type";
                return false;
        }
    }

    /// <summary>True when the text is one well-formed JSON object or array.</summary>
    public static bool IsJsonDocument(string s)
    {
        // Looking at the first character spares ordinary text a parse and the cost of an
        // exception.
        ReadOnlySpan<char> trimmed = s.AsSpan().TrimStart();
        if (trimmed.IsEmpty || (trimmed[0] != '{' && trimmed[0] != '['))
        {
            return false;
        }
        // The parser accepts one value only, so "{} {}" throws, and the exception is turned into
        // the answer false.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(s);
            return doc.RootElement.ValueKind is JsonValueKind.Object or JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives text that parses back to the same double in any culture, so a value normalized at
    /// fetch time passes unchanged when it is normalized again on activation.
    /// </summary>
    private static string FormatDouble(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    private static string Describe(RemoteValueKind kind) => kind switch
    {
        RemoteValueKind.Json => "JSON document",
        RemoteValueKind.Boolean => "bool",
        RemoteValueKind.Long => "whole number",
        RemoteValueKind.Double => "number",
        _ => "string",
    };
}
