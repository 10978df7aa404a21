/*
 * Checks the log sink, which writes lines to a file and echoes the first line of warnings and
 * errors to a second writer, here a StringWriter in the place of stderr. Most tests dispose the
 * sink in an inner block before they read the file; the full-disk test reads it while the sink is
 * still open. Between them they cover the line format, writes from many threads, the size limit
 * and the recovery after refused writes.
 */
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Tests.Hosting;

public class FileLogSinkTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_line_reaches_the_file_and_only_the_first_line_of_problems_reaches_stderr()
    {
        using var temp = new TempFolder();
        var echo = new StringWriter();
        using (var sink = new FileLogSink(temp.File("game.log"), echo))
        {
            sink.Write(LogLevel.Info, "hello");
            sink.Write(LogLevel.Warning, "careful");
            // The line break inside this message makes four file lines out of three writes, while
            // the echo keeps only "broken".
            sink.Write(LogLevel.Error, "broken\n   at Somewhere()");
        }

        var lines = File.ReadAllLines(temp.File("game.log"));
        Assert.Equal(4, lines.Length);
        Assert.Contains("INFO  hello", lines[0]);
        Assert.Contains("WARN  careful", lines[1]);
        Assert.Contains("ERROR broken", lines[2]);
        Assert.Equal("warning: careful\nerror: broken\n", echo.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole_and_the_previous_log_is_kept()
    {
        using var temp = new TempFolder();
        string path = temp.File("game.log");
        File.WriteAllText(path, "last run\n");
        using (var sink = new FileLogSink(path, null))
        {
            // The writes come from several threads at once; two lines mixed together would break
            // the " end" suffix or the line count.
            Parallel.For(0, 2000, i => sink.Write(LogLevel.Info, "line " + i + " end"));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(" end", l));
        Assert.Equal(2000, lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]).Distinct().Count());
        Assert.Equal("last run\n", File.ReadAllText(temp.File("game.prev.log")));
    }

    [Fact]
    public void A_run_s_log_stops_at_its_size_with_one_line_saying_so_and_warnings_still_reach_stderr()
    {
        using var temp = new TempFolder();
        var echo = new StringWriter();
        using (var sink = new FileLogSink(temp.File("game.log"), echo, maxBytes: 2000))
        {
            for (int i = 0; i < 200; i++)
            {
                sink.Write(LogLevel.Info, "line " + i);
            }
            sink.Write(LogLevel.Warning, "late");
        }

        string[] lines = File.ReadAllLines(temp.File("game.log"));
        // The file may run a little over the limit, since the closing line is written after the
        // limit is reached.
        Assert.InRange(new FileInfo(temp.File("game.log")).Length, 2000, 2200);
        Assert.StartsWith("The log reached 2000 bytes", lines[^1]);
        Assert.Equal("warning: late\n", echo.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void On_a_full_disk_lines_are_dropped_with_one_warning_and_the_log_resumes_saying_how_many_it_lost()
    {
        using var disk = SmallDisk.TryMount(output);
        if (disk is null)
        {
            return;
        }
        string path = Path.Combine(disk.Folder("data"), "game.log");
        var echo = new StringWriter();
        // Locals declared with using are disposed in reverse order, so the sink closes its file
        // before the disk goes away.
        using var sink = new FileLogSink(path, echo, retryAfter: TimeSpan.FromMilliseconds(200));
        sink.Write(LogLevel.Info, "before");
        disk.Fill();

        // Far more than the file's last page holds.
        for (int i = 0; i < 500; i++)
        {
            sink.Write(LogLevel.Info, "on the full disk " + i + new string('.', 100));
        }
        disk.Empty();
        // The pause must be longer than the 200 ms of retryAfter; otherwise the sink might not try
        // the file again yet and "after" would be dropped too.
        Thread.Sleep(300);
        sink.Write(LogLevel.Info, "after");

        string[] problems = echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("cannot write", Assert.Single(problems));
        // The sink has not been disposed here, so these lines must have reached the file without
        // waiting for a close.
        string[] lines = File.ReadAllLines(path);
        Assert.Contains("before", lines[0]);
        Assert.Contains(lines, l => l.Contains("lines are missing", StringComparison.Ordinal));
        Assert.Contains("after", lines[^1]);
    }
}
