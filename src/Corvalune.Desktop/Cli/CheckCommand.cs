using System.CommandLine;
using System.Text.Json;
using Corvalune.Design;

namespace Corvalune.Desktop.Cli;

/// <summary>`check FILE [--json]`: a remote document read with the game's own readers, one line a problem.</summary>
public static class CheckCommand
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Exit code of a document with problems.</summary>
    public const int ProblemsFound = 1;

    /// <summary>The subcommand; its output goes to the writers <paramref name="writers"/> gives when it runs.</summary>
    public static Command Create(Func<(TextWriter output, TextWriter error)> writers)
    {
        ArgumentNullException.ThrowIfNull(writers);
        var file = new Argument<string>("FILE") { Description = "The remote-configuration document (a JSON object of key to value)" };
        var json = new Option<bool>("--json") { Description = "Print the problems as a JSON array of {key, where, what}" };
        var command = new Command("check", "Read a remote document with the game's own readers and list every problem; exit 0 clean, 1 problems")
        {
            file, json,
        };
        command.SetAction(parse =>
        {
            var (output, error) = writers();
            return Run(parse.GetValue(file)!, parse.GetValue(json), output, error);
        });
        return command;
    }

    /// <summary>Checks <paramref name="path"/>: 0 when clean, 1 with problems, 2 when the file cannot be read.</summary>
    public static int Run(string path, bool asJson, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                error.WriteLine($"corvalune: check: '{path}' is not a file.");
                return 2;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"corvalune: check: '{path}' cannot be read ({e.Message.ReplaceLineEndings(" ")}).");
            return 2;
        }
        var problems = DocumentCheck.Check(text);
        if (asJson)
        {
            var rows = problems.Select(p => new Dictionary<string, string> { ["key"] = p.Key, ["where"] = p.Where, ["what"] = p.What }).ToList();
            output.WriteLine(JsonSerializer.Serialize(rows, Indented));
        }
        else
        {
            foreach (var p in problems)
            {
                // One line a problem, whatever the document's texts hold.
                output.WriteLine(p.ToString().ReplaceLineEndings(" "));
            }
        }
        return problems.Count == 0 ? 0 : ProblemsFound;
    }
}
