/*
 * Measures CPU time per frame and resident memory in child processes, so that each starts from a
 * fresh runtime. Speed and Memory start the children; RunSpeedPart and RunMemoryPart are the child
 * side and print one line that begins with a marker. The parent finds that line by its marker and
 * splits it at spaces, so the number and order of the fields must match on both sides. Both sides
 * use the invariant culture, which keeps a decimal comma out of the numbers.
 */
using System.Diagnostics;
using System.Globalization;

namespace Corvalune.Bench;

/// <summary>The headless figures measured in fresh processes: main-thread CPU time per frame and resident memory.</summary>
public static class HeadlessFigures
{
    private const int SpeedRuns = 3;
    private const int SpeedWarmup = 600;
    private const double CpuTarget = 12.0;
    private const long MemoryTarget = 200L * 1024 * 1024;
    private const int EarlyRoads = 20;
    private const string CpuMarker = "cpu-ns ";
    private const string MemoryMarker = "rss ";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>In the child: plays <paramref name="gameSeconds"/> of autoplay and prints its main-thread CPU time.</summary>
    public static int RunSpeedPart(int seed, double gameSeconds)
    {
        // The game runs at 60 frames a second, so the default 3600 seconds make 216,000 frames; a
        // fraction of a frame is cut off.
        int frames = (int)(gameSeconds * 60);
        var (cpu, wall, bot) = HeadlessRun.Throughput(seed, SpeedWarmup, frames);
        Console.WriteLine(string.Create(Inv, $"{CpuMarker}{cpu} {frames} {wall:R} {bot:R}"));
        return 0;
    }

    /// <summary>Main-thread CPU time per frame: the median of <see cref="SpeedRuns"/> fresh processes.</summary>
    public static void Speed(ResultTable table, BenchOptions options)
    {
        const string name = "headless main-thread CPU time per frame (median of 3 runs)";
        var runs = new List<(double cpuUs, double wallUs, double bot)>();
        for (int k = 0; k < SpeedRuns; k++)
        {
            var (exit, stdout, stderr) = ChildProcess.Run(["--speed-part", "--seed", options.seed.ToString(Inv), "--seconds", options.gameSeconds.ToString(Inv)]);
            // Other output may stand before or after the result, so the line is searched for by
            // its marker and not by its position.
            var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(CpuMarker, StringComparison.Ordinal));
            if (exit != 0 || line is null)
            {
                table.Add(new Figure(name, "n/a", "<= 12 us", null, $"process {k + 1} exited with {exit}: {ChildProcess.LastLine(stderr + stdout)}"));
                return;
            }
            var p = line[CpuMarker.Length..].Split(' ');
            // Both are held as double, so the division below keeps its fraction.
            double cpu = long.Parse(p[0], Inv), frames = int.Parse(p[1], Inv);
            // Nanoseconds per frame divided by 1000 give microseconds: 2,160,000,000 ns over
            // 216,000 frames are 10 us. The wall time comes in seconds and is scaled by a million.
            runs.Add((cpu / frames / 1000, double.Parse(p[2], Inv) * 1e6 / frames, double.Parse(p[3], Inv)));
        }
        var sorted = runs.OrderBy(r => r.cpuUs).ToArray();
        // With three runs this is index 1, the middle by CPU time. Its wall time and bot share
        // come from the same run and are not medians of their own.
        var mid = sorted[SpeedRuns / 2];
        // One frame at 60 fps lasts about 16,667 us, so 12 us of work is about 1,389 times real
        // time.
        double multiple = 1e6 / 60 / mid.cpuUs;
        table.Add(new Figure(name, $"{mid.cpuUs:0.0} us ({multiple:N0}x real time)", "<= 12 us (about 1,400x real time)", mid.cpuUs <= CpuTarget,
            $"{options.gameSeconds:0} s of play ({options.gameSeconds * 60:N0} frames, seed {options.seed}) after {SpeedWarmup} frames at 60 fps wall time, CLOCK_THREAD_CPUTIME_ID; " +
            $"runs {string.Join(" / ", runs.Select(r => r.cpuUs.ToString("0.0", Inv)))} us; wall time {mid.wallUs:0.0} us a frame ({1e6 / 60 / mid.wallUs:N0}x), {mid.bot * 100:0} % of it in the bot"));
    }

    /// <summary>In the child: plays until <paramref name="roads"/> roads are built and prints the resident memory then and after a few.</summary>
    public static int RunMemoryPart(int seed, int roads)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        long early = -1;
        var clock = Stopwatch.StartNew();
        while (host.roadsBuilt < roads)
        {
            host.SettleExternalWork();
            host.Frame();
            // The road count stays the same for many frames, so the check on early keeps only the
            // first reading. Min lets a run shorter than EarlyRoads take its reading at its last
            // road; with 0 roads the loop never runs and early stays -1.
            if (host.roadsBuilt == Math.Min(EarlyRoads, roads) && early < 0)
            {
                early = ResidentMemory.Bytes();
            }
        }
        long late = ResidentMemory.Bytes();
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Console.WriteLine(string.Create(Inv, $"{MemoryMarker}{late} {early} {heap} {host.framesRun} {clock.Elapsed.TotalSeconds:R} {committed}"));
        return 0;
    }

    /// <summary>Resident memory of a fresh headless process after <see cref="BenchOptions.roads"/> roads.</summary>
    public static void Memory(ResultTable table, BenchOptions options)
    {
        string name = $"resident memory, headless, after {options.roads:N0} roads";
        var (exit, stdout, stderr) = ChildProcess.Run(["--memory-part", "--seed", options.seed.ToString(Inv), "--roads", options.roads.ToString(Inv)]);
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(MemoryMarker, StringComparison.Ordinal));
        if (exit != 0 || line is null)
        {
            table.Add(new Figure(name, "n/a", "<= 200 MB", null, $"the memory process exited with {exit}: {ChildProcess.LastLine(stderr + stdout)}"));
            return;
        }
        var p = line[MemoryMarker.Length..].Split(' ');
        long late = long.Parse(p[0], Inv), early = long.Parse(p[1], Inv), heap = long.Parse(p[2], Inv);
        long frames = long.Parse(p[3], Inv);
        double seconds = double.Parse(p[4], Inv);
        long committed = long.Parse(p[5], Inv);
        // Relative growth since the early reading: from 150 to 153 MB is +2.0 %. Without a
        // positive early reading there is no base, hence NaN.
        double growth = early > 0 ? (late - early) / (double)early : double.NaN;
        // A negative late reading gives a null pass, so the row reads as skipped and not as a met
        // target.
        table.Add(new Figure(name, ResidentMemory.Megabytes(late), "<= 200 MB", late >= 0 ? late <= MemoryTarget : null,
            $"VmRSS after a full collection, {frames:N0} frames in {seconds:0} s; {ResidentMemory.Megabytes(early)} after {Math.Min(EarlyRoads, options.roads)} roads ({growth * 100:+0.0;-0.0} %), GC heap {ResidentMemory.Megabytes(heap)} ({ResidentMemory.Megabytes(committed)} committed)"));
    }

    /// <summary>
    /// Sorts a copy, so the caller's values keep their order. An even count averages the middle
    /// two: 1, 2, 3, 10 gives 2.5. An empty input gives NaN.
    /// </summary>
    internal static double Median(IEnumerable<double> values)
    {
        var a = values.ToArray();
        if (a.Length == 0)
        {
            return double.NaN;
        }
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[(a.Length / 2) - 1] + a[a.Length / 2]) / 2;
    }
}
