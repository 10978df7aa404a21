/*
 * Checks how Assets runs registered factories: once per path, with other paths free to load
 * meanwhile, and with a failure remembered as null. The first test holds a factory open with two
 * events, entered and release, so the order of the threads is certain, not left to timing.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class AssetsTests
{
    [Fact]
    public async Task An_asset_made_on_a_worker_holds_up_only_loads_of_itself()
    {
        var assets = new Assets();
        using var release = new ManualResetEventSlim();
        using var entered = new ManualResetEventSlim();
        int built = 0;
        assets.Register("Slow", () =>
        {
            Interlocked.Increment(ref built);
            entered.Set();
            // Bounded, so a failing test cannot leave the worker blocked for good.
            release.Wait(TimeSpan.FromSeconds(10));
            return new object();
        });
        assets.Register("Quick", () => "quick");

        var worker = Task.Run(() => assets.Load<object>("Slow"), TestContext.Current.CancellationToken);
        var second = Task.Run(() => assets.Load<object>("Slow"), TestContext.Current.CancellationToken);
        // From here on the factory is known to be running, which the loads below rely on.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));

        // While the worker is in the slow factory, another path loads at once.
        var quick = Task.Run(() => assets.Load<string>("Quick"), TestContext.Current.CancellationToken);
        // The 2 second limit is shorter than the factory's own 10 second wait, so one lock around
        // all loads would time out here.
        Assert.Equal("quick", await quick.WaitAsync(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken));
        Assert.Null(assets.Load<object>("Missing"));

        release.Set();
        var made = await worker.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Same(made, await second.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.Same(made, assets.Load<object>("Slow"));
        // Both workers asked for the path, but one build served them both.
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_factory_that_throws_loads_as_null_and_is_not_run_again()
    {
        var assets = new Assets();
        int runs = 0;
        assets.Register<object>("Broken", () =>
        {
            runs++;
            throw new InvalidOperationException("no");
        });

        Assert.Null(assets.Load<object>("Broken"));
        Assert.Null(assets.Load<object>("Broken"));
        Assert.Equal(1, runs);
    }
}
