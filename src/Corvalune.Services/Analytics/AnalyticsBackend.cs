/*
 * Fans each analytics event out to a JSON-lines file and, when an endpoint is configured, to an
 * HTTP sender. Open builds one redactor and shares it with both writers and the attribution
 * service, so a key registered there is masked in both outputs. The analytics and attribution
 * services use this object as their sink, so whatever they record comes back through Log.
 */
using Corvalune.Platform;
namespace Corvalune.Services.Analytics;

// Dispose at exit: that is what gets every queued event into the file.
public sealed class AnalyticsBackend : IAnalyticsEventSink, IDisposable
{
    private AnalyticsBackend(JsonLinesEventSink file, HttpBatchSender? http, SecretRedactor redactor, TimeProvider clock, string? socialAppId)
    {
        File = file;
        Http = http;
        Redactor = redactor;
        // The services receive this object before its constructor ends; they only store it, and
        // File and Http are already set.
        Analytics = new AnalyticsService(this, clock);
        Attribution = new AttributionService(this, clock, redactor);
        SocialSdk = new LocalSocialSdk(socialAppId, redactor);
    }

    public JsonLinesEventSink File { get; }

    /// <summary>
    /// Null when the endpoint setting is blank or not accepted; events then go to the file only.
    /// </summary>
    public HttpBatchSender? Http { get; }

    public SecretRedactor Redactor { get; }

    public AnalyticsService Analytics { get; }

    public AttributionService Attribution { get; }

    public LocalSocialSdk SocialSdk { get; }

    public static AnalyticsBackend Open(
        string dataFolder,
        TimeProvider clock,
        string? socialAppId,
        string? endpoint = null,
        HttpBatchSenderOptions? httpOptions = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(clock);
        var redactor = new SecretRedactor();
        redactor.Add(socialAppId);
        var file = JsonLinesEventSink.InDataFolder(dataFolder, redactor);
        HttpBatchSender? http = HttpBatchSender.Create(endpoint, redactor, httpOptions, clock);
        return new AnalyticsBackend(file, http, redactor, clock, socialAppId);
    }

    public void Log(AnalyticsEvent analyticsEvent)
    {
        File.Log(analyticsEvent);
        Http?.Log(analyticsEvent);
    }

    public void Log(DateTimeOffset time, string service, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        File.Log(time, service, name, parameters);
        Http?.Log(new AnalyticsEvent(time, service, name, parameters));
    }

    /// <summary>
    /// Covers the file only; events queued for the endpoint stay with its worker.
    /// </summary>
    public bool Flush() => File.Flush();

    public void Dispose()
    {
        // The file first: it is the record that must be whole at exit.
        File.Dispose();
        // Can block for up to the exit grace plus one second while the worker finishes.
        Http?.Dispose();
    }
}
