using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>
/// One advertisement of <see cref="ScriptedAdvertisingSdk"/>: it records what the game asks
/// of it and reports only what the test tells it to, on the thread the test calls from.
/// </summary>
public abstract class ScriptedAd
{
    private readonly object gate = new();
    private readonly List<AdRequest> requests = new();
    private bool loaded;
    private bool loading;
    private int shows;

    protected ScriptedAd(string adUnitId)
    {
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public string AdUnitId { get; }

    /// <summary>Every request it was loaded with, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests
    {
        get
        {
            lock (gate)
            {
                return requests.ToArray();
            }
        }
    }

    /// <summary>True between a load and the test's answer to it.</summary>
    public bool IsLoading
    {
        get
        {
            lock (gate)
            {
                return loading;
            }
        }
    }

    /// <summary>How many times the game showed it.</summary>
    public int ShowCount
    {
        get
        {
            lock (gate)
            {
                return shows;
            }
        }
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
        {
            requests.Add(request);
            loading = true;
        }
    }

    public bool IsLoaded()
    {
        lock (gate)
        {
            return loaded;
        }
    }

    /// <summary>Records the show; a shown advertisement is spent and no longer loaded.</summary>
    public void Show()
    {
        lock (gate)
        {
            shows++;
            loaded = false;
        }
    }

    /// <summary>Answers the load: the advertisement is loaded and says so.</summary>
    public void CompleteLoad()
    {
        lock (gate)
        {
            loading = false;
            loaded = true;
        }
        OnAdLoaded?.Invoke();
    }

    /// <summary>Answers the load with a failure.</summary>
    public void FailLoad(AdError? error = null)
    {
        lock (gate)
        {
            loading = false;
            loaded = false;
        }
        OnAdFailedToLoad?.Invoke(error ?? new AdError(AdError.NO_FILL, "no fill"));
    }

    /// <summary>Reports that the advertisement covers the screen.</summary>
    public void Open() => OnAdOpening?.Invoke();

    /// <summary>Reports that the advertisement has closed.</summary>
    public void Close() => OnAdClosed?.Invoke();
}
