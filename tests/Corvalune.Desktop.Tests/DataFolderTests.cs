/*
 * Launches the executable on prepared data folders and judges it by exit code, output and what is
 * left on disk. The folders are one shared with foreign files and links, one held by a running
 * copy, one whose store is read-only and one whose store is no database. Dump shows the stored
 * entries through --dump-prefs, while ReadShared and WaitFor follow the log of a copy that is
 * still running. The steps within a test depend on their order: modes are set once the files
 * exist, and state to compare with is taken before the launch under test.
 */
using System.Text.Json;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests;

/// <summary>The real executable on data folders that are shared, in use, or cannot be written.</summary>
public class DataFolderTests
{
    /// <summary>
    /// C# has no octal literals, so the mode is parsed from its usual spelling: "644" in base 8 is
    /// 6*64 + 4*8 + 4 = 420, read and write for the owner and read for the others.
    /// </summary>
    private static readonly UnixFileMode Mode644 = (UnixFileMode)Convert.ToInt32("644", 8);
    private static readonly UnixFileMode Mode755 = (UnixFileMode)Convert.ToInt32("755", 8);

    [Fact]
    public void A_launch_changes_only_the_games_own_files_and_never_follows_a_link()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        string outside = Directory.CreateDirectory(temp.File("outside")).FullName;
        string shared = Directory.CreateDirectory(temp.File("shared")).FullName;
        // World-writable with the sticky bit, like /tmp. It is set after creation because the
        // umask would cut down a mode given while creating.
        File.SetUnixFileMode(shared, (UnixFileMode)Convert.ToInt32("1777", 8));
        string target = Path.Combine(outside, "target.txt");
        string emptyDb = Path.Combine(outside, "empty.db");
        string hard = Path.Combine(outside, "hard.txt");
        foreach (string f in new[] { target, emptyDb, hard })
        {
            // The database target is empty on purpose: SQLite takes an empty file for an empty
            // database, so a store opened through the link would work and fill it, which the check
            // for "" below would catch.
            File.WriteAllText(f, f == emptyDb ? "" : "someone else's");
            File.SetUnixFileMode(f, Mode644);
        }
        File.WriteAllText(Path.Combine(shared, "run.sh"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(shared, "run.sh"), Mode755);
        File.SetUnixFileMode(Directory.CreateDirectory(Path.Combine(shared, "notes")).FullName, Mode755);
        File.CreateSymbolicLink(Path.Combine(shared, "elsewhere"), target);
        // Game names that are not plainly the game's: links out of the folder, a second name of an outside file.
        File.CreateSymbolicLink(Path.Combine(shared, "progress.db"), emptyDb);
        // This link dangles, since events.txt is not created. Writing through it would make the
        // file, and the exact listing of the outside folder would then show it.
        File.CreateSymbolicLink(Path.Combine(shared, "analytics.jsonl"), Path.Combine(outside, "events.txt"));
        // A hard link has no link target to look at: both names are the same file, so a write or a
        // mode change made through the log name would show up in hard.txt.
        Assert.Equal(0, Link(hard, Path.Combine(shared, Launcher.PreviousLogFileName)));
        // A file of the game's own that an older build left readable.
        File.WriteAllText(Path.Combine(shared, WindowPlacement.FileName), "{}");
        File.SetUnixFileMode(Path.Combine(shared, WindowPlacement.FileName), Mode644);

        var run = Executable.Run(needsDisplay: false, "--headless", "--autoplay", "--seconds", "30", "--data-dir", shared);
        var fresh = Executable.Run(needsDisplay: false, "--headless", "--seconds", "1", "--data-dir", temp.File("new/data"));

        Assert.Equal(0, run.exitCode);
        Assert.Equal((UnixFileMode)Convert.ToInt32("1777", 8), File.GetUnixFileMode(shared));
        Assert.Equal(Mode755, File.GetUnixFileMode(Path.Combine(shared, "run.sh")));
        Assert.Equal(Mode755, File.GetUnixFileMode(Path.Combine(shared, "notes")));
        foreach (string f in new[] { target, emptyDb, hard })
        {
            Assert.True(Mode644 == File.GetUnixFileMode(f), Path.GetFileName(f));
            Assert.Equal(f == emptyDb ? "" : "someone else's", File.ReadAllText(f));
        }
        // An exact list, so it also catches a new file, be it events.txt or a side file of a
        // database beside empty.db.
        Assert.Equal(["empty.db", "hard.txt", "target.txt"], Directory.GetFiles(outside).Select(Path.GetFileName).Order());
        // The link must still be there, neither deleted nor replaced by a real store, though the
        // run ended with 0.
        Assert.Equal(emptyDb, new FileInfo(Path.Combine(shared, "progress.db")).LinkTarget);
        Assert.Contains("progress.db is a link", File.ReadAllText(Path.Combine(shared, Launcher.LogFileName)));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(shared, WindowPlacement.FileName)));
        Assert.Equal(0, fresh.exitCode);
        // The shared folder keeps its 1777, but new/data, which the test does not prepare, must
        // end up with the owner-only mode.
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(temp.File("new/data")));
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_second_copy_on_a_folder_in_use_is_refused_by_name_and_the_first_loses_nothing()
    {
        using var temp = new TempFolder();
        string log = temp.File(Launcher.LogFileName);
        string shot = temp.File("refused.png");
        // So many seconds that the copy outlasts the test body; the finally block is what ends it.
        using var first = Executable.Launch(null, "--headless", "--autoplay", "--seconds", "100000", "--seed", "3", "--data-dir", temp.Path);
        try
        {
            // Waits for the log and then for a stored entry, because a copy started too early
            // could take the folder before the first one does. The order of the two conditions
            // matters: Dump asserts exit code 0, so a dump that fails ends the test instead of
            // being tried again.
            WaitFor(() => ReadShared(log).Contains("Corvalune starting", StringComparison.Ordinal) && Dump(temp.Path).Contains("CURR_APP_VER", StringComparison.Ordinal));
            // A refused copy that started a new log would change this line or leave a previous log
            // behind; both are checked below.
            string firstLine = ReadShared(log).Split('\n')[0];

            var headless = Executable.Run(needsDisplay: false, "--headless", "--autoplay", "--seconds", "5", "--data-dir", temp.Path);
            var windowed = Executable.Run(needsDisplay: true, "--seconds", "1", "--screenshot", shot, "--data-dir", temp.Path);
            var dump = Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", temp.Path);

            foreach (var refused in new[] { headless, windowed })
            {
                Assert.Equal(Launcher.FolderInUseExitCode, refused.exitCode);
                // Only lines that start with "corvalune:" count, so other output on stderr, from
                // the display for instance, does not upset the check for a single message.
                string line = Assert.Single(refused.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("corvalune:", StringComparison.Ordinal));
                Assert.Contains("another copy", line);
                Assert.Contains(temp.Path, line);
            }
            // The window says it too, for a player who started the game without a terminal.
            Assert.Equal(540, PngImage.Load(shot).width);
            Assert.False(File.Exists(temp.File(Launcher.PreviousLogFileName)));
            Assert.Equal(firstLine, ReadShared(log).Split('\n')[0]);
            // Reading beside a running game is safe, so the dump is not refused.
            Assert.Equal(0, dump.exitCode);
            Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(dump.stdout).RootElement.ValueKind);
            Assert.False(first.HasExited);
        }
        finally
        {
            // SIGKILL: the lock must go with the process, as in a crash.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // Exit code 0 instead of FolderInUseExitCode shows that nothing of the killed copy still
        // holds the folder.
        var after = Executable.Run(needsDisplay: false, "--headless", "--seconds", "2", "--data-dir", temp.Path);
        Assert.Equal(0, after.exitCode);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_read_only_store_is_played_from_what_it_holds_and_leaves_nothing_that_blocks_the_next_launch()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        Assert.Equal(0, Executable.Run(needsDisplay: false, "--headless", "--autoplay", "--seconds", "200", "--seed", "3", "--data-dir", temp.Path).exitCode);
        // Taken while the store is still writable; the dump after the read-only run must match it
        // to the letter.
        string stored = Dump(temp.Path);
        // Open to the unprivileged user (root when the tests are not root), the store itself read-only.
        File.SetUnixFileMode(temp.Path, (UnixFileMode)Convert.ToInt32("777", 8));
        foreach (string f in Directory.GetFiles(temp.Path))
        {
            File.SetUnixFileMode(f, (UnixFileMode)Convert.ToInt32("666", 8));
        }
        string db = temp.File("progress.db");
        // Only the store is closed to writing. The folder stays open, so side files could still be
        // created there, and the test can see whether any remain.
        File.SetUnixFileMode(db, (UnixFileMode)Convert.ToInt32("444", 8));

        // Root is not held back by mode bits, so 444 means something only when the game runs as an
        // unprivileged user.
        var readOnly = Executable.RunAsUnprivileged("--headless", "--autoplay", "--seconds", "60", "--seed", "4", "--data-dir", temp.Path);
        var dump = Executable.RunAsUnprivileged("--dump-prefs", "--data-dir", temp.Path);

        Assert.Equal(0, readOnly.exitCode);
        Assert.Contains("progress is not saved", readOnly.stderr);
        // The pattern also matches side files that SQLite may use, such as progress.db-wal and
        // progress.db-shm; none may remain.
        Assert.Equal(["progress.db"], Directory.GetFiles(temp.Path, "progress.db*").Select(Path.GetFileName));
        Assert.Equal(0, dump.exitCode);
        Assert.Equal(stored, dump.stdout);

        File.SetUnixFileMode(db, (UnixFileMode)Convert.ToInt32("666", 8));
        // Same seed and length as the read-only run, so the mode of the store is what makes the
        // difference: this time the entries must have changed.
        var next = Executable.RunAsUnprivileged("--headless", "--autoplay", "--seconds", "60", "--seed", "4", "--data-dir", temp.Path);
        Assert.Equal(0, next.exitCode);
        Assert.DoesNotContain("Key-value store", next.stderr);
        Assert.NotEqual(stored, Dump(temp.Path));
    }

    [Fact]
    public void Dump_prefs_of_a_store_it_cannot_read_fails_with_exit_1_and_changes_nothing()
    {
        using var temp = new TempFolder();
        // Padded to 600 characters of plain text. The file must not be empty, as SQLite would open
        // that as a database without tables.
        File.WriteAllText(temp.File("progress.db"), "not a database, not even close: ".PadRight(600, '!'));

        var run = Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", temp.Path);

        Assert.Equal(1, run.exitCode);
        Assert.Equal("", run.stdout);
        Assert.Contains("progress.db", Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The store must be alone in the folder: a dump that fails leaves no log, side file or
        // renamed copy.
        Assert.Equal([temp.File("progress.db")], Directory.GetFiles(temp.Path));
    }

    /// <summary>
    /// Checks the exit code first, so callers never compare the output of a failed dump.
    /// </summary>
    private static string Dump(string dataDir)
    {
        var run = Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", dataDir);
        Assert.Equal(0, run.exitCode);
        return run.stdout;
    }

    /// <summary>
    /// Opens the log with sharing for write and delete, so that reading does not get in the way of
    /// the copy that is writing it. A log that does not exist yet reads as empty, which lets
    /// WaitFor poll from the very start; other errors fail the test.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    /// <summary>
    /// The condition is tried first and then about every 100 ms. The limit of one minute is looked
    /// at only between tries, so a slow condition, such as one that starts a process, can run past
    /// it.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the first copy did not start");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// The C library call that gives an existing file a second name. It returns 0 on success, which
    /// the caller asserts, and it is reached only after the check for Linux.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int Link(string existing, string newName);
}
