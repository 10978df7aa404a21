using System.Diagnostics;
using System.Globalization;

namespace Corvalune.Bench;

/// <summary>The figures measured without a window: allocation, hitches, throughput, memory.</summary>
public static class HeadlessFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Allocations per frame kind and frame-time spread over one autoplay run.</summary>
    public static void Frames(ResultTable table, int seed, int frames)
    {
        var samples = HeadlessRun.Measure(seed, warmup: 1200, frames);
        var steady = samples.Where(s => s.kind == FrameKind.Steady).ToArray();
        var roads = samples.Where(s => s.kind == FrameKind.Road).ToArray();
        var builds = samples.Where(s => s.kind == FrameKind.SceneBuild).ToArray();
        long steadyMax = steady.Length == 0 ? 0 : steady.Max(s => s.bytes);
        double steadyMean = steady.Length == 0 ? 0 : steady.Average(s => (double)s.bytes);
        int allocating = steady.Count(s => s.bytes > 0);
        table.Add(new Figure("steady frame allocation (max B/frame)", steadyMax.ToString(Inv), "0", steadyMax == 0,
            $"{steady.Length} steady frames, {allocating} allocating, mean {steadyMean:0.#} B"));
        table.Add(new Figure("road frames (count, mean KB)", roads.Length == 0 ? "none" : $"{roads.Length}, {roads.Average(s => s.bytes) / 1024:0.#} KB", "reported", null,
            roads.Length == 0 ? "" : $"max {roads.Max(s => s.milliseconds):0.###} ms, max {roads.Max(s => s.bytes) / 1024.0:0.#} KB (target <= 16 KB)"));
        table.Add(new Figure("scene-build frames (count, mean KB)", builds.Length == 0 ? "none" : $"{builds.Length}, {builds.Average(s => s.bytes) / 1024:0.#} KB", "reported", null,
            builds.Length == 0 ? "" : $"run starts and scene loads, max {builds.Max(s => s.milliseconds):0.###} ms"));
        var builds2 = RoadBuilds(samples);
        double roadMax = builds2.Count == 0 ? double.NaN : builds2.Max(b => b.slowest);
        table.Add(new Figure("next-road build (slowest frame, ms)", builds2.Count == 0 ? "none" : roadMax.ToString("0.###", Inv), "<= 2 ms", builds2.Count == 0 ? null : roadMax <= 2,
            builds2.Count == 0 ? "" : $"{builds2.Count} builds over {builds2.Average(b => b.frames):0.#} frames each, {builds2.Max(b => b.total):0.##} ms in all at most (whole frames that ran them)"));
        double median = Median(samples.Select(s => s.milliseconds));
        double slowest = samples.Max(s => s.milliseconds);
        double steadyMedian = Median(steady.Select(s => s.milliseconds));
        double steadySlowest = steady.Length == 0 ? 0 : steady.Max(s => s.milliseconds);
        table.Add(new Figure("slowest / median frame, all frames", (slowest / median).ToString("0.0", Inv), "<= 3", slowest / median <= 3,
            $"median {median * 1000:0.#} us, slowest {slowest:0.###} ms"));
        table.Add(new Figure("slowest / median frame, steady frames", (steadySlowest / steadyMedian).ToString("0.0", Inv), "<= 3", steadySlowest / steadyMedian <= 3,
            $"median {steadyMedian * 1000:0.#} us, slowest {steadySlowest:0.###} ms"));
    }

    /// <summary>Game time over real time for an autoplay run of <paramref name="gameSeconds"/>.</summary>
    public static void Throughput(ResultTable table, int seed, double gameSeconds)
    {
        var (ratio, real, botShare) = HeadlessRun.Throughput(seed, (int)(gameSeconds * 60));
        table.Add(new Figure("headless speed (game s / real s)", ratio.ToString("0", Inv) + "x", ">= 1000x", ratio >= 1000,
            $"{gameSeconds:0} s of play in {real:0.00} s, {botShare * 100:0} % of it in the bot"));
    }

    /// <summary>Working set after a few roads against after many.</summary>
    public static void Memory(ResultTable table, int seed, int early, int late)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        long earlySet = 0;
        var clock = Stopwatch.StartNew();
        while (host.roadsBuilt < late)
        {
            host.SettleExternalWork();
            host.Frame();
            if (host.roadsBuilt == early && earlySet == 0)
            {
                earlySet = WorkingSet();
            }
        }
        long lateSet = WorkingSet();
        double growth = (lateSet - earlySet) / (double)earlySet;
        table.Add(new Figure($"working set, {late} roads vs {early}", $"{growth * 100:+0.0;-0.0} %", "<= +10 %", growth <= 0.10,
            $"{earlySet / 1048576.0:0} MB -> {lateSet / 1048576.0:0} MB, {host.framesRun} frames in {clock.Elapsed.TotalSeconds:0} s"));
    }

    // Each run of consecutive road frames: its frames, summed cost and slowest frame.
    private static List<(int frames, double total, double slowest)> RoadBuilds(FrameSample[] samples)
    {
        var builds = new List<(int frames, double total, double slowest)>();
        var current = (frames: 0, total: 0.0, slowest: 0.0);
        foreach (var s in samples)
        {
            if (s.kind == FrameKind.Road)
            {
                current = (current.frames + 1, current.total + s.milliseconds, Math.Max(current.slowest, s.milliseconds));
            }
            else if (current.frames > 0)
            {
                builds.Add(current);
                current = (0, 0, 0);
            }
        }
        if (current.frames > 0)
        {
            builds.Add(current);
        }
        return builds;
    }

    private static long WorkingSet()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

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
