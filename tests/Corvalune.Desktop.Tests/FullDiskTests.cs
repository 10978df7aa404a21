/*
 * Plays the game headless on a small disk that runs full, and checks that it keeps going and
 * reports each problem once instead of at every refused write. One test fills the disk before the
 * start; the other fills it in mid-run, empties it again and waits for the log to say that writes
 * work. The game's stderr lands in a concurrent queue, because lines arrive while the test reads
 * them. Where SmallDisk.TryMount gives null, both tests return early and count as passed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;
using Corvalune.Ui;

namespace Corvalune.Desktop.Tests;

/// <summary>The real game on a small disk of its own (a tmpfs the test mounts, so it needs root) that fills up.</summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    /// <summary>
    /// The second test appends "the disk is full" to this text, so there the reason given to the
    /// player is checked as well.
    /// </summary>
    private const string Notice = "Told the player: " + SaveProblemToast.TEXT;

    [Fact]
    [Trait("Category", "Long")]
    public void On_a_disk_full_from_the_start_the_game_plays_and_tells_the_player_once()
    {
        using var disk = SmallDisk.TryMount(output);
        if (disk is null)
        {
            return;
        }
        // The folder is made while there is still room, so the game meets a full disk and not a
        // missing folder.
        string data = disk.Folder("data");
        disk.Fill();
        var stderr = new ConcurrentQueue<string>();

        using var game = Executable.Launch(null, stderr, "--headless", "--autoplay", "--seconds", "120", "--seed", "4", "--data-dir", data);
        // The 120 seconds above are game time, 7200 frames of a sixtieth each; the two minutes
        // here are real time.
        int code = Executable.WaitForExit(game, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, $"exit {code}\n{string.Join('\n', stderr)}");
        Assert.Single(stderr, l => l.Contains(Notice, StringComparison.Ordinal));
        // A complaint about the log file may appear once or not at all, but not again for each
        // lost line.
        Assert.True(stderr.Count(l => l.Contains(Launcher.LogFileName, StringComparison.Ordinal)) <= 1, string.Join('\n', stderr));
    }

    [Fact]
    [Trait("Category", "Long")]
    public void On_a_disk_that_fills_mid_run_the_game_plays_on_tells_once_logs_once_and_saves_again_when_room_comes_back()
    {
        using var disk = SmallDisk.TryMount(output);
        if (disk is null)
        {
            return;
        }
        string data = disk.Folder("data");
        string log = Path.Combine(data, Launcher.LogFileName);
        var stderr = new ConcurrentQueue<string>();

        // 360000 game seconds are 100 hours of play, meant to outlast the test; the finally block
        // ends the game.
        using var game = Executable.Launch(null, stderr, "--headless", "--autoplay", "--seconds", "360000", "--seed", "4", "--data-dir", data);
        try
        {
            // Both files must be there before the disk fills, so that the failure hits a store and
            // an analytics file already in use.
            WaitFor(() => File.Exists(Path.Combine(data, "progress.db")) && Size(Path.Combine(data, "analytics.jsonl")) > 0, game);
            Thread.Sleep(1000);
            disk.Fill();
            // Seconds of play on a full disk: hundreds of refused writes of the store, the log and the analytics.
            Thread.Sleep(4000);
            Assert.False(game.HasExited, "the game ended on the full disk\n" + string.Join('\n', stderr));

            disk.Empty();
            var back = Stopwatch.StartNew();
            // The log lies on the same disk, so this line can only be read once the log itself can
            // be written again.
            WaitFor(() => File.ReadAllText(log).Contains("takes writes again", StringComparison.Ordinal), game);
            output.WriteLine($"the store caught up {back.Elapsed.TotalSeconds:0.0} s after room came back");
            // A log line often still fits in the file's last page; once one did not, the log says what it lost.
            if (stderr.Any(l => l.Contains("cannot write " + log, StringComparison.Ordinal)))
            {
                Assert.Contains("lines are missing", File.ReadAllText(log), StringComparison.Ordinal);
            }
        }
        finally
        {
            // Disposing a Process does not end it, so after a failed assertion the game would play
            // on and still use the disk while that is being taken down.
            if (!game.HasExited)
            {
                game.Kill();
            }
            game.WaitForExit();
        }

        string problems = string.Join('\n', stderr);
        output.WriteLine(problems);
        // Assert.Single fails on no match as well as on two, so the warning must come, and only
        // once for all the refused writes.
        Assert.Single(stderr, l => l.Contains("Key-value store: cannot write", StringComparison.Ordinal));
        Assert.Single(stderr, l => l.Contains(Notice + "the disk is full", StringComparison.Ordinal));
        Assert.True(stderr.Count(l => l.Contains("analytics: cannot write", StringComparison.Ordinal)) <= 1, problems);
        Assert.True(stderr.Count(l => l.Contains("cannot write " + log, StringComparison.Ordinal)) <= 1, problems);

        // What was kept while the disk was full is in the store, which opens whole.
        var dump = Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", data);
        // The dump is a second process reading the same store, so it runs only after the game has
        // exited.
        Assert.Equal(0, dump.exitCode);
        Assert.Contains("\"GAMEPLAY_CURR_ROW\"", dump.stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing file counts as empty, so WaitFor can poll before the game has created it.
    /// </summary>
    private static long Size(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>
    /// Polls every 100 ms for up to a minute. The condition is tested first, then the game: once it
    /// has exited the wait fails at once instead of running out the minute.
    /// </summary>
    private static void WaitFor(Func<bool> condition, Process game)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(game.HasExited, "the game ended");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "waited a minute in vain");
            Thread.Sleep(100);
        }
    }
}
