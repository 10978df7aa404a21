/*
 * Records attribution events through the shared sink and registers the developer key with the
 * shared redactor. SetDeveloperKey and Init both accept the key, and Init also marks the service
 * as started. TrackRichEvent doesn't look at that mark, so events go straight to the sink in
 * either state.
 */
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Services.Analytics;

// The key goes to the redactor the moment it is known; events before Init are kept, as a real service queues them.
public sealed class AttributionService : IAttributionService
{
    public const string ServiceName = "attribution";

    private readonly IAnalyticsEventSink sink;
    private readonly TimeProvider clock;
    private readonly SecretRedactor redactor;
    /// <summary>
    /// 0 until the first Init, then 1 for good; an int so that Interlocked.Exchange can test and
    /// set it in one step.
    /// </summary>
    private int initialised;

    public AttributionService(IAnalyticsEventSink sink, TimeProvider clock, SecretRedactor redactor)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(redactor);
        this.sink = sink;
        this.clock = clock;
        this.redactor = redactor;
    }

    public bool IsInitialized => Volatile.Read(ref initialised) == 1;

    public string? AppId { get; private set; }

    public bool HasDeveloperKey { get; private set; }

    public void SetDeveloperKey(string developerKey)
    {
        redactor.Add(developerKey);
        // Assigned, not merged: an empty key passed after a real one turns the flag off again.
        HasDeveloperKey = !string.IsNullOrEmpty(developerKey);
    }

    public void SetAppId(string appId) => AppId = appId;

    public void Init(string developerKey, string callbackObjectName)
    {
        redactor.Add(developerKey);
        // Merged, so Init with an empty key keeps a flag that SetDeveloperKey has already set.
        HasDeveloperKey |= !string.IsNullOrEmpty(developerKey);
        // Exchange returns the old value, so only the first call goes on to log, even when two
        // threads race; a repeated call has still registered its key above.
        if (Interlocked.Exchange(ref initialised, 1) == 1)
        {
            return;
        }
        Debug.Log(HasDeveloperKey ? "attribution: started" : "attribution: started without a developer key");
    }

    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(eventValues);
        // Copies the pairs into an array, so the caller may reuse its dictionary after the call.
        var parameters = eventValues.Count == 0 ? Array.Empty<AnalyticsParameter>() : eventValues.Select(pair => new AnalyticsParameter(pair.Key, pair.Value)).ToArray();
        sink.Log(clock.GetUtcNow(), ServiceName, eventName, parameters);
    }
}
