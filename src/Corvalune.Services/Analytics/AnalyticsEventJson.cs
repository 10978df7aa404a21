/*
 * Turns one event into a JSON object holding its time, service, name and params, masking secrets
 * on the way. Write emits the fields in a fixed order and passes each parameter to WriteValue,
 * which chooses the JSON type from the parameter's kind. The caller owns the writer and has to
 * flush it.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Corvalune.Platform;

namespace Corvalune.Services.Analytics;

// One shape for the file and the endpoint, so both can be read by the same tools.
public static class AnalyticsEventJson
{
    /// <summary>
    /// The Z is a quoted literal, not a conversion, so only a time already in UTC may be formatted
    /// with this.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // Escapes only what JSON requires, so names stay readable in the file.
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// Converts to UTC first and cuts, not rounds, to milliseconds: 14:30:00.1239 at +02:00 gives
    /// 12:30:00.123Z. The invariant culture keeps the machine's calendar and separators out.
    /// </summary>
    public static string FormatTime(DateTimeOffset time) =>
        time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static void Write(Utf8JsonWriter writer, AnalyticsEvent analyticsEvent, SecretRedactor redactor)
    {
        writer.WriteStartObject();
        writer.WriteString("time", FormatTime(analyticsEvent.Time));
        writer.WriteString("service", analyticsEvent.Service);
        writer.WriteString("name", redactor.Redact(analyticsEvent.Name));
        writer.WriteStartObject("params");
        foreach (AnalyticsParameter parameter in analyticsEvent.Parameters)
        {
            // Parameter names are masked like values, since callers choose both.
            writer.WritePropertyName(redactor.Redact(parameter.Name));
            WriteValue(writer, parameter, redactor);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, AnalyticsParameter parameter, SecretRedactor redactor)
    {
        switch (parameter.Kind)
        {
            // Has to stand before the plain Integer case, which would write the number as it is. A
            // masked integer becomes a JSON string, so readers can't count on a number here.
            case AnalyticsValueKind.Integer when redactor.Reveals(parameter.Integer):
                writer.WriteStringValue(SecretRedactor.Mask);
                break;
            case AnalyticsValueKind.Integer:
                writer.WriteNumberValue(parameter.Integer);
                break;
            case AnalyticsValueKind.Real when double.IsFinite(parameter.Real):
                writer.WriteNumberValue(parameter.Real);
                break;
            case AnalyticsValueKind.Real:
                // JSON has no NaN or infinity; written the way System.Text.Json's named literals read them.
                writer.WriteStringValue(parameter.Real.ToString(CultureInfo.InvariantCulture));
                break;
            // Every remaining kind is written as text; a null text becomes JSON null, distinct
            // from an empty string.
            default:
                if (parameter.Text is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    writer.WriteStringValue(redactor.Redact(parameter.Text));
                }
                break;
        }
    }
}
