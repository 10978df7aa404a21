using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>
/// A remote-configuration service whose "remote" document lives in memory, with the same
/// checks, activation and cache as the real one. Operations complete at once on the
/// calling thread, or, with <see cref="CompleteImmediately"/> off, when the test calls
/// <see cref="RunPending"/>, so a headless test decides when the boot goes on.
/// </summary>
public sealed class InMemoryRemoteConfig : RemoteConfigBase
{
    private readonly object pendingGate = new();
    private readonly Queue<Action> pending = new();
    private readonly JsonObject remote = new();
    private string? remoteDocument;
    private int fetchCount;

    /// <summary>Creates the service; with a cache, its last payload is the activated values.</summary>
    public InMemoryRemoteConfig(IRemoteConfigCache? cache = null)
        : base(cache)
    {
    }

    /// <summary>What the dependency check reports.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>True: operations complete inside the call. False: they wait for <see cref="RunPending"/>.</summary>
    public bool CompleteImmediately { get; set; } = true;

    /// <summary>True: fetches fail as without network.</summary>
    public bool FetchFails { get; set; }

    /// <summary>The time stamped on fetched values and compared with the cache expiration.</summary>
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UnixEpoch;

    /// <summary>Fetches that reached the "source" (not those answered by a fresh last fetch).</summary>
    public int FetchCount
    {
        get
        {
            lock (pendingGate)
            {
                return fetchCount;
            }
        }
    }

    /// <summary>Operations waiting for <see cref="RunPending"/>.</summary>
    public int PendingCount
    {
        get
        {
            lock (pendingGate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>
    /// Sets one value of the remote document: a string (JSON documents as their text), a
    /// bool, an integer or a finite real. Clears a document set by <see cref="SetRemoteDocument"/>.
    /// </summary>
    public void SetRemoteValue(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        JsonNode node = value switch
        {
            string s => JsonValue.Create(s),
            bool b => JsonValue.Create(b),
            int or long => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
            float or double when double.IsFinite(Convert.ToDouble(value, CultureInfo.InvariantCulture))
                => JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
            _ => throw new ArgumentException("use a string, bool, integer or finite real", nameof(value)),
        };
        lock (pendingGate)
        {
            remoteDocument = null;
            remote[key] = node;
        }
    }

    /// <summary>Replaces the remote document with this text, sent as it is (it need not be valid).</summary>
    public void SetRemoteDocument(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        lock (pendingGate)
        {
            remoteDocument = json;
            remote.Clear();
        }
    }

    /// <summary>Empties the remote document.</summary>
    public void ClearRemoteValues()
    {
        lock (pendingGate)
        {
            remoteDocument = null;
            remote.Clear();
        }
    }

    /// <summary>Completes the waiting operations, in order, on the calling thread; returns how many ran.</summary>
    public int RunPending()
    {
        int ran = 0;
        while (true)
        {
            Action next;
            lock (pendingGate)
            {
                if (pending.Count == 0)
                {
                    return ran;
                }
                next = pending.Dequeue();
            }
            next();
            ran++;
        }
    }

    /// <inheritdoc />
    public override void CheckAndFixDependencies(Action<DependencyStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        DependencyStatus status = DependencyStatus;
        Run(() => Deliver(onComplete, status));
    }

    /// <inheritdoc />
    protected override void StartFetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete)
    {
        Run(() => Deliver(onComplete, CompleteFetch(cacheExpiration)));
    }

    private FetchResult CompleteFetch(TimeSpan cacheExpiration)
    {
        if (IsLastFetchFresh(cacheExpiration, Now))
        {
            return AcceptFreshFetch();
        }
        string document;
        lock (pendingGate)
        {
            fetchCount++;
            document = remoteDocument ?? remote.ToJsonString();
        }
        if (FetchFails)
        {
            return FailFetch("no network");
        }
        return AcceptDocument(Encoding.UTF8.GetBytes(document), Now);
    }

    private void Run(Action action)
    {
        if (CompleteImmediately)
        {
            action();
            return;
        }
        lock (pendingGate)
        {
            pending.Enqueue(action);
        }
    }
}
