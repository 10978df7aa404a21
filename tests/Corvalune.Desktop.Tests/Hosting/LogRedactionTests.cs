/*
 * Checks that Launcher.RedactSecrets replaces the configured key and id with a fixed mark, also on
 * a thread other than the one that set them.
 */
using Corvalune.Desktop.Hosting;
using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Desktop.Tests.Hosting;

public class LogRedactionTests
{
    [Fact]
    public void The_attribution_key_and_social_id_never_reach_the_log()
    {
        string line = Launcher.RedactSecrets($"init key={Config.ATTRIBUTION_DEV_KEY} id {Config.SOCIAL_APP_ID} done");
        Assert.DoesNotContain(Config.ATTRIBUTION_DEV_KEY, line);
        Assert.DoesNotContain(Config.SOCIAL_APP_ID, line);
        Assert.Equal("init key=[redacted] id [redacted] done", line);
        // A line without a secret comes back unchanged.
        Assert.Equal("plain line", Launcher.RedactSecrets("plain line"));
    }

    [Fact]
    public async Task A_key_the_host_set_in_its_world_is_masked_in_lines_from_threads_without_a_world()
    {
        var world = new World();
        world.MakeCurrent();
        Config.ATTRIBUTION_DEV_KEY = "HostSetKey-4711";
        // The key was set while this world was current, so the world is passed along for the pool
        // thread to find it.
        string line = await Task.Run(() => Launcher.RedactSecrets("init key=HostSetKey-4711", world));
        Assert.Equal("init key=[redacted]", line);
    }
}
