using System.Buffers;
using System.Text.Json;

namespace Corvalune.Services.Analytics;

// Formats one event at a time, so an event that cannot be written costs only itself, never the
// events around it in the file's batch or the endpoint's.
internal sealed class EventFormatter : IDisposable
{
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter json;
    private readonly SecretRedactor redactor;

    public EventFormatter(SecretRedactor redactor)
    {
        this.redactor = redactor;
        json = new Utf8JsonWriter(buffer, AnalyticsEventJson.WriterOptions);
    }

    // The last event formatted, as one JSON object.
    public ReadOnlySpan<byte> Written => buffer.WrittenSpan;

    public int WrittenCount => buffer.WrittenCount;

    // Null when the event was formatted; otherwise what stopped it, with nothing left written.
    public Exception? Format(AnalyticsEvent analyticsEvent)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        try
        {
            AnalyticsEventJson.Write(json, analyticsEvent, redactor);
            json.Flush();
            return null;
        }
        catch (Exception e)
        {
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            return e;
        }
    }

    // Ends the object with a newline, for the file's one event a line.
    public void EndLine()
    {
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
    }

    // One line for the log, whatever the fault's message holds.
    public static string Describe(Exception e) => (e.GetType().Name + ": " + e.Message).ReplaceLineEndings(" ");

    public void Dispose() => json.Dispose();
}
