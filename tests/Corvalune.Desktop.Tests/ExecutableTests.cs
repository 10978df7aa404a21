/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its output
 * and the files it leaves in the data folder. Tests that need a data folder make their own
 * TempFolder and pass it as --data-dir, so no run sees another's log, prefs or window placement.
 * Exit code 0 means a normal end, 2 a refused command line and 1 a window that could not be
 * opened.
 */
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests;

public class ExecutableTests
{
    [Fact]
    public void A_windowed_run_saves_a_screenshot_of_the_lobby_and_remembers_the_window()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");

        // The launch cover lasts about 2.5 s of real time; a machine busy with the rest of the suite needs more.
        var run = Executable.Run(needsDisplay: true, "--seconds", "8", "--screenshot", shot, "--data-dir", temp.Path);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stderr}");
        var png = PngImage.Load(shot);
        // Both ratios are rounded to two decimals before they are compared, so 0.5625 becomes 0.56
        // and a window a pixel or so off the exact shape still passes.
        Assert.Equal(9f / 16f, png.width / (float)png.height, 2);
        int colours = Window.GameWindowTests.DistinctColours(png);
        Assert.True(colours > 2000, $"only {colours} distinct colours: the frame looks blank");

        string log = File.ReadAllText(temp.File(Launcher.LogFileName));
        Assert.Contains("Screenshot saved", log);
        Assert.True(File.Exists(temp.File(WindowPlacement.FileName)), "window placement was not remembered");
    }

    [Fact]
    public void A_headless_run_ends_by_itself_after_its_game_seconds()
    {
        using var temp = new TempFolder();

        var run = Executable.Run(needsDisplay: false, "--headless", "--seconds", "5", "--data-dir", temp.Path, "--seed", "7");

        Assert.True(run.exitCode == 0, run.stderr);
        string log = File.ReadAllText(temp.File(Launcher.LogFileName));
        // Headless time advances a sixtieth of a second per frame, so 5 seconds make 5 x 60 = 300
        // frames however fast the machine is.
        Assert.Contains("after 300 frames", log);
        Assert.Contains("seed 7", log);
    }

    /// <summary>
    /// The replay rows that test a clash with another option also pass --data-dir, because a replay
    /// without it is refused anyway, as the bare replay row shows.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "0")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--record", "a.rec", "--replay", "b.rec", "--data-dir", "d")]
    [InlineData("--headless", "--replay", "b.rec", "--seed", "4", "--data-dir", "d")]
    [InlineData("--headless", "--replay", "b.rec", "--autoplay", "--data-dir", "d")]
    [InlineData("--headless", "--replay", "b.rec")]
    [InlineData("--headless", "--record", "a.rec", "--remote-config", "https://example.invalid/config.json")]
    [InlineData("--headless", "--record", "")]
    public void A_bad_command_line_exits_2_with_one_line_and_no_stack_trace(params string[] args)
    {
        var run = Executable.Run(needsDisplay: false, args);

        Assert.Equal(2, run.exitCode);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Stack frames are printed as "   at Method()", so the word between spaces gives a trace
        // away; the error message itself must therefore avoid it too.
        Assert.DoesNotContain(" at ", run.stderr);
        Assert.StartsWith("corvalune: ", lines[0]);
    }

    [Fact]
    public void A_window_without_a_display_is_refused_in_one_line_instead_of_crashing()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();

        var run = Executable.RunWithoutDisplay("--seconds", "1", "--data-dir", temp.Path);

        Assert.Equal(1, run.exitCode);
        // Assert.Single hands back the one line it found, so this checks both that there is just
        // one and that it points to --headless.
        Assert.Contains("--headless", Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Dump_prefs_prints_a_json_object_and_exits_0()
    {
        using var temp = new TempFolder();

        var run = Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", temp.Path);

        Assert.Equal(0, run.exitCode);
        // The folder is new and holds no prefs yet, hence the empty object; Trim takes off the
        // line end.
        Assert.Equal("{}", run.stdout.Trim());
    }
}
