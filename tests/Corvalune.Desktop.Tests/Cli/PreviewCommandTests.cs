/*
 * Checks the preview command at two levels. Bad arguments go through DesktopCommandLine, whose
 * game callback only sets a flag that must stay false; reading, drawing and writing are tested on
 * PreviewCommand.Run directly, past the option parser. Arguments that cannot be used give 2, a
 * file, track or target that cannot be handled gives 1, and both leave one line on the error
 * writer.
 */
using Corvalune.Desktop.Cli;

namespace Corvalune.Desktop.Tests.Cli;

public sealed class PreviewCommandTests
{
    [Theory]
    [InlineData("'--track' is required", "preview", "doc.json", "--out", "a.png")]
    [InlineData("'--out' is required", "preview", "doc.json", "--track", "1")]
    [InlineData("--track needs a whole number, not 'one'", "preview", "doc.json", "--track", "one", "--out", "a.png")]
    [InlineData("--out needs a value", "preview", "doc.json", "--track", "1", "--out", " ")]
    [InlineData("FILE", "preview", "--track", "1", "--out", "a.png")]
    [InlineData("'--nope'", "preview", "doc.json", "--track", "1", "--out", "a.png", "--nope")]
    public void A_bad_preview_command_line_returns_2_with_one_line(string expected, params string[] args)
    {
        bool ran = false;
        var cli = new DesktopCommandLine(_ =>
        {
            ran = true;
            return 0;
        });
        var error = new StringWriter();

        Assert.Equal(2, cli.Invoke(args, error));
        Assert.False(ran);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void A_track_is_written_as_a_png_and_what_cannot_be_read_or_written_returns_1()
    {
        using var folder = new TempFolder();
        string doc = folder.File("doc.json");
        // Row 1 has Item-2 in all four columns P0 to P3, which the command reports on stdout as no
        // way through. That is a finding, not a failure: the picture is still written and the code
        // is 0.
        File.WriteAllText(doc, "{\"road_track_data\": {\"data\": [{\"track\": 4, \"data\": \"P,P0,P1,P2,P3\\n,Finish,,,\\n1,Item-2,Item-2,Item-2,Item-2\\n0,Start,,,\"}]}}");
        File.WriteAllText(folder.File("broken.json"), "{\"road_track_data\": ");
        // 1001 Coin rows and the Start row make 1002, over the limit of 1000; the heading line is
        // not counted. The doubled backslash leaves \n as an escape for the JSON parser to turn
        // into a line break.
        string longGrid = "P,P0,P1,P2,P3\\n" + string.Concat(Enumerable.Repeat(",Coin,,,\\n", 1001)) + "0,Start,,,";
        File.WriteAllText(folder.File("long.json"), "{\"road_track_data\": {\"data\": [{\"track\": 4, \"data\": \"" + longGrid + "\"}]}}");
        string png = folder.File("out/track-4.png");

        var (code, stdout, stderr) = Run(doc, 4, png);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Contains("no way through at row 1", stdout, StringComparison.Ordinal);
        // PNG files begin with these bytes, so this tells a picture from a file that merely
        // exists.
        Assert.Equal([137, 80, 78, 71], File.ReadAllBytes(png)[..4]);

        (string File, int Track, string Out, string Expected)[] failures =
        [
            (folder.File("missing.json"), 4, png, "cannot read"),
            (folder.File("broken.json"), 4, png, "not JSON"),
            (doc, 5, png, "has no track 5"),
            (doc, 4, folder.Path, "cannot write"),
            (folder.File("long.json"), 4, png, "has 1002 rows; a picture holds at most 1000"),
        ];
        // Each case has a single fault: four aim at the picture path that was just written with
        // success, and the other names a folder where a file should go.
        foreach (var f in failures)
        {
            (code, _, stderr) = Run(f.File, f.Track, f.Out);
            Assert.Equal(1, code);
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(f.Expected, stderr, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// New writers for each call keep messages of earlier cases out of the one-line count.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string file, int track, string output)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PreviewCommand.Run(file, track, output, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
