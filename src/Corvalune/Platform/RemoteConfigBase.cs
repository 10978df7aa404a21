using System.Globalization;
using System.Text.Json;
using Corvalune.Engine.Core;

namespace Corvalune.Platform;

/// <summary>
/// What every remote-configuration backend shares: defaults, the fetched and the activated
/// values, key-by-key checks against the defaults' types, typed reads and the cache of the
/// last activated payload. A backend only supplies the document (or a failure) for a fetch.
/// </summary>
public abstract class RemoteConfigBase : IRemoteConfig
{
    private const string CacheValuesMember = "values";
    private const string CacheTimeMember = "fetchTime";
    // False from activation until the game confirms it ran on the values; older files lack it.
    private const string CacheConfirmedMember = "confirmed";

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };
    private static readonly IReadOnlyDictionary<string, string> NoValues = new Dictionary<string, string>();

    private readonly object gate = new();
    private readonly IRemoteConfigCache? cache;
    private Dictionary<string, (RemoteValueKind Kind, string Text)> defaults = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> activated = NoValues;
    private DateTimeOffset activatedTime;
    private bool awaitingConfirmation;
    private IReadOnlyDictionary<string, string>? fetched;
    private DateTimeOffset? fetchedTime;
    private DateTimeOffset? lastFetchTime;
    private FetchStatus lastFetchStatus = FetchStatus.NoFetchYet;
    private bool developerMode;

    // Swapped whole, so a reader on another thread never sees half an activation.
    private volatile Dictionary<string, ConfigValue> current = new();

    /// <summary>Creates the service and takes the cache's last payload as the activated values.</summary>
    protected RemoteConfigBase(IRemoteConfigCache? cache)
    {
        this.cache = cache;
        LoadCache();
    }

    /// <inheritdoc />
    public bool DeveloperMode
    {
        get
        {
            lock (gate)
            {
                return developerMode;
            }
        }
    }

    /// <inheritdoc />
    public FetchStatus LastFetchStatus
    {
        get
        {
            lock (gate)
            {
                return lastFetchStatus;
            }
        }
    }

    /// <inheritdoc />
    public DateTimeOffset? LastFetchTime
    {
        get
        {
            lock (gate)
            {
                return lastFetchTime;
            }
        }
    }

    /// <inheritdoc />
    public abstract void CheckAndFixDependencies(Action<DependencyStatus> onComplete);

    /// <inheritdoc />
    public void SetDeveloperMode(bool enabled)
    {
        lock (gate)
        {
            developerMode = enabled;
        }
    }

    /// <inheritdoc />
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var next = new Dictionary<string, (RemoteValueKind, string)>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            RemoteValueKind kind = RemoteValueValidator.KindOf(key, value, out string text);
            next[key] = (kind, text);
        }
        lock (gate)
        {
            this.defaults = next;
            Rebuild();
        }
    }

    /// <inheritdoc />
    public void Fetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        StartFetch(cacheExpiration < TimeSpan.Zero ? TimeSpan.Zero : cacheExpiration, onComplete);
    }

    /// <inheritdoc />
    public bool Activate()
    {
        lock (gate)
        {
            if (fetched == null)
            {
                return false;
            }
            activated = fetched;
            DateTimeOffset time = fetchedTime ?? default;
            fetched = null;
            fetchedTime = null;
            Rebuild();
            activatedTime = time;
            awaitingConfirmation = cache is not null;
            SaveCache(activated, time, confirmed: false);
            return true;
        }
    }

    /// <inheritdoc />
    public void ConfirmValuesInUse()
    {
        lock (gate)
        {
            if (!awaitingConfirmation)
            {
                return;
            }
            awaitingConfirmation = false;
            // Once a launch, and only after a fetch brought new values.
            SaveCache(activated, activatedTime, confirmed: true);
        }
    }

    /// <inheritdoc />
    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return current.TryGetValue(key, out ConfigValue value) ? value : ConfigValue.Static;
    }

    /// <summary>Begins a fetch; the backend must end it with exactly one call of <paramref name="onComplete"/>.</summary>
    protected abstract void StartFetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete);

    /// <summary>
    /// Takes a fetched document (UTF-8 JSON object from key to value) as the fetched values.
    /// Keys without a default are ignored; a value of the wrong type is logged and left out,
    /// so that key reads its default once activated. A document that is not a JSON object
    /// fails the fetch and changes nothing.
    /// </summary>
    protected FetchResult AcceptDocument(ReadOnlyMemory<byte> utf8Json, DateTimeOffset fetchTime)
    {
        ReadOnlyMemory<byte> body = utf8Json;
        if (body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            body = body[3..];
        }
        // The parser checks strings' UTF-8 only when they are read, so check it all here.
        if (!System.Text.Unicode.Utf8.IsValid(body.Span))
        {
            return FailFetch("the document is not JSON (invalid UTF-8)");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, DocumentOptions);
        }
        catch (JsonException e)
        {
            return FailFetch("the document is not JSON (" + e.Message + ")");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return FailFetch("the document is not a JSON object");
            }
            Dictionary<string, (RemoteValueKind Kind, string Text)> known;
            bool verbose;
            lock (gate)
            {
                known = defaults;
                verbose = developerMode;
            }
            var good = new Dictionary<string, string>(StringComparer.Ordinal);
            int unknown = 0;
            foreach (JsonProperty property in doc.RootElement.EnumerateObject())
            {
                if (!known.TryGetValue(property.Name, out var entry))
                {
                    unknown++;
                    continue;
                }
                if (RemoteValueValidator.TryNormalize(entry.Kind, property.Value, out string text, out string problem))
                {
                    good[property.Name] = text;
                }
                else
                {
                    good.Remove(property.Name);
                    Debug.LogWarning($"remote config: \"{property.Name}\" {problem}; it keeps its default");
                }
            }
            if (verbose)
            {
                Debug.Log($"remote config: fetched {good.Count} values, ignored {unknown} unknown keys");
            }
            lock (gate)
            {
                fetched = good;
                fetchedTime = fetchTime;
                lastFetchTime = fetchTime;
                lastFetchStatus = FetchStatus.Success;
            }
            return new FetchResult(FetchStatus.Success, "");
        }
    }

    /// <summary>
    /// Ends a fetch as failed: logged (as a plain line when <paramref name="expected"/>, e.g. no
    /// source at all), nothing fetched, the active values untouched.
    /// </summary>
    protected FetchResult FailFetch(string reason, bool expected = false)
    {
        lock (gate)
        {
            lastFetchStatus = FetchStatus.Failure;
        }
        if (expected)
        {
            Debug.Log("remote config: " + reason);
        }
        else
        {
            Debug.LogWarning("remote config: fetch failed: " + reason);
        }
        return new FetchResult(FetchStatus.Failure, reason);
    }

    /// <summary>True when the last successful fetch is younger than the expiration, so the source need not be asked.</summary>
    protected bool IsLastFetchFresh(TimeSpan cacheExpiration, DateTimeOffset now)
    {
        lock (gate)
        {
            return cacheExpiration > TimeSpan.Zero && lastFetchTime is { } t && now >= t && now - t < cacheExpiration;
        }
    }

    /// <summary>Ends a fetch as successful without a new document (the last one is still fresh).</summary>
    protected FetchResult AcceptFreshFetch()
    {
        lock (gate)
        {
            lastFetchStatus = FetchStatus.Success;
        }
        return new FetchResult(FetchStatus.Success, "the last fetched values are still fresh");
    }

    /// <summary>Runs a completion callback, logging rather than losing what it throws on a worker thread.</summary>
    protected static void Deliver<T>(Action<T> onComplete, T result)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        try
        {
            onComplete(result);
        }
        catch (Exception e)
        {
            Debug.LogError("remote config: completion callback failed: " + e);
        }
    }

    private void Rebuild()
    {
        var next = new Dictionary<string, ConfigValue>(defaults.Count, StringComparer.Ordinal);
        foreach (var (key, (kind, defaultText)) in defaults)
        {
            if (activated.TryGetValue(key, out string? remote))
            {
                // Values come back from the cache too, where a key may since have changed type.
                if (RemoteValueValidator.TryNormalizeText(kind, remote, out string text, out string problem))
                {
                    next[key] = new ConfigValue(text, ValueSource.Remote);
                    continue;
                }
                Debug.LogWarning($"remote config: activated \"{key}\" {problem}; it keeps its default");
            }
            next[key] = new ConfigValue(defaultText, ValueSource.Default);
        }
        current = next;
    }

    private void LoadCache()
    {
        if (cache == null)
        {
            return;
        }
        string? text;
        try
        {
            text = cache.Load();
        }
        catch (Exception e)
        {
            Debug.LogWarning("remote config: the cached values could not be read: " + e.Message);
            return;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, DocumentOptions);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(CacheValuesMember, out JsonElement values)
                || values.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning("remote config: the cached values are not in the expected form; ignored");
                return;
            }
            if (root.TryGetProperty(CacheConfirmedMember, out JsonElement confirmed) && confirmed.ValueKind == JsonValueKind.False)
            {
                Debug.LogWarning("remote config: the cached values never got the game as far as its lobby; they are not used again");
                return;
            }
            var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty property in values.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    loaded[property.Name] = property.Value.GetString() ?? "";
                }
            }
            DateTimeOffset? time = null;
            if (root.TryGetProperty(CacheTimeMember, out JsonElement t)
                && t.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTimeOffset parsed))
            {
                time = parsed;
            }
            lock (gate)
            {
                activated = loaded;
                lastFetchTime = time;
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning("remote config: the cached values are corrupt and were ignored (" + e.Message + ")");
        }
    }

    private void SaveCache(IReadOnlyDictionary<string, string> values, DateTimeOffset fetchTime, bool confirmed)
    {
        if (cache == null)
        {
            return;
        }
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString(CacheTimeMember, fetchTime.ToString("O", CultureInfo.InvariantCulture));
                writer.WriteBoolean(CacheConfirmedMember, confirmed);
                writer.WriteStartObject(CacheValuesMember);
                foreach (var (key, value) in values)
                {
                    writer.WriteString(key, value);
                }
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            cache.Save(System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
        catch (Exception e)
        {
            Debug.LogWarning("remote config: the activated values could not be cached: " + e.Message);
        }
    }
}
