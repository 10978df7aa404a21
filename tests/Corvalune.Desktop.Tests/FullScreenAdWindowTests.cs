using System.Text;
using System.Text.Json.Nodes;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests;

// The local network's full-screen advertisements in the real window: the game beneath
// hears no key or click, and its time stands still until the advertisement closes.
public class FullScreenAdWindowTests
{
    private static readonly Dictionary<string, string> FullFill = new() { ["CORVALUNE_AD_FILL_RATE"] = "1" };

    [Fact]
    [Trait("Category", "Long")]
    public void Keys_and_clicks_under_the_lobby_interstitial_reach_nothing_and_work_again_once_it_closes()
    {
        using var temp = new TempFolder();
        string remote = WriteRemote(temp, lobbyIdleSeconds: 4, track: null);
        using var window = PlayerWindow.Start(temp.Path, FullFill, "--remote-config", remote);

        var before = window.WaitForEvent("ad_interstitial_impression", 60);
        // The start button, the settings corner, the shop counters and the middle of the road first:
        // the advertisement closes itself after 5 s, and what lands after it may act.
        foreach (var (x, y) in new[] { (270, 742), (270, 860), (60, 40), (480, 40), (270, 480) })
        {
            window.Click(x, y);
        }
        // Every key the overlay or the host answers: start, the dev keys, steering, the debug panel.
        foreach (var key in new[] { "Return", "space", "Left", "Right", "Up", "Down", "d", "w", "F12" })
        {
            window.Key(key);
        }
        // Esc is the advertisement's own X: it closes the advertisement and reaches nothing under it.
        window.Key("Escape");
        var after = window.WaitForEvent("ad_interstitial_on_closed", 30);

        var underAd = after.Skip(before.Count).TakeWhile(e => e != "ad_interstitial_on_closed").ToList();
        Assert.DoesNotContain(underAd, e => !e.StartsWith("ad_", StringComparison.Ordinal));

        // The same keys reach the game again: Enter starts the run.
        Thread.Sleep(500);
        window.Key("Return");
        window.WaitForEvent("theme_galaxy", 20);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_retried_run_under_the_retry_interstitial_starts_only_once_it_closes()
    {
        using var temp = new TempFolder();
        string remote = WriteRemote(temp, lobbyIdleSeconds: 600, track: DeadlyTrack());
        using var window = PlayerWindow.Start(temp.Path, FullFill, "--autoplay", "--remote-config", remote);

        // Two short runs, then the second retry shows the interstitial and loads the next run under it.
        const string placement = "corvalune_interstitial_2nd_die";
        var shown = window.WaitForEvent("ad_interstitial_impression_" + placement, 90);
        int runsBefore = shown.Count(e => e == "theme_galaxy");
        var closed = window.WaitForEvent("ad_interstitial_on_closed_" + placement, 30);
        var underAd = closed.Skip(shown.Count).TakeWhile(e => e != "ad_interstitial_on_closed").ToList();

        Assert.Equal(2, runsBefore);
        Assert.DoesNotContain(underAd, e => !e.StartsWith("ad_", StringComparison.Ordinal));
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (window.Events().Count(e => e == "theme_galaxy") < 3 && DateTime.UtcNow < limit)
        {
            Thread.Sleep(100);
        }
        Assert.Equal(3, window.Events().Count(e => e == "theme_galaxy"));
    }

    private static string WriteRemote(TempFolder temp, int lobbyIdleSeconds, string? track)
    {
        var doc = new JsonObject
        {
            ["banner_ad_enable"] = false,
            ["interstitial_ad_enable"] = true,
            ["rewarded_ad_enable"] = false,
            ["lobby_idle_time"] = lobbyIdleSeconds,
            ["interstitial_ad_data"] = new JsonObject
            {
                ["data"] = new JsonArray(
                    new JsonObject { ["name"] = "corvalune_interstitial_lobby_idle_30s", ["android"] = "house-interstitial-lobby-idle" },
                    new JsonObject { ["name"] = "corvalune_interstitial_2nd_die", ["android"] = "house-interstitial-2nd-die" }),
            },
        };
        if (track is not null)
        {
            doc["road_track_data"] = new JsonObject
            {
                ["name"] = "road_track",
                ["data"] = new JsonArray(new JsonObject { ["track"] = 1, ["data"] = track }),
            };
        }
        string path = temp.File("remote.json");
        File.WriteAllText(path, doc.ToJsonString());
        return path;
    }

    // Rows that each lack one colour, so an avatar of any colour dies within four rows of the start.
    private static string DeadlyTrack()
    {
        string[] rows = { "Item-2,Item-3,Item-4,Item-2", "Item-1,Item-3,Item-4,Item-1", "Item-1,Item-2,Item-4,Item-1", "Item-1,Item-2,Item-3,Item-1" };
        var text = new StringBuilder("Path,P0,P1,P2,P3\n,Finish,,,");
        for (int i = 40; i >= 1; i--)
        {
            text.Append('\n').Append(i).Append(',');
            text.Append(i <= 12 && i % 3 == 0 ? rows[(12 - i) / 3] : ",,,");
        }
        text.Append("\n0,,,Start,");
        return text.ToString();
    }
}
