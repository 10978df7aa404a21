using System.Diagnostics;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests;

/// <summary>The real executable meets files that are not files where it expects its own.</summary>
public class NotAFileTests
{
    // Well past the fetch's deadline and the boot, far short of a hang.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    public static TheoryData<string, string, string?> Cases => new()
    {
        { "--remote-config", "fifo", "not a regular file" },
        { "remote-config.json", "fifo", "not a regular file" },
        { "window.json", "fifo", "not a regular file" },
        { "window.json", "3 GB", "larger than" },
        // Written at exit: the placement goes to a new temporary file, not into the FIFO.
        { "window.json.tmp", "fifo", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fifo_or_a_huge_file_where_the_game_reads_one_is_passed_over_and_the_game_plays(string where, string what, string? logged)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        string file = where == "--remote-config" ? temp.File("remote.json") : Path.Combine(data, where);
        if (what == "fifo")
        {
            MakeFifo(file);
        }
        else
        {
            // Sparse: it takes no room, but says it is 3 GB long.
            using var huge = new FileStream(file, FileMode.CreateNew);
            huge.SetLength(3L * 1024 * 1024 * 1024);
        }
        bool windowed = where.StartsWith("window.json", StringComparison.Ordinal);
        var args = new List<string> { "--seconds", windowed ? "3" : "5", "--seed", "3", "--data-dir", data };
        if (!windowed)
        {
            args.Insert(0, "--headless");
        }
        if (where == "--remote-config")
        {
            args.AddRange(["--remote-config", file]);
        }

        var run = Executable.Run(Guard, needsDisplay: windowed, [.. args]);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stderr}");
        string log = File.ReadAllText(Path.Combine(data, Launcher.LogFileName));
        if (logged is not null)
        {
            Assert.Contains(logged, log, StringComparison.Ordinal);
        }
        Assert.Contains("Corvalune exiting with code 0", log, StringComparison.Ordinal);
    }

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
