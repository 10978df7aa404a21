/*
 * Times a cold start by launching fresh child processes of the bench. Measure starts each child
 * with --start-probe, Run in that child steps a headless host until the lobby shows and prints one
 * marked line, and Measure searches the child's output for it. The two sides share just Marker and
 * the invariant number format, so a change to the printed line has to be made in the parsing too.
 */
using System.Diagnostics;
using System.Globalization;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Bench;

/// <summary>Time from process start to the first frame that shows the lobby, measured in a fresh process.</summary>
public static class StartProbe
{
    private const string Marker = "first-lobby-ms ";

    /// <summary>In the probe process: boots, steps until the lobby is up and prints the time.</summary>
    public static int Run()
    {
        using var host = BenchHost.Start(7);
        // The bound ends a boot that stays short of the lobby with exit code 1, which the parent
        // can report, instead of a hang.
        for (int i = 0; i < 6000; i++)
        {
            host.SettleExternalWork();
            host.Frame();
            var gm = GameManager.instance;
            var ui = UIManager.instance;
            // The ready flag is not enough, since the launch screen may still cover the lobby; a
            // launch screen that is null counts as gone.
            if (gm != null && gm.isStartGameReady && ui != null && !(ui.launchScreen != null && ui.launchScreen.activeSelf))
            {
                using var self = Process.GetCurrentProcess();
                // Counting from the process's own start time takes in the runtime's startup, which
                // a stopwatch begun in Run would miss.
                double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
                Console.WriteLine(Marker + ms.ToString("0", CultureInfo.InvariantCulture));
                return 0;
            }
        }
        return 1;
    }

    /// <summary>Starts probe processes and reports the median of their times.</summary>
    public static void Measure(ResultTable table, int runs)
    {
        const string name = "start to first lobby frame (headless)";
        var times = new List<double>();
        string failure = "";
        for (int i = 0; i < runs; i++)
        {
            var (exit, output, errors) = ChildProcess.Run(["--start-probe"]);
            // Text before the marker does no harm, but what follows it must be just the number, or
            // the parse fails and the run counts as failed.
            int at = output.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0 && double.TryParse(output[(at + Marker.Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                times.Add(ms);
            }
            else
            {
                failure = $"exit {exit}: {ChildProcess.LastLine(errors + output)}";
            }
        }
        if (times.Count == 0)
        {
            table.Add(new Figure(name, "n/a", "<= 1.0 s", null, "the probe process did not reach the lobby: " + failure));
            return;
        }
        // Milliseconds become seconds here. The verdict uses the unrounded value: 1004 ms prints
        // as 1.00 s and still misses the target.
        double median = HeadlessFigures.Median(times) / 1000;
        table.Add(new Figure(name, median.ToString("0.00", CultureInfo.InvariantCulture) + " s", "<= 1.0 s", median <= 1.0,
            $"median of {times.Count} fresh processes ({string.Join(", ", times.Order().Select(t => (t / 1000).ToString("0.00", CultureInfo.InvariantCulture)))} s), from process start, no remote source"));
    }
}
