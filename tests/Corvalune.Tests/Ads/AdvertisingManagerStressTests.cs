/*
 * Runs the manager's frame loop while four threads play the SDK, to prove that no reward or close
 * is lost, doubled or delivered off the main thread. The main thread steps frames and shows
 * whatever is ready, and passes each shown advertisement to the workers through a blocking queue.
 * The workers answer loads and play the queued shows, whose reports return through the manager on
 * later frames. Each rewarded show has its own number, used as its reward type, so the totals at
 * the end can be matched show by show.
 */
using System.Collections.Concurrent;

namespace Corvalune.Tests.Ads;

public class AdvertisingManagerStressTests
{
    private const int Workers = 4;
    private const int TargetShows = 300;

    [Fact]
    public void Events_from_several_threads_during_the_main_loop_pay_every_reward_exactly_once()
    {
        using var rig = new AdRig(AdRemote.EnableAll);
        int mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;
        var earnedBy = new Dictionary<string, int>();
        var closedBy = new Dictionary<string, int>();
        // Counts by reward type, which is unique to one show, so a reward paid twice appears as a
        // count of 2.
        rig.manager.userEarnedRewardCallback = (_, type, _) => Count(earnedBy, type);
        rig.manager.userClosedAdCallback = adName => Count(closedBy, adName);

        // TryAdd succeeds for one worker only, so two workers that see the same loading
        // advertisement cannot both answer it.
        var answered = new ConcurrentDictionary<ScriptedAd, bool>();
        var shown = new BlockingCollection<(ScriptedAd ad, int show)>();
        // Background threads do not keep the process alive if an assertion ends the test before
        // they are joined.
        var threads = Enumerable.Range(0, Workers).Select(w => new Thread(() => Sdk(w)) { IsBackground = true }).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        // The main loop: frames, and shows whenever a placement has an advertisement ready.
        var random = new Random(5);
        var expectedEarned = new HashSet<string>();
        var rewardedShows = new Dictionary<string, int>();
        int shows = 0;
        // The frame limit ends the run if shows stop coming; the shortfall is then reported by the
        // first assertion.
        for (int frame = 0; shows < TargetShows && frame < 200_000; frame++)
        {
            rig.Step();
            foreach (string name in AdRemote.Rewarded)
            {
                // Read before the show request, because a request that comes too early adds a
                // newer advertisement to the end of the list.
                var slot = rig.Rewarded(name);
                bool loaded = rig.manager.didLoadRewardedAd(name);
                // Now and then the player asks before the load, which replaces the advertisement.
                if ((loaded || random.Next(50) == 0) && rig.manager.showRewardedAd(name))
                {
                    shows++;
                    rewardedShows[name] = rewardedShows.GetValueOrDefault(name) + 1;
                    // Every third show closes without a reward: shows 1 and 2 earn, 3 does not, so
                    // 300 shows give 200 rewards and 100 exits. The worker applies the same rule
                    // to the number it receives, and the two must stay in step.
                    if (shows % 3 != 0)
                    {
                        expectedEarned.Add(RewardType(shows));
                    }
                    shown.Add((slot, shows), TestContext.Current.CancellationToken);
                }
            }
            foreach (string name in AdRemote.Interstitials)
            {
                var slot = rig.sdk.InterstitialsFor(AdRemote.UnitOf(name)) is { Count: > 0 } all ? all[^1] : null;
                if (slot is not null && rig.manager.showInterstitialAd(name))
                {
                    // Interstitials have no reward, so their number is 0 and the worker does not
                    // read it.
                    shown.Add((slot, 0), TestContext.Current.CancellationToken);
                }
            }
        }
        // Lets IsCompleted become true once the queue is empty. Without it the workers would loop
        // on and the joins below would never return.
        shown.CompleteAdding();
        foreach (var t in threads)
        {
            t.Join();
        }
        // What the workers reported last reaches the main thread on the next frames.
        for (int i = 0; i < 5; i++)
        {
            rig.Step();
        }

        Assert.True(shows >= TargetShows, $"only {shows} shows");
        Assert.Equal(0, offMain);
        Assert.Equal(expectedEarned.Order(), earnedBy.Keys.Order());
        Assert.All(earnedBy.Values, n => Assert.Equal(1, n));
        // Closes are compared per placement, so one reported under the wrong name fails even when
        // the total is right.
        Assert.Equal(rewardedShows.OrderBy(p => p.Key), closedBy.OrderBy(p => p.Key));
        var events = rig.events;
        Assert.Equal(expectedEarned.Count, events.Count(e => e == "ad_reward_on_earned_reward"));
        Assert.Equal(expectedEarned.Count, events.Count(e => e == "ad_reward_claimed"));
        Assert.Equal(shows - expectedEarned.Count, events.Count(e => e == "ad_reward_exit"));
        Assert.Equal(shows, events.Count(e => e == "ad_reward_on_closed"));
        // Every placement went on loading after its shows.
        Assert.All(AdRemote.Rewarded, name => Assert.NotNull(rig.Rewarded(name)));

        void Count(Dictionary<string, int> counts, string key)
        {
            // The dictionaries are not made for use by several threads, so a call off the main
            // thread is itself an error. It is counted atomically and asserted to be 0 at the end.
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                Interlocked.Increment(ref offMain);
            }
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // One SDK worker: answers loads (some fail) and plays the shown advertisements it takes.
        void Sdk(int worker)
        {
            var dice = new Random(100 + worker);
            while (!shown.IsCompleted)
            {
                foreach (var ad in rig.sdk.Ads)
                {
                    if (ad.IsLoading && answered.TryAdd(ad, true))
                    {
                        // About one load in ten fails, which mixes retries into the run.
                        if (dice.Next(10) == 0)
                        {
                            ad.FailLoad();
                        }
                        else
                        {
                            ad.CompleteLoad();
                        }
                    }
                }
                // Waits at most a millisecond, so a worker without a show to play soon returns to
                // answering loads.
                if (shown.TryTake(out var item, 1))
                {
                    switch (item.ad)
                    {
                        case ScriptedRewardedAd rewarded:
                            rewarded.Play(earn: item.show % 3 != 0, RewardType(item.show), 1);
                            break;
                        case ScriptedInterstitialAd interstitial:
                            interstitial.Open();
                            interstitial.Close();
                            break;
                    }
                }
            }
        }
    }

    private static string RewardType(int show) => "show-" + show;
}
