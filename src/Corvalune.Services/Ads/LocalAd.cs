using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>
/// What every format of the local network shares: loading after the network's delay, filled
/// or not at its fill rate, with the answer reported on the network's worker thread.
/// </summary>
public abstract class LocalAd
{
    private readonly object gate = new();
    private LocalAdState stateValue;
    private AdRequest lastRequest = new();

    private protected LocalAd(LocalAdvertisingSdk sdk, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public string AdUnitId { get; }

    public LocalAdState State
    {
        get
        {
            lock (gate)
            {
                return stateValue;
            }
        }
    }

    /// <summary>The request of the latest load.</summary>
    public AdRequest LastRequest
    {
        get
        {
            lock (gate)
            {
                return lastRequest;
            }
        }
    }

    /// <summary>Shown with a "Test ad" mark: a public test unit, or a request from a test device.</summary>
    public bool IsTestAd => LocalAdUnits.TestUnits.Contains(AdUnitId) || LastRequest.TestDevices.Count > 0;

    private protected LocalAdvertisingSdk Sdk { get; }

    /// <summary>Starts a load; one already under way, a show or a destroyed advertisement ignore it.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
        {
            if (stateValue is LocalAdState.Loading or LocalAdState.Showing or LocalAdState.Destroyed)
            {
                return;
            }
            stateValue = LocalAdState.Loading;
            lastRequest = request;
        }
        Sdk.StartLoad(this);
    }

    public bool IsLoaded() => State == LocalAdState.Loaded;

    // On the worker thread, when the load's delay has passed.
    internal void FinishLoad(bool filled)
    {
        lock (gate)
        {
            if (stateValue != LocalAdState.Loading)
            {
                return;
            }
            stateValue = filled ? LocalAdState.Loaded : LocalAdState.Failed;
        }
        if (filled)
        {
            Loaded();
            OnAdLoaded?.Invoke();
        }
        else
        {
            OnAdFailedToLoad?.Invoke(new AdError(AdError.NO_FILL, "no house advertisement to serve"));
        }
        AfterLoad();
    }

    /// <summary>Moves from one state to another; false when it was not in <paramref name="from"/>.</summary>
    private protected bool Move(LocalAdState from, LocalAdState to)
    {
        lock (gate)
        {
            if (stateValue != from)
            {
                return false;
            }
            stateValue = to;
            return true;
        }
    }

    private protected void MarkDestroyed()
    {
        lock (gate)
        {
            stateValue = LocalAdState.Destroyed;
        }
    }

    private protected virtual void Loaded()
    {
    }

    private protected virtual void AfterLoad()
    {
    }
}
