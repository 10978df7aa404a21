/*
 * Plays small seeded sweeps with the playtest bot and checks the reports made from them. A sweep
 * goes from options through PlaytestRunner.Play to PlaytestReport.Build, and the result is held
 * against a second source: the analytics events the runs logged, the merged reports of four
 * slices, or a second play of the same run. The analytics check keeps one event counter per run
 * number, so a death in the report can be traced to the run that logged it. Another test compares
 * the roads cleared at three skill levels.
 */
using System.Collections.Concurrent;
using Corvalune.Design;
using Corvalune.Platform;

namespace Corvalune.Tests.Design;

public class PlaytestTests
{
    // Counts the run's events by name; one per run, so runs on other threads never mix in.
    private sealed class EventCounts : IAnalyticsService
    {
        /// <summary>
        /// Keys compare ordinally, so event names that differ only in case count apart.
        /// </summary>
        public readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);

        /// <summary>
        /// A name that was never logged reads as 0, which lets the sums below ask for roads that
        /// some runs never reached.
        /// </summary>
        public int this[string name] => counts.GetValueOrDefault(name);

        public void LogEvent(string name) => counts.AddOrUpdate(name, 1, (_, n) => n + 1);

        /// <summary>
        /// This overload and the ones after it drop their parameters and count by name alone.
        /// </summary>
        public void LogEvent(string name, string parameterName, string parameterValue) => LogEvent(name);

        public void LogEvent(string name, string parameterName, int parameterValue) => LogEvent(name);

        public void LogEvent(string name, string parameterName, long parameterValue) => LogEvent(name);

        public void LogEvent(string name, string parameterName, double parameterValue) => LogEvent(name);

        public void LogEvent(string name, AnalyticsParameter[] parameters) => LogEvent(name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    public void The_report_agrees_with_the_analytics_of_its_runs(int? road)
    {
        var options = new PlaytestOptions { runs = 6, skill = PlaytestSkill.High, road = road, workers = 1 };
        var analytics = new ConcurrentDictionary<int, EventCounts>();
        // The second argument is asked for the analytics of run n. GetOrAdd hands back the same
        // counter if a run asks twice, and the key is the number later looked up as d.run.
        var played = PlaytestRunner.Play(options, n => analytics.GetOrAdd(n, _ => new EventCounts()));
        var report = PlaytestReport.Build(options, played);

        Assert.Equal(6, report.runsPlayed);
        // With no road given the sweep starts at road 1. The starting road is the first entry, and
        // all six runs attempt it.
        Assert.Equal(road ?? 1, report.roads[0].road);
        Assert.Equal(6, report.roads[0].attempts);
        int diedOrCleared = 0;
        foreach (var r in report.roads)
        {
            Assert.Equal(analytics.Values.Sum(a => a["gameplay_clear_road_" + r.road]), r.clears);
            Assert.Equal(analytics.Values.Sum(a => a["gameplay_die_road_" + r.road]), r.deathCount);
            // Runs reach a road only by clearing the one before it.
            if (r.road > report.startRoad)
            {
                // If four runs clear road 1, road 2 must show four attempts.
                Assert.Equal(report.roads.Single(p => p.road == r.road - 1).clears, r.attempts);
            }
            diedOrCleared += r.clears + r.deathCount;
            foreach (var d in r.deaths)
            {
                // The stage is the row divided by ten with the remainder dropped, so a death at
                // row 37 must have logged one event for stage 3.
                Assert.Equal(1, analytics[d.run]["gameplay_die_road_" + r.road + "_stage_" + (d.row / 10)]);
                Assert.Matches("^(item colour [0-9]|tunnel wall|block)$", d.cause);
                Assert.Equal("replays/run-" + d.run + ".rec", d.replay);
            }
        }
        // A run dies at most once, so six runs give at most six deaths, and a total above six
        // needs at least one clear.
        Assert.True(diedOrCleared > 6, "the high bot clears some roads");
        // A run ends in one of three ways: a death, unfinished on some road, or "finished" after
        // the last one. The three together must account for all six runs.
        Assert.Equal(6, report.roads.Sum(r => r.deathCount + r.unfinished) + played.Count(p => p.end == "finished"));
    }

    [Fact]
    public void Four_slices_merged_give_the_report_of_one_sweep_of_the_same_seeds()
    {
        var whole = new PlaytestOptions { runs = 9, skill = PlaytestSkill.Mid, workers = 1 };
        var one = PlaytestReport.Build(whole, PlaytestRunner.Play(whole));
        var slices = Enumerable.Range(1, 4).Select(k =>
        {
            // Nine runs over four slices leave one over, and the first slice takes it: 3, 2, 2, 2.
            var o = whole with { shardIndex = k, shardCount = 4 };
            // Through the file format, as the merge command reads them.
            return PlaytestReport.FromJson(PlaytestReport.Build(o, PlaytestRunner.Play(o)).ToJson());
        }).ToArray();

        Assert.Equal([3, 2, 2, 2], slices.Select(s => s.runsPlayed));
        // The slices go in backwards, so the merged text can match only if the order they arrive
        // in does not matter.
        Assert.Equal(one.ToJson(), PlaytestReport.Merge(slices.Reverse().ToArray()).ToJson());
        // A merge with a slice missing is allowed, but its report says it is partial.
        Assert.Equal("partial", PlaytestReport.Merge(slices[..3]).shard);

        // Three merges are refused: the same slice twice, slices of different skills, and a whole
        // sweep with a slice of one.
        Assert.Throws<InvalidDataException>(() => PlaytestReport.Merge([slices[0], slices[1], slices[0]]));
        Assert.Throws<InvalidDataException>(() => PlaytestReport.Merge([slices[0], slices[1] with { skill = "low" }]));
        Assert.Throws<InvalidDataException>(() => PlaytestReport.Merge([one, slices[1]]));
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_high_skill_bot_clears_more_roads_than_a_low_one()
    {
        // Clears are summed over the roads, so one run that clears three roads adds 3.
        int Clears(PlaytestSkill skill)
        {
            var o = new PlaytestOptions { runs = 12, skill = skill, workers = 1 };
            return PlaytestReport.Build(o, PlaytestRunner.Play(o)).roads.Sum(r => r.clears);
        }

        int low = Clears(PlaytestSkill.Low), mid = Clears(PlaytestSkill.Mid), high = Clears(PlaytestSkill.High);
        Assert.True(low < mid && mid < high, $"clears: low {low}, mid {mid}, high {high}");
    }

    [Fact]
    public void A_run_plays_the_same_every_time_and_its_replay_file_names_what_it_played()
    {
        var options = new PlaytestOptions { runs = 3, skill = PlaytestSkill.Low, document = "{}"u8.ToArray() };
        var a = PlaytestRunner.PlayOne(options, 2);
        var b = PlaytestRunner.PlayOne(options, 2);
        Assert.Equal(a.attempts, b.attempts);
        Assert.Equal((a.score, a.end), (b.score, b.end));

        var json = System.Text.Json.Nodes.JsonNode.Parse(PlaytestReplay.ToJson(options, a))!;
        // The seed in the replay is the run number passed to PlayOne, and the road is 1 because
        // the options name none.
        Assert.Equal((2, "low", 1), ((int)json["seed"]!, (string)json["skill"]!, (int)json["road"]!));
        Assert.Equal(PlaytestReport.DocumentId("{}"u8.ToArray()), (string)json["document"]!);
        Assert.Equal(64, ((string)json["document"]!).Length);
        // The bot's settings must come back from the replay text equal to those of the skill it
        // was played with.
        Assert.Equal(PlaytestSkills.Settings(PlaytestSkill.Low), PlaytestReplay.Settings(json.ToJsonString()));
    }
}
