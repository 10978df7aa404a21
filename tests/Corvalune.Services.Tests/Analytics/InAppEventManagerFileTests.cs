/*
 * Runs the game's event calls through a real analytics backend and compares the event file with
 * the exact lines expected. The backend writes into a temporary folder under a fixed clock, and
 * its services are bound to a world whose two manager components get one frame before anything is
 * logged. Each InAppEventManager.Log overload is then used once, the backend is disposed so the
 * file is complete, and the file and the captured log are checked for the configured key and id.
 */
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.Analytics;
using Corvalune.Session;

namespace Corvalune.Services.Tests.Analytics;

// The game's fan-out on the real services, as the executable wires them.
public sealed class InAppEventManagerFileTests
{
    [Fact]
    public void The_five_forms_become_lines_of_the_event_file_without_the_settings_in_them()
    {
        using var log = new LogCapture();
        using var folder = new TempFolder();
        // The clock is two hours ahead of UTC, so 05:06:07.089 here must appear in the file as
        // 03:06:07.089Z.
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2)));
        var backend = AnalyticsBackend.Open(folder.Path, clock, Config.SOCIAL_APP_ID);
        var world = new World(1);
        world.MakeCurrent();
        GameServices.Bind(world, TestServices.Create(analytics: backend.Analytics, attribution: backend.Attribution, social: backend.SocialSdk));
        new SceneObject("AttributionManager", world).AddComponent<AttributionManager>();
        new SceneObject("SocialSdkManager", world).AddComponent<SocialSdkManager>();
        world.Step(1f / 60f);

        InAppEventManager.Log("gameplay_pause");
        InAppEventManager.Log("ad_reward_impression", "ad_name", "key " + Config.ATTRIBUTION_DEV_KEY);
        InAppEventManager.Log("coins", "amount", 100);
        InAppEventManager.Log("speed", "value", 0.5);
        InAppEventManager.Log("app_update_complete", new[] { "curr_app_ver", "prev_app_ver" }, new[] { "1.1.0", Config.SOCIAL_APP_ID });
        // Must come before the file is read, since events are queued and Dispose is what waits for
        // them to be written.
        backend.Dispose();

        const string time = "\"time\":\"2025-03-04T03:06:07.089Z\"";
        // Forms with no parameter or with text go to both services, analytics first, while the two
        // numeric forms go to analytics alone: three calls give two lines and two give one, eight
        // in all.
        Assert.Equal(
            new[]
            {
                "{" + time + ",\"service\":\"analytics\",\"name\":\"gameplay_pause\",\"params\":{}}",
                "{" + time + ",\"service\":\"attribution\",\"name\":\"gameplay_pause\",\"params\":{}}",
                "{" + time + ",\"service\":\"analytics\",\"name\":\"ad_reward_impression\",\"params\":{\"ad_name\":\"key [redacted]\"}}",
                "{" + time + ",\"service\":\"attribution\",\"name\":\"ad_reward_impression\",\"params\":{\"ad_name\":\"key [redacted]\"}}",
                "{" + time + ",\"service\":\"analytics\",\"name\":\"coins\",\"params\":{\"amount\":100}}",
                "{" + time + ",\"service\":\"analytics\",\"name\":\"speed\",\"params\":{\"value\":0.5}}",
                "{" + time + ",\"service\":\"analytics\",\"name\":\"app_update_complete\",\"params\":{\"curr_app_ver\":\"1.1.0\",\"prev_app_ver\":\"[redacted]\"}}",
                "{" + time + ",\"service\":\"attribution\",\"name\":\"app_update_complete\",\"params\":{\"curr_app_ver\":\"1.1.0\",\"prev_app_ver\":\"[redacted]\"}}",
            },
            EventFile.Lines(folder.File(JsonLinesEventSink.FileName)));
        Assert.True(backend.Attribution.IsInitialized);
        // The test never calls ActivateApp itself, so the single activation comes from the game
        // code it ran.
        Assert.Equal(1, backend.SocialSdk.ActivationCount);
        string logText = string.Join("\n", log.Lines.Select(l => l.Message));
        Assert.DoesNotContain(Config.ATTRIBUTION_DEV_KEY, logText);
        Assert.DoesNotContain(Config.SOCIAL_APP_ID, logText);
    }
}
