/*
 * Drives the playtest command through DesktopCommandLine inside the test process, from refused
 * arguments to a sweep that is cut in two slices, merged and read back from disk. Run captures
 * both writers and passes a game callback that throws, so a command line that falls through to the
 * game cannot pass for a playtest. A bad command line must end with 2, slices that do not belong
 * together with 1, and both with one error line.
 */
using System.Text.Json.Nodes;
using Corvalune.Desktop.Cli;

namespace Corvalune.Desktop.Tests.Cli;

public class PlaytestCommandTests
{
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The same error writer goes to the constructor and to Invoke, so a message written
        // through either ends up in one string and in the line count.
        var cli = new DesktopCommandLine(_ => throw new InvalidOperationException("the game must not start"), output, error);
        int code = cli.Invoke(args, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Slices count from 1 up to the total, as 1/2 and 2/2 in the merge test show, so 0/4 and 5/4
    /// fall off either end.
    /// </summary>
    [Theory]
    [InlineData("--skill", "expert")]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "many")]
    [InlineData("--road", "0")]
    [InlineData("--road", "11")]
    [InlineData("--shard", "5/4")]
    [InlineData("--shard", "0/4")]
    [InlineData("--shard", "two")]
    [InlineData("--workers", "0")]
    [InlineData("--out", "")]
    public void A_bad_value_prints_one_line_and_exits_2(string option, string value)
    {
        // The other options get a usable --out beside them, so the value under test is the only
        // thing wrong; --out itself must not be given twice.
        string[] args = option == "--out" ? ["playtest", "--out", value] : ["playtest", option, value, "--out", "unused"];
        var (code, output, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The last row does have an --out, so there it is --headless that gets refused.
    /// </summary>
    [Theory]
    [InlineData("playtest", "--runs", "2")]
    [InlineData("playtest", "merge", "somewhere")]
    [InlineData("playtest", "--headless", "--out", "x")]
    public void Without_out_or_with_a_game_option_it_exits_2(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Two_slices_are_written_and_merged_into_one_folder_with_every_replay()
    {
        using var temp = new TempFolder();
        string doc = temp.File("doc.json");
        File.WriteAllText(doc, "{}");
        string A(string name) => temp.File(name);
        // --runs is the size of the whole sweep, not of one slice: both halves say 3, and the
        // merged report must count 3 runs, not 6.
        Assert.Equal(0, Run("playtest", doc, "--runs", "3", "--skill", "low", "--shard", "1/2", "--workers", "1", "--out", A("a")).code);
        Assert.Equal(0, Run("playtest", doc, "--runs", "3", "--skill", "low", "--shard", "2/2", "--workers", "1", "--out", A("b")).code);
        var (code, output, error) = Run("playtest", "merge", A("a"), A("b"), "--out", A("all"));

        Assert.Equal((0, ""), (code, error));
        Assert.Contains("3 of 3 runs", output);
        var report = JsonNode.Parse(File.ReadAllText(A("all/report.json")))!;
        Assert.Equal((3, "low"), ((int)report["runs"]!, (string)report["skill"]!));
        var deaths = report["roads"]!.AsArray().SelectMany(r => r!["deaths"]!.AsArray()).ToArray();
        // Without a death the loop below would check nothing and still pass.
        Assert.NotEmpty(deaths);
        foreach (var d in deaths)
        {
            Assert.True(File.Exists(Path.Combine(A("all"), (string)d!["replay"]!)));
            // The run number in the report leads to the run's own file, whose seed must be that
            // same number; this ties each death to the run that can be played again.
            var run = JsonNode.Parse(File.ReadAllText(Path.Combine(A("all"), Corvalune.Design.PlaytestReport.RunInfoPath((int)d["run"]!))))!;
            Assert.Equal((int)d["run"]!, (int)run["seed"]!);
        }
        string html = File.ReadAllText(A("all/report.html"));
        Assert.Contains("<svg", html);
        // The SVG namespace is the one address allowed in the page; once it is taken out, any
        // "http" left would be a reference to something outside the folder.
        Assert.DoesNotContain("http", html.Replace("http://www.w3.org/2000/svg", "", StringComparison.Ordinal));

        // Slices of different sweeps are refused, with one line.
        Assert.Equal(0, Run("playtest", "--runs", "3", "--skill", "high", "--shard", "2/2", "--workers", "1", "--out", A("c")).code);
        // The slice numbers fit, 1/2 and 2/2, and each slice was written without error; what
        // differs is the skill, low against high, and the document, which only the first was
        // given.
        var refused = Run("playtest", "merge", A("a"), A("c"), "--out", A("bad"));
        Assert.Equal(1, refused.code);
        Assert.Single(refused.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
