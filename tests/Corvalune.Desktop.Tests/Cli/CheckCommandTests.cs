/*
 * Pins the contract of the check command by running the executable and looking at its exit code
 * and two output streams: 0 and silence for a document without problems, 1 with one stdout line a
 * problem, 2 with one stderr line for arguments or a file it cannot use. The first two tests write
 * their document into a temporary folder of their own, and Lines cuts the captured text into lines
 * to count and compare.
 */
using System.Text.Json;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests.Cli;

public class CheckCommandTests
{
    /// <summary>
    /// Dropping empty entries removes the piece after the last newline, so "a\nb\n" counts as two
    /// lines, not three.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_clean_document_exits_0_without_a_line()
    {
        using var temp = new TempFolder();
        string file = temp.File("remote.json");
        File.WriteAllText(file, """{"game_speed": 60}""");

        var run = Executable.RunWithoutDisplay("check", file);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Equal("", run.stdout + run.stderr);
    }

    [Fact]
    public void Problems_exit_1_one_line_each_and_the_same_as_json()
    {
        using var temp = new TempFolder();
        string file = temp.File("remote.json");
        // The grid's line break is inside a JSON string: still one output line a problem.
        File.WriteAllText(file, """
            {"game_speed": 500, "banner_ad_enable": "maybe",
             "dart_rate_data": {"data": [{"rate": 1, "item": "BridgeCoin", "num": 12000}]}}
            """);

        var text = Executable.RunWithoutDisplay("check", file);
        var json = Executable.RunWithoutDisplay("check", file, "--json");

        Assert.Equal(1, text.exitCode);
        // The order counts too: banner_ad_enable comes before game_speed although the document has
        // them the other way round.
        Assert.Equal(
        [
            "banner_ad_enable: $: is not true or false; the game uses the built-in value",
            "game_speed: $: 500 is outside 20..200; the game uses 54",
            "dart_rate_data: $: no entry reads; the game uses the built-in prizes",
            "dart_rate_data: data[0].num: 12000 is not a whole number in 0..9999; the game leaves the prize out",
        ], Lines(text.stdout));
        Assert.Equal(1, json.exitCode);
        var rows = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(json.stdout)!;
        // Each JSON row, put back together as key, where and what, must give the text line at the
        // same position, so the two formats cannot drift apart.
        Assert.Equal(Lines(text.stdout), rows.Select(r => $"{r["key"]}: {r["where"]}: {r["what"]}"));
    }

    [Theory]
    [InlineData("check")]
    [InlineData("check", "a.json", "b.json")]
    [InlineData("check", "--bogus", "a.json")]
    [InlineData("check", "/nonexistent/remote.json")]
    public void A_bad_option_or_file_exits_2_with_one_line(params string[] args)
    {
        var run = Executable.RunWithoutDisplay(args);

        Assert.Equal(2, run.exitCode);
        Assert.Single(Lines(run.stderr));
        Assert.Equal("", run.stdout);
    }
}
