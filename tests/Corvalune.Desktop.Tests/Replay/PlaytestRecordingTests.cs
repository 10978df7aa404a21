/*
 * Runs the playtest command in process, then replays each death it reports with the real
 * executable. Two sources must agree with the replay's analytics: the death's road and row in
 * report.json, and the events of the same run played again through PlaytestRunner.
 */
using System.Text.Json.Nodes;
using Corvalune.Design;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests.Replay;

public class PlaytestRecordingTests
{
    // Each death's recording, played by the real executable into a new folder, dies where the
    // report says (on the same road, at the same stage, once), after the same game events as
    // the playtest's run: the roads it started and cleared, counted from its own first road.
    [Theory]
    [InlineData(1, "low")]
    [InlineData(3, "high")]
    public void A_playtest_death_replays_to_the_same_death(int road, string skill)
    {
        using var temp = new TempFolder();
        string outDir = temp.File("pt");
        var output = new StringWriter();
        var error = new StringWriter();
        // The callback that would start the game throws, so the playtest has to do its work
        // without it.
        var cli = new DesktopCommandLine(_ => throw new InvalidOperationException("the game must not start"), output, error);
        Assert.Equal(0, cli.Invoke(["playtest", "--runs", "3", "--skill", skill, "--road", road.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", outDir], error));

        var report = JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, "report.json")))!;
        var deaths = report["roads"]!.AsArray()
            .SelectMany(r => r!["deaths"]!.AsArray().Select(d => (road: (int)r["road"]!, row: (int)d!["row"]!, run: (int)d["run"]!, replay: (string)d["replay"]!)))
            .ToArray();
        // An empty list would skip the loop below and pass without replaying anything.
        Assert.NotEmpty(deaths);
        foreach (var d in deaths)
        {
            Assert.EndsWith(".rec", d.replay, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(outDir, "replays", $"run-{d.run}.json")));
            // A folder per run keeps each replay's analytics apart and starts it without earlier
            // progress.
            string dataDir = temp.File("replay-" + d.run);
            var played = Executable.Run(false, "--replay", Path.Combine(outDir, d.replay), "--headless", "--data-dir", dataDir);
            Assert.True(played.exitCode == 0, played.stderr);

            var replayed = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
                .Select(l => JsonNode.Parse(l)!)
                .Where(e => (string)e["service"]! == "analytics")
                .Select(e => (string)e["name"]!)
                .Where(n => n.StartsWith("gameplay_", StringComparison.Ordinal))
                .ToArray();
            // Comparing the whole filtered list also fixes the order and rules out a second death.
            // Stages are ten rows long: a death at row 37 must log stage 3.
            Assert.Equal([$"gameplay_die_road_{d.road}", $"gameplay_die_road_{d.road}_stage_{d.row / 10}"], replayed.Where(n => n.StartsWith("gameplay_die_road_", StringComparison.Ordinal)));

            var events = new RecordingAnalytics();
            Assert.True(PlaytestSkills.TryParse(skill, out var level));
            // Runs, skill and road must repeat the command line above, or this run would not be
            // the one that was recorded.
            PlaytestRunner.PlayOne(new PlaytestOptions { runs = 3, skill = level, road = road }, d.run, events);
            Assert.Equal(events.Names.Where(n => n.StartsWith("gameplay_", StringComparison.Ordinal)), replayed);
        }
    }
}
