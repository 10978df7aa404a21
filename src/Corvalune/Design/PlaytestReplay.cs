using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Autoplay;

namespace Corvalune.Design;

/// <summary>
/// What plays a playtest run again: its seed, the bot's skill and settings, the road it began
/// at and the document it played. A fresh world on these plays the same run.
/// </summary>
public static class PlaytestReplay
{
    /// <summary>Names the shape of the file.</summary>
    public const string Format = "corvalune-playtest-run/1";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The replay file of <paramref name="run"/>.</summary>
    public static string ToJson(PlaytestOptions options, PlaytestRun run)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(run);
        var last = run.attempts.Count > 0 ? run.attempts[^1] : null;
        var o = new JsonObject
        {
            ["format"] = Format,
            ["run"] = run.run,
            ["seed"] = run.seed,
            ["skill"] = PlaytestSkills.Name(options.skill),
            ["road"] = options.road ?? 1,
            ["document"] = PlaytestReport.DocumentId(options.document),
            ["secondsCap"] = options.secondsCap,
            ["settings"] = JsonSerializer.SerializeToNode(PlaytestSkills.Settings(options.skill), Json),
            ["end"] = run.end,
            ["endRoad"] = last?.road,
            ["endRow"] = last?.row,
            ["cause"] = last?.cause,
            ["score"] = run.score,
            ["seconds"] = Math.Round(run.seconds, 3),
        };
        return o.ToJsonString(Json);
    }

    /// <summary>The bot settings a replay file names, or null when it is not one.</summary>
    public static AutoplaySettings? Settings(string json)
    {
        var o = JsonNode.Parse(json) as JsonObject;
        return o?["format"]?.GetValue<string>() == Format ? o["settings"].Deserialize<AutoplaySettings>(Json) : null;
    }
}
