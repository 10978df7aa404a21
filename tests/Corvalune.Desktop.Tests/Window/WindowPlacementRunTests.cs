/*
 * Launches the real executable on a virtual display and checks that its window placement survives
 * three ways of ending. The test saves a placement first, then drives the window with XdoTool and
 * ends the game by signal or by letting its time run out. The game runs in another process, so the
 * log file is the signal for progress: each awaited framebuffer size must appear before the next
 * action is taken.
 */
using System.Diagnostics;
using System.Globalization;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests.Window;

[Collection(RealWindowCollection.Name)]
public class WindowPlacementRunTests
{
    private readonly VirtualDisplay display;

    public WindowPlacementRunTests(VirtualDisplay display) => this.display = display;

    // The real executable: a saved placement under the smallest size opens at that size; the
    // window is then moved and resized, and its new place is saved however the game ends.
    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("time up")]
    public void The_window_opens_no_smaller_than_the_minimum_and_its_place_is_saved_when_the_game_ends(string ending)
    {
        using var temp = new TempFolder();
        string placement = temp.File(WindowPlacement.FileName);
        new WindowPlacement(20, 30, 200, 300).Save(placement);
        // For the signal cases 120 seconds outlasts the test's own waits, so the signal ends the
        // game and not the clock.
        string seconds = ending == "time up" ? "6" : "120";
        using var game = Executable.Launch(new Dictionary<string, string> { ["DISPLAY"] = display.name }, "--data-dir", temp.Path, "--seconds", seconds);
        try
        {
            WaitForLog(temp, "for a 360x640 window framebuffer", game);
            string id = WindowOf(game);
            display.XdoTool("windowmove", id, "70", "50", "windowsize", id, "600", "1000");
            WaitForLog(temp, "for a 600x1000 window framebuffer", game);
            if (ending != "time up")
            {
                // Cutting the first three letters turns "SIGTERM" into "TERM", giving the command
                // kill -TERM with the game's process id.
                using var kill = Process.Start("kill", ["-" + ending[3..], game.Id.ToString(CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            }
            Assert.Equal(0, Executable.WaitForExit(game, TimeSpan.FromSeconds(60)));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        // Read only after the process has exited, because the placement is expected to be written
        // as the game ends.
        Assert.Equal(new WindowPlacement(70, 50, 600, 1000), WindowPlacement.Load(placement));
        Assert.Contains("Window placement saved: 600x1000 at 70,50.", File.ReadAllText(temp.File(Launcher.LogFileName)));
    }

    private static void WaitForLog(TempFolder temp, string text, Process game)
    {
        string path = temp.File(Launcher.LogFileName);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            if (File.Exists(path) && ReadShared(path).Contains(text, StringComparison.Ordinal))
            {
                return;
            }
            // A game that has exited will log nothing more, so this fails at once instead of
            // waiting out the 40 seconds.
            Assert.False(game.HasExited, $"the game exited before logging \"{text}\"");
            Thread.Sleep(100);
        }
        Assert.Fail($"the game never logged \"{text}\":\n{ReadShared(path)}");
    }

    private string WindowOf(Process game)
    {
        // The window may not be findable yet, so the search is repeated up to 100 times with 100
        // ms between tries.
        for (int i = 0; i < 100; i++)
        {
            string found = display.XdoTool("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "Corvalune").Trim();
            if (found.Length > 0)
            {
                return found.Split('\n')[0];
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("no game window");
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the share flags must allow that.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
