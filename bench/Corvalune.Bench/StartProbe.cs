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
        for (int i = 0; i < 6000; i++)
        {
            host.SettleExternalWork();
            host.Frame();
            var gm = GameManager.instance;
            var ui = UIManager.instance;
            if (gm != null && gm.isStartGameReady && ui != null && !(ui.launchScreen != null && ui.launchScreen.activeSelf))
            {
                using var self = Process.GetCurrentProcess();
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
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            string? self = typeof(StartProbe).Assembly.Location;
            if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            {
                info.ArgumentList.Add(self);
            }
            info.ArgumentList.Add("--start-probe");
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            int at = output.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0 && double.TryParse(output[(at + Marker.Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                times.Add(ms);
            }
        }
        if (times.Count == 0)
        {
            table.Add(new Figure("start to first lobby frame", "n/a", "<= 1500 ms", null, "the probe process did not reach the lobby"));
            return;
        }
        double median = HeadlessFigures.Median(times);
        table.Add(new Figure("start to first lobby frame", median.ToString("0", CultureInfo.InvariantCulture) + " ms", "<= 1500 ms", median <= 1500,
            $"headless, no remote source, median of {times.Count} processes"));
    }
}
