using Corvalune.Desktop.Demo;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests;

public class ExecutableTests
{
    [Fact]
    public void A_windowed_run_saves_a_screenshot_of_a_lit_scene_with_the_overlay_button()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");

        var run = Executable.RunDemo(needsDisplay: true, "--seconds", "2", "--screenshot", shot, "--data-dir", temp.Path);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal(9f / 16f, png.width / (float)png.height, 2);

        var colours = new HashSet<int>();
        for (int y = 0; y < png.height; y += 2)
        {
            for (int x = 0; x < png.width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }
        Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours: the frame looks blank");

        // The button's face and, inside it, the bright letters of "PLAY".
        var box = WindowLayout.Letterbox(png.width, png.height);
        float k = box.height / WindowLayout.ReferenceHeight;
        var centre = new System.Numerics.Vector2(box.x, box.y) + (DemoOverlay.ButtonCentre * k);
        var size = DemoOverlay.ButtonSize * k;
        int face = 0, white = 0, total = 0;
        for (int y = (int)(centre.Y - (size.Y * 0.35f)); y < centre.Y + (size.Y * 0.35f); y++)
        {
            for (int x = (int)(centre.X - (size.X * 0.35f)); x < centre.X + (size.X * 0.35f); x++)
            {
                var (r, g, b, _) = png[x, y];
                total++;
                if (r > 200 && g < 130 && b > 90 && b < 190)
                {
                    face++;
                }
                if (Math.Min(r, Math.Min(g, b)) > 215)
                {
                    white++;
                }
            }
        }
        Assert.True(face > total / 3, $"button face: {face} of {total} pixels");
        Assert.True(white > total / 25, $"text: {white} of {total} pixels");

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
        Assert.Contains("after 300 frames", log);
        Assert.Contains("seed 7", log);
    }

    [Theory]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "0")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void A_bad_command_line_exits_2_with_one_line_and_no_stack_trace(params string[] args)
    {
        var run = Executable.Run(needsDisplay: false, args);

        Assert.Equal(2, run.exitCode);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.DoesNotContain(" at ", run.stderr);
        Assert.StartsWith("corvalune: ", lines[0]);
    }

    [Fact]
    public void A_window_without_a_display_is_refused_in_one_line_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();

        var run = Executable.RunWithoutDisplay("--seconds", "1", "--data-dir", temp.Path);

        Assert.Equal(1, run.exitCode);
        Assert.Contains("--headless", Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Dump_prefs_prints_a_json_object_and_exits_0()
    {
        using var temp = new TempFolder();

        var run = Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", temp.Path);

        Assert.Equal(0, run.exitCode);
        Assert.Equal("{}", run.stdout.Trim());
    }
}
