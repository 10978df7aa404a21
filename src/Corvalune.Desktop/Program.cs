using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Hosting;

namespace Corvalune.Desktop;

/// <summary>The executable's entry point.</summary>
public static class Program
{
    /// <summary>Exit codes: 0 done, 1 could not run, 2 bad command line, 3 the data folder is in use by another copy.</summary>
    public static int Main(string[] args)
    {
        try
        {
            using var runtime = new GameRuntime();
            var cli = new DesktopCommandLine(options => Launcher.Run(options, runtime.Bootstrap, Console.Out, Console.Error));
            return cli.Invoke(args, Console.Error);
        }
        catch (Exception e)
        {
            // The log (when open) has the stack trace; the terminal gets one line.
            Console.Error.WriteLine("corvalune: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
    }
}
