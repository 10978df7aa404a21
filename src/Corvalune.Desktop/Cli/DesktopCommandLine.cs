/*
 * Turns the executable's arguments into a DesktopOptions for the game's run function, or hands
 * them to the preview, check or playtest subcommand. The constructor ties value parsers and
 * validators to the option objects, so a bad value is known before an action starts. Invoke stores
 * its writers, parses, and then either prints the first error and returns 2 or runs the chosen
 * action and returns its exit code. The stored writers must be set before the action runs, because
 * the check subcommand reads them only then.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;

namespace Corvalune.Desktop.Cli;

/// <summary>The executable's options, parsed with System.CommandLine.</summary>
public sealed class DesktopCommandLine
{
    /// <summary>
    /// Values are looked up by option object, so the fields are shared by the constructor,
    /// ValidateRecording and ToOptions. A new option needs a field, a place in the root command's
    /// list, a line in ToOptions and a property in DesktopOptions.
    /// </summary>
    private readonly Option<bool> headless = new("--headless") { Description = "No window; fixed 1/60 s frames as fast as the machine allows" };
    private readonly Option<bool> autoplay = new("--autoplay") { Description = "A bot plays" };
    private readonly Option<double?> seconds = new("--seconds") { Description = "Stop after N seconds of game time (headless) or real time", HelpName = "N" };
    private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Where progress.db, analytics.jsonl and game.log live", HelpName = "DIR" };
    private readonly Option<string?> remoteConfig = new("--remote-config") { Description = "Remote configuration source (file path or address)", HelpName = "SRC" };
    private readonly Option<bool> dev = new("--dev") { Description = "Development build behaviour" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Windowed: save a PNG of the last frame before exiting", HelpName = "FILE" };
    private readonly Option<string?> record = new("--record") { Description = "Write this run's seed, settings and every frame's input to FILE", HelpName = "FILE" };
    private readonly Option<string?> replay = new("--replay") { Description = "Play back a recording made with --record (needs a new --data-dir)", HelpName = "FILE" };
    private readonly Option<bool> dumpPrefs = new("--dump-prefs") { Description = "Print every stored key with its type and value as JSON, then exit" };

    /// <summary>Builds the command; <paramref name="run"/> receives the options once they are valid.</summary>
    public DesktopCommandLine(Func<DesktopOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        // The invariant culture makes "1.5" mean the same on every machine. "0", "-2" and "NaN"
        // fail the s > 0 test; "Infinity" passes that one and is stopped by IsFinite.
        seconds.CustomParser = r =>
        {
            string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s))
            {
                return s;
            }
            r.AddError($"--seconds needs a number greater than 0, not '{token}'.");
            return null;
        };
        // A sign is allowed, so a negative seed is valid; "1.5" and numbers outside the int range
        // are refused. The null returned after an error never reaches the game, since Invoke stops
        // on errors.
        seed.CustomParser = r =>
        {
            string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                return n;
            }
            r.AddError($"--seed needs a whole number, not '{token}'.");
            return null;
        };
        dataDir.Validators.Add(r => RequireNonEmpty(r, "--data-dir"));
        remoteConfig.Validators.Add(r => RequireNonEmpty(r, "--remote-config"));
        screenshot.Validators.Add(r => RequireNonEmpty(r, "--screenshot"));
        record.Validators.Add(r => RequireNonEmpty(r, "--record"));
        replay.Validators.Add(r => RequireNonEmpty(r, "--replay"));

        root = new RootCommand("Corvalune: a portrait, one-finger arcade game in space.")
        {
            headless, autoplay, seconds, seed, dataDir, remoteConfig, dev, screenshot, dumpPrefs, record, replay,
        };
        root.Subcommands.Add(PreviewCommand.Create());
        root.Validators.Add(ValidateRecording);
        // This rule compares two options, so it sits on the root command, where both values can be
        // read.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be combined with --headless.");
            }
        });
        root.SetAction(parse => run(ToOptions(parse)));
        // Check reads the writers Invoke was given; playtest those the command line was made with.
        root.Subcommands.Add(CheckCommand.Create(() => (this.output ?? Console.Out, errorOutput ?? Console.Error)));
        // Here output and error are the constructor's parameters. The field named output is still
        // null at this point, so this command cannot see the writers given to Invoke later.
        root.Subcommands.Add(PlaytestCommand.Create(output ?? Console.Out, error ?? Console.Error));
    }

    private TextWriter? output;
    private TextWriter? errorOutput;

    /// <summary>The root command.</summary>
    public RootCommand root { get; }

    /// <summary>
    /// Parses and runs. A bad value or an unknown option prints one line on
    /// <paramref name="error"/> and returns 2. The designers' commands print on
    /// <paramref name="output"/> (standard output when null).
    /// </summary>
    public int Invoke(string[] args, TextWriter error, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        this.output = output;
        errorOutput = error;
        var parse = root.Parse(args);
        // Only the first error is printed, to keep the promise of one line, even when several
        // options are wrong.
        if (parse.Errors.Count > 0)
        {
            error.WriteLine("corvalune: " + OneLine(parse.Errors[0].Message) + " (see --help)");
            return 2;
        }
        // With the default handler off, an exception thrown by an action reaches Invoke's caller
        // instead of being printed and turned into an exit code by the library.
        return parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    // A replay's game is the recording's: the options that shape a game come from it alone.
    private void ValidateRecording(CommandResult r)
    {
        // Each branch returns after its first error, so the user gets one reason at a time.
        bool replaying = r.GetValue(replay) is not null;
        if (replaying && r.GetValue(record) is not null)
        {
            r.AddError("--record and --replay cannot be combined.");
            return;
        }
        if (replaying)
        {
            // Seed and remote config are refused when present at all, whatever their value. The
            // two flags are judged by value, so "--dev false" is accepted beside --replay.
            foreach (var (given, name) in new[] { (r.GetResult(seed) is not null, "--seed"), (r.GetValue(dev), "--dev"), (r.GetValue(autoplay), "--autoplay"), (r.GetResult(remoteConfig) is not null, "--remote-config") })
            {
                if (given)
                {
                    r.AddError($"--replay takes the seed and settings from the recording; drop {name}.");
                    return;
                }
            }
            if (r.GetValue(dataDir) is null)
            {
                r.AddError("--replay needs --data-dir: a new or empty folder for the replayed game.");
            }
            return;
        }
        // Any source containing "://" counts as an address; a plain path such as "config.json"
        // passes.
        if (r.GetValue(record) is not null && r.GetValue(remoteConfig) is { } source && source.Contains("://", StringComparison.Ordinal))
        {
            r.AddError("--record needs --remote-config to be a file: what an address answers is not recorded.");
        }
    }

    /// <summary>
    /// The three file paths are made absolute against the folder current when the action runs, and
    /// stay null when not given. remoteConfig is passed as typed because it may be an address.
    /// </summary>
    private DesktopOptions ToOptions(ParseResult parse) => new()
    {
        headless = parse.GetValue(headless),
        autoplay = parse.GetValue(autoplay),
        seconds = parse.GetValue(seconds),
        seed = parse.GetValue(seed),
        dataDir = parse.GetValue(dataDir),
        remoteConfig = parse.GetValue(remoteConfig),
        dev = parse.GetValue(dev),
        screenshot = parse.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
        dumpPrefs = parse.GetValue(dumpPrefs),
        record = parse.GetValue(record) is { } rec ? Path.GetFullPath(rec) : null,
        replay = parse.GetValue(replay) is { } rep ? Path.GetFullPath(rep) : null,
    };

    /// <summary>
    /// Refuses an empty or blank value, such as --record "", which would otherwise pass as a given
    /// path.
    /// </summary>
    private static void RequireNonEmpty(OptionResult r, string name)
    {
        if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
        {
            r.AddError(name + " needs a value.");
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
