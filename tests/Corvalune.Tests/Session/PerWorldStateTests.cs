/*
 * Checks that settings and hooks written as static members are held per World and found through
 * the world that is current on the calling thread. The tests use bare worlds without loading the
 * main scene: one switches between two worlds on a single thread, one reads with no world at all,
 * and one runs two worlds side by side. MakeCurrent has to come before any write, and on each
 * thread that uses a world.
 */
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Session;

public sealed class PerWorldStateTests
{
    [Fact]
    public void Class_level_state_and_hooks_belong_to_the_world_they_were_set_in()
    {
        var first = new World();
        var second = new World();
        // Kept in a variable so that the last assertion can compare the very same delegate.
        Action toggle = () => { };
        first.MakeCurrent();
        GameManager.initPlanet = 4;
        GameManager.IS_RETRY = true;
        Config.APP_VERSION = "9.9.9";
        BootManager.hostAppVersion = "9.9.9";
        UIManager.openUrl = _ => { };
        DeviceShakeController.debugPanelToggle = toggle;

        second.MakeCurrent();
        // The second world must show its own starting values, not those just written in the first.
        Assert.Equal((0, false, "", null), (GameManager.initPlanet, GameManager.IS_RETRY, Config.APP_VERSION, BootManager.hostAppVersion));
        Assert.Null(UIManager.openUrl);
        Assert.Null(DeviceShakeController.debugPanelToggle);

        first.MakeCurrent();
        Assert.Equal((4, true, "9.9.9"), (GameManager.initPlanet, GameManager.IS_RETRY, Config.APP_VERSION));
        Assert.Same(toggle, DeviceShakeController.debugPanelToggle);
    }

    [Fact]
    public void Without_a_world_the_shipped_values_are_read_and_nothing_can_be_set()
    {
        // A thread of its own: a pooled one may still hold another test's world.
        (bool, int, string, string) read = default;
        Exception? written = null;
        var thread = new Thread(() =>
        {
            read = (GameManager.IS_PRODUCTION, GameManager.initLevel, Config.PACKAGE_NAME, RemoteConfigDefaults.STORE_PAGE_URL);
            // Record.Exception carries the failure back to the test thread; left unhandled on this
            // thread, it would end the test process.
            written = Record.Exception(() => GameManager.initPlanet = 2);
        });
        thread.Start();
        thread.Join();
        Assert.Equal((true, 1, "com.tavik.corvalune", "https://play.google.com/store/apps/details?id=com.tavik.corvalune"), read);
        Assert.IsType<InvalidOperationException>(written);
    }

    [Fact]
    public void Worlds_stepped_on_two_threads_each_get_their_own_manager()
    {
        var worlds = Enumerable.Range(0, 2).Select(i =>
        {
            var world = new World();
            new SceneObject("ToastManager", world).AddComponent<ToastManager>();
            return world;
        }).ToArray();
        int wrong = 0;
        // Holds both threads until each has made its world current, so that the two loops overlap.
        using var start = new Barrier(2);
        var threads = worlds.Select(world => new Thread(() =>
        {
            world.MakeCurrent();
            start.SignalAndWait();
            for (int n = 0; n < 200_000; n++)
            {
                // A missing instance counts as wrong too, since the null-conditional gives null,
                // which is not the world.
                if (!ReferenceEquals(ToastManager.instance?.world, world))
                {
                    // Both threads add to the same captured counter, so a plain increment could
                    // lose counts.
                    Interlocked.Increment(ref wrong);
                }
            }
        })).ToArray();
        Array.ForEach(threads, t => t.Start());
        Array.ForEach(threads, t => t.Join());
        Assert.Equal(0, wrong);
    }
}
