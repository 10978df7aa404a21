/*
 * Defines the playtest command, which plays a sweep of bot runs, and its merge subcommand, which
 * joins the reports of slices. Parsers and validators check the arguments first; the actions then
 * only pack the values and pass them to PlaytestFolder, whose result becomes the exit code. The
 * shard text is parsed twice by TryParseShard, once to validate it and once to use it, so both
 * steps follow the same rule. Both actions write to the writers given to Create.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Corvalune.Design;
using Corvalune.Desktop.Design;

namespace Corvalune.Desktop.Cli;

/// <summary>
/// <c>playtest [FILE] --runs N --skill low|mid|high [--road N] [--shard K/N] --out DIR</c>
/// and <c>playtest merge DIR... --out DIR</c>.
/// </summary>
public static class PlaytestCommand
{
    /// <summary>The command, writing its progress to <paramref name="output"/> and its refusals to <paramref name="error"/>.</summary>
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = new Argument<string?>("FILE") { Description = "Remote-configuration document to play (default: the built-in values)", Arity = ArgumentArity.ZeroOrOne };
        var runs = new Option<int>("--runs") { Description = "Runs of the sweep, seeded 1 to N", HelpName = "N", DefaultValueFactory = _ => 100 };
        var skill = new Option<string>("--skill") { Description = "How well the bot plays: low, mid or high", HelpName = "low|mid|high", DefaultValueFactory = _ => "mid" };
        var road = new Option<int?>("--road") { Description = "The road every run starts at", HelpName = "N" };
        var shard = new Option<string?>("--shard") { Description = "Play only the K-th of N slices of the runs", HelpName = "K/N" };
        var workers = new Option<int?>("--workers") { Description = "Worlds played at once (default: one per core)", HelpName = "N" };
        var outDir = new Option<string>("--out") { Description = "Folder of report.json, report.html and replays/", HelpName = "DIR", Required = true };

        // The option's type has no null, so a refused value becomes 0; the error recorded by
        // WholeNumber marks the parse as failed.
        runs.CustomParser = r => WholeNumber(r, "--runs", 1, int.MaxValue) ?? 0;
        road.CustomParser = r => WholeNumber(r, "--road", 1, 10, "a road from 1 to 10");
        workers.CustomParser = r => WholeNumber(r, "--workers", 1, int.MaxValue);
        // FILE is optional and would swallow a mistyped option such as "--rnus" as a file name, so
        // a leading dash is reported as unrecognized. A file whose name starts with a dash can
        // still be given as "./-name".
        file.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith('-'))
            {
                r.AddError($"Unrecognized command or argument '{r.Tokens[0].Value}'.");
            }
        });
        skill.Validators.Add(r =>
        {
            if (!PlaytestSkills.TryParse(r.GetValueOrDefault<string>(), out _))
            {
                r.AddError($"--skill needs low, mid or high, not '{r.GetValueOrDefault<string>()}'.");
            }
        });
        // The option has no default, so a null text means the whole sweep and is not an error.
        shard.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && !TryParseShard(text, out _, out _))
            {
                r.AddError($"--shard needs K/N with 1 <= K <= N, not '{text}'.");
            }
        });
        outDir.Validators.Add(r => NonEmpty(r, "--out"));

        var command = new Command("playtest", "Plays runs with a human-like bot and writes a report of each road")
        {
            file, runs, skill, road, shard, workers, outDir,
        };
        command.SetAction(parse =>
        {
            // Both were validated at parse time.
            _ = PlaytestSkills.TryParse(parse.GetValue(skill), out var level);
            // Without --shard the sweep is one slice, 1 of 1. TryParseShard overwrites both
            // numbers, even when it fails, so the call below relies on the validator having
            // accepted the text.
            int k = 1, n = 1;
            if (parse.GetValue(shard) is { } s)
            {
                _ = TryParseShard(s, out k, out n);
            }
            var options = new PlaytestOptions
            {
                runs = parse.GetValue(runs),
                skill = level,
                road = parse.GetValue(road),
                shardIndex = k,
                shardCount = n,
                workers = parse.GetValue(workers),
            };
            return PlaytestFolder.Play(parse.GetValue(file), options, parse.GetValue(outDir)!, output, error);
        });

        var dirs = new Argument<string[]>("DIR") { Description = "Folders written by playtest (slices of one sweep)", Arity = ArgumentArity.OneOrMore };
        // A separate option object from the parent's --out: merge reads its own value through this
        // one.
        var mergeOut = new Option<string>("--out") { Description = "Folder of the joined report", HelpName = "DIR", Required = true };
        mergeOut.Validators.Add(r => NonEmpty(r, "--out"));
        var merge = new Command("merge", "Joins the reports of slices of one sweep") { dirs, mergeOut };
        merge.SetAction(parse => PlaytestFolder.Merge(parse.GetValue(dirs)!, parse.GetValue(mergeOut)!, output, error));
        command.Subcommands.Add(merge);
        return command;
    }

    /// <summary>Reads "K/N" with 1 &lt;= K &lt;= N.</summary>
    public static bool TryParseShard(string text, out int k, out int n)
    {
        // Both results need a value before the && chain, which can stop before either TryParse
        // runs. "3/4" gives 3 and 4; "3" fails with 0 and 0; "5/4" fails but leaves 5 and 4, so
        // callers must look at the return value. NumberStyles.None takes digits only, which
        // refuses "+1/4" and " 1/4". N needs no lower bound of its own, as k >= 1 and k <= n imply
        // it.
        k = n = 0;
        var parts = text.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out k)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out n)
            && k >= 1 && k <= n;
    }

    /// <summary>
    /// Both bounds are inclusive: with 1 to 10, "10" passes and "11" is refused. Text, fractions
    /// and numbers too large for an int get the same message, worded by wanted when given. Null
    /// means an error was added.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, string name, int min, int max, string? wanted = null)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
        {
            return n;
        }
        r.AddError($"{name} needs {wanted ?? "a whole number greater than 0"}, not '{token}'.");
        return null;
    }

    private static void NonEmpty(OptionResult r, string name)
    {
        if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
        {
            r.AddError(name + " needs a value.");
        }
    }
}
