/*
 * Collects advertising events raised on other threads so that a test can wait for them and check
 * their order. The Attach overloads subscribe handlers that pass a short name to Add, which stores
 * it with the raising thread's id and wakes WaitFor. The list is guarded by one lock, and readers
 * get array copies. Several advertisements may share a recorder, but the names don't tell them
 * apart.
 */
using Corvalune.Platform;

namespace Corvalune.Services.Tests.Ads;

/// <summary>Everything advertisements report, with the thread each report came on; waits for reports to arrive.</summary>
internal sealed class AdEventRecorder
{
    /// <summary>
    /// Guards seen, and is also the monitor on which WaitFor sleeps and Add signals.
    /// </summary>
    private readonly object gate = new();
    private readonly List<(string name, int thread)> seen = new();

    public IReadOnlyList<string> Names
    {
        get
        {
            lock (gate)
            {
                // ToArray runs the query inside the lock; a lazy query would walk the list later,
                // while Add may be changing it.
                return seen.Select(e => e.name).ToArray();
            }
        }
    }

    public IReadOnlyList<int> Threads
    {
        get
        {
            lock (gate)
            {
                return seen.Select(e => e.thread).Distinct().ToArray();
            }
        }
    }

    public void Attach(IBannerView banner)
    {
        banner.OnAdLoaded += () => Add("loaded");
        banner.OnAdFailedToLoad += _ => Add("failed");
        banner.OnAdOpening += () => Add("opening");
        banner.OnAdClosed += () => Add("closed");
        banner.OnAdLeavingApplication += () => Add("leaving");
    }

    public void Attach(IInterstitialAd ad)
    {
        ad.OnAdLoaded += () => Add("loaded");
        ad.OnAdFailedToLoad += _ => Add("failed");
        ad.OnAdOpening += () => Add("opening");
        ad.OnAdClosed += () => Add("closed");
        ad.OnAdLeavingApplication += () => Add("leaving");
    }

    public void Attach(IRewardedAd ad)
    {
        ad.OnAdLoaded += () => Add("loaded");
        ad.OnAdFailedToLoad += _ => Add("failed");
        ad.OnAdOpening += () => Add("opening");
        ad.OnAdFailedToShow += _ => Add("show failed");
        ad.OnUserEarnedReward += r => Add($"earned {r.Type} {r.Amount}");
        ad.OnAdClosed += () => Add("closed");
    }

    /// <summary>Waits until <paramref name="count"/> reports have arrived; false after a generous limit.</summary>
    public bool WaitFor(int count)
    {
        // The deadline is fixed once, so reports that trickle in cannot keep extending the wait.
        var limit = DateTime.UtcNow.AddSeconds(20);
        lock (gate)
        {
            // Counts reports since the recorder was made, not since the last call: after
            // WaitFor(1), three more need WaitFor(4). The loop checks again after waking, as one
            // pulse may not be enough.
            while (seen.Count < count)
            {
                var left = limit - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                // Wait gives up the lock while it sleeps; otherwise Add could never get in.
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Add(string name)
    {
        lock (gate)
        {
            // Handlers run on the thread that raises the event, so this id is the reporter's.
            seen.Add((name, Environment.CurrentManagedThreadId));
            Monitor.PulseAll(gate);
        }
    }
}
