/*
 * Records attribution calls in memory for a test to inspect. Setup calls and rich events add their
 * method name to one list in call order, while rich events also go to a second list with their
 * values and a sequence number shared with the analytics recorder. SetDeveloperKey, SetAppId and
 * Init keep the last arguments they were given.
 */
using Corvalune.Platform;

namespace Corvalune.Testing;

public sealed class RecordingAttribution : IAttributionService
{
    private readonly object gate = new();
    private readonly List<string> calls = new();
    private readonly List<RecordedAttributionEvent> events = new();

    // Kept for tests only: the real service never shows the key.
    public string? DeveloperKey { get; private set; }

    public string? AppId { get; private set; }

    /// <summary>
    /// Held apart from DeveloperKey, so a test can tell the key passed to Init from the one set
    /// through SetDeveloperKey.
    /// </summary>
    public string? InitDeveloperKey { get; private set; }

    public string? CallbackObjectName { get; private set; }

    public int InitCount { get; private set; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (gate)
            {
                return calls.ToArray();
            }
        }
    }

    public IReadOnlyList<RecordedAttributionEvent> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Names => Events.Select(e => e.Name).ToArray();

    /// <summary>
    /// Empties the two lists only: the keys, app id and callback name stay, and InitCount still
    /// includes earlier Init calls.
    /// </summary>
    public void Clear()
    {
        lock (gate)
        {
            calls.Clear();
            events.Clear();
        }
    }

    public void SetDeveloperKey(string developerKey)
    {
        lock (gate)
        {
            DeveloperKey = developerKey;
            calls.Add(nameof(SetDeveloperKey));
        }
    }

    public void SetAppId(string appId)
    {
        lock (gate)
        {
            AppId = appId;
            calls.Add(nameof(SetAppId));
        }
    }

    public void Init(string developerKey, string callbackObjectName)
    {
        lock (gate)
        {
            InitDeveloperKey = developerKey;
            CallbackObjectName = callbackObjectName;
            InitCount++;
            calls.Add(nameof(Init));
        }
    }

    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(eventValues);
        // Copied, so a caller reusing its map cannot change what was recorded.
        var copy = new Dictionary<string, string>(eventValues);
        lock (gate)
        {
            events.Add(new RecordedAttributionEvent(eventName, copy, RecordingOrder.Next()));
            // Only the method name goes here: tracking "a" and then calling Init leaves
            // TrackRichEvent, Init.
            calls.Add(nameof(TrackRichEvent));
        }
    }
}
