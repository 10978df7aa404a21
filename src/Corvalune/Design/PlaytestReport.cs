using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvalune.Design;

/// <summary>A death in a report: the row and the killing cell, and the file that plays its run again.</summary>
public sealed record PlaytestDeath
{
    public int row { get; init; }

    public string cause { get; init; } = "";

    /// <summary>The run's replay file, relative to the report's folder.</summary>
    public string replay { get; init; } = "";

    public int run { get; init; }
}

/// <summary>One road of a report.</summary>
public sealed record PlaytestRoadReport
{
    public int road { get; init; }

    /// <summary>Runs that reached the road.</summary>
    public int attempts { get; init; }

    public int clears { get; init; }

    /// <summary>Runs that reached the road and died on it.</summary>
    public int deathCount => deaths.Count;

    /// <summary>Runs that were still on the road when their time was up.</summary>
    public int unfinished => attempts - clears - deaths.Count;

    public double clearRate => attempts == 0 ? 0 : Math.Round(clears / (double)attempts, 4);

    /// <summary>The sum of the scores runs had when they left the road (cleared or died).</summary>
    public long scoreTotal { get; init; }

    public double meanScore => attempts == 0 ? 0 : Math.Round(scoreTotal / (double)attempts, 2);

    public int bestScore { get; init; }

    public IReadOnlyList<PlaytestDeath> deaths { get; init; } = [];
}

/// <summary>
/// The report of a playtest (or of several slices of one, merged): per road, the attempts,
/// clears and deaths of the runs. The same runs give the same report however they were sliced.
/// </summary>
public sealed record PlaytestReport
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The runs of the whole sweep.</summary>
    public int runs { get; init; }

    public string skill { get; init; } = "";

    /// <summary>The road the runs start at.</summary>
    public int startRoad { get; init; } = 1;

    /// <summary>SHA-256 of the document played, hex; "built-in" for the built-in values.</summary>
    public string document { get; init; } = "built-in";

    /// <summary>Runs this report holds; equals <see cref="runs"/> once every slice is in.</summary>
    public int runsPlayed { get; init; }

    /// <summary>The slice, "K/N", of a report that is one; null for a whole sweep.</summary>
    public string? shard { get; init; }

    /// <summary>The mean final score of the runs.</summary>
    public double meanScore => runsPlayed == 0 ? 0 : Math.Round(scoreTotal / (double)runsPlayed, 2);

    public long scoreTotal { get; init; }

    public int bestScore { get; init; }

    public IReadOnlyList<PlaytestRoadReport> roads { get; init; } = [];

    /// <summary>The document's name in reports and replays.</summary>
    public static string DocumentId(byte[]? document) =>
        document is null ? "built-in" : Convert.ToHexStringLower(SHA256.HashData(document));

    /// <summary>The replay file of a run, relative to the report's folder.</summary>
    public static string ReplayPath(int run) => "replays/run-" + run + ".rec";

    /// <summary>The file of what played run <paramref name="run"/>: its seed, skill, road and document.</summary>
    public static string RunInfoPath(int run) => "replays/run-" + run + ".json";

    /// <summary>The report of the runs a playtest played.</summary>
    public static PlaytestReport Build(PlaytestOptions options, IReadOnlyList<PlaytestRun> played)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(played);
        var roads = new SortedDictionary<int, (int attempts, int clears, long score, int best, List<PlaytestDeath> deaths)>();
        foreach (var run in played)
        {
            foreach (var a in run.attempts)
            {
                var r = roads.TryGetValue(a.road, out var known) ? known : (attempts: 0, clears: 0, score: 0L, best: 0, deaths: new List<PlaytestDeath>());
                r.attempts++;
                r.clears += a.cleared ? 1 : 0;
                r.score += a.score;
                r.best = Math.Max(r.best, a.score);
                if (!a.cleared && a.row is { } row)
                {
                    r.deaths.Add(new PlaytestDeath { row = row, cause = a.cause ?? "", replay = ReplayPath(run.run), run = run.run });
                }
                roads[a.road] = r;
            }
        }
        return new PlaytestReport
        {
            runs = options.runs,
            skill = PlaytestSkills.Name(options.skill),
            startRoad = options.road ?? 1,
            document = DocumentId(options.document),
            runsPlayed = played.Count,
            shard = options.shardCount > 1 ? options.shardIndex + "/" + options.shardCount : null,
            scoreTotal = played.Sum(r => (long)r.score),
            bestScore = played.Count == 0 ? 0 : played.Max(r => r.score),
            roads = roads.Select(kv => new PlaytestRoadReport
            {
                road = kv.Key,
                attempts = kv.Value.attempts,
                clears = kv.Value.clears,
                scoreTotal = kv.Value.score,
                bestScore = kv.Value.best,
                deaths = [.. kv.Value.deaths.OrderBy(d => d.run)],
            }).ToArray(),
        };
    }

    /// <summary>
    /// Joins the reports of slices of one sweep. Refused (with the reason) when they are of
    /// different sweeps or hold the same run twice.
    /// </summary>
    public static PlaytestReport Merge(IReadOnlyList<PlaytestReport> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0)
        {
            throw new ArgumentException("no reports to merge");
        }
        var first = parts[0];
        foreach (var p in parts)
        {
            if (p.runs != first.runs || p.skill != first.skill || p.startRoad != first.startRoad || p.document != first.document)
            {
                throw new InvalidDataException("the reports are of different sweeps (runs, skill, road or document differ)");
            }
        }
        var shards = parts.Select(p => p.shard).Where(s => s is not null).ToArray();
        if (shards.Distinct().Count() != shards.Length)
        {
            throw new InvalidDataException("the same slice is given twice");
        }
        int played = parts.Sum(p => p.runsPlayed);
        if (played > first.runs)
        {
            throw new InvalidDataException($"the reports hold {played} runs of a sweep of {first.runs}");
        }
        var roads = parts.SelectMany(p => p.roads).GroupBy(r => r.road).OrderBy(g => g.Key).Select(g => new PlaytestRoadReport
        {
            road = g.Key,
            attempts = g.Sum(r => r.attempts),
            clears = g.Sum(r => r.clears),
            scoreTotal = g.Sum(r => r.scoreTotal),
            bestScore = g.Max(r => r.bestScore),
            deaths = [.. g.SelectMany(r => r.deaths).OrderBy(d => d.run)],
        }).ToArray();
        return first with
        {
            runsPlayed = played,
            shard = played == first.runs ? null : "partial",
            scoreTotal = parts.Sum(p => p.scoreTotal),
            bestScore = parts.Max(p => p.bestScore),
            roads = roads,
        };
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a report written by <see cref="ToJson"/>.</summary>
    public static PlaytestReport FromJson(string json) =>
        JsonSerializer.Deserialize<PlaytestReport>(json, Json) ?? throw new InvalidDataException("the report is empty");
}
