using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Tests.Hosting;

public class FileLogSinkTests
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
            Parallel.For(0, 2000, i => sink.Write(LogLevel.Info, "line " + i + " end"));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(" end", l));
        Assert.Equal(2000, lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]).Distinct().Count());
        Assert.Equal("last run\n", File.ReadAllText(temp.File("game.prev.log")));
    }
}
