/*
 * Draws one track of a remote document as a PNG and reports whether it can be passed. Create
 * checks the form of the arguments, and Run does the work in order: read the file, parse the
 * document, pick the track's grid, check its size, paint, write. Each failing step prints one line
 * to the error writer and returns 1, so nothing is written to disk unless all the steps before it
 * succeeded.
 */
using System.CommandLine;
using System.Globalization;
using Corvalune.Design;

namespace Corvalune.Desktop.Cli;

/// <summary>`preview FILE --track N --out PNG`: a top-down picture of one track of a remote document and its passable corridor.</summary>
public static class PreviewCommand
{
    /// <summary>The subcommand; its action writes to the console.</summary>
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "Remote-configuration document (the format --remote-config reads)" };
        var track = new Option<int>("--track") { Description = "Road number of the track to draw", HelpName = "N", Required = true };
        var output = new Option<string>("--out") { Description = "PNG file to write", HelpName = "FILE", Required = true };
        // Only the form is checked here, so "-3" parses; whether the track exists is decided in
        // Run, once the document is read. The 0 after an error only fills the non-null type.
        track.CustomParser = r =>
        {
            string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                return n;
            }
            r.AddError($"--track needs a whole number, not '{token}'.");
            return 0;
        };
        output.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError("--out needs a value.");
            }
        });
        var command = new Command("preview", "Draw one track of a remote document, with its passable corridor, as a PNG") { file, track, output };
        command.SetAction(parse => Run(parse.GetValue(file)!, parse.GetValue(track), parse.GetValue(output)!, Console.Out, Console.Error));
        return command;
    }

    /// <summary>Draws the track; 0 when the picture is written, 1 when the document, the track or the picture file cannot be read or written.</summary>
    public static int Run(string file, int track, string output, TextWriter stdout, TextWriter stderr)
    {
        string json;
        try
        {
            // A missing file needs no test of its own: it raises a FileNotFoundException, which is
            // an IOException and is caught below.
            json = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"corvalune: preview: cannot read {file}: {OneLine(e.Message)}");
            return 1;
        }
        var document = PreviewDocument.Read(json, out string problem);
        if (document is null)
        {
            stderr.WriteLine($"corvalune: preview: {file}: {OneLine(problem)}");
            return 1;
        }
        var grid = document.Grid(track);
        if (grid is null)
        {
            // The message names the place that was searched, since the grid may come from the
            // built-in tracks and not from the user's file.
            string from = document.BuiltIn ? "the built-in tracks have" : file + " has";
            stderr.WriteLine($"corvalune: preview: {from} no track {track}");
            return 1;
        }
        // The limit is tested before painting; a track with exactly MaxRows rows is still drawn.
        if (grid.Rows.Count > TrackPreview.MaxRows)
        {
            stderr.WriteLine($"corvalune: preview: track {track} has {grid.Rows.Count} rows; a picture holds at most {TrackPreview.MaxRows}");
            return 1;
        }
        string source = document.BuiltIn ? $"{Path.GetFileName(file)}: built-in tracks" : Path.GetFileName(file);
        var preview = TrackPreview.Paint(grid, new PassCorridor(), source);
        try
        {
            // Resolved inside the try because a malformed path throws here, and that must end as a
            // "cannot write" line and exit code 1.
            string full = Path.GetFullPath(output);
            // Missing parent folders are created, and existing ones are left as they are. The
            // pattern skips a path that has no parent folder.
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(full, preview.ToPng());
            // A blocked track is a finding and not a failure: the picture is written and the exit
            // code is still 0.
            string state = preview.FirstImpassableRow is int row ? $"no way through at row {row}" : "passable";
            stdout.WriteLine($"track {track}: {grid.Rows.Count} rows, {state}; wrote {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"corvalune: preview: cannot write {output}: {OneLine(e.Message)}");
            return 1;
        }
    }

    /// <summary>
    /// Exception and parser messages may span lines; joining them keeps each refusal on one line.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
