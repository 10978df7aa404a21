using System.Diagnostics;
using System.Globalization;
using Corvalune.Desktop.Rendering;
using Raylib_cs;

namespace Corvalune.Bench;

/// <summary>
/// The figures measured in a window: what a game frame costs against the bare raylib
/// replay of its own recorded draw list, and how many frames make 60 fps with the cap on.
/// Each window size runs in its own process, under Xvfb when there is no display.
/// </summary>
public static class WindowFigures
{
    /// <summary>Window sizes measured.</summary>
    public static readonly (int width, int height)[] Sizes = [(540, 960), (1080, 1920)];

    private const int Warmup = 600;
    private const int Measured = 1200;
    private const int RecordEvery = 40;
    private const int Replays = 10;
    private const int CappedFrames = 600;
    private const double RatioTarget = 1.25;
    private const double FpsShareTarget = 0.99;

    // A frame at 60 fps ends within a tenth of a frame of the cap's 1/60 s.
    private const double FrameLimit = 1.1 / 60;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>In the bench: runs the window part for each size and adds its rows.</summary>
    public static void Measure(ResultTable table, BenchOptions options)
    {
        foreach (var (w, h) in Sizes)
        {
            string json = Path.Combine(Path.GetTempPath(), $"corvalune-bench-window-{Guid.NewGuid():N}.json");
            var (exit, errors) = RunChild(options, w, h, json);
            if (exit == 0 && File.Exists(json))
            {
                foreach (var f in ResultTable.ReadFigures(json))
                {
                    table.Add(f);
                }
                File.Delete(json);
                continue;
            }
            string why = $"window part exited with {exit}: {LastLine(errors)}";
            table.Add(new Figure(RatioName(w, h), "n/a", "<= " + RatioTarget.ToString(Inv), null, why));
            table.Add(new Figure(FpsName(w, h), "n/a", $">= {FpsShareTarget * 100:0} % of frames", null, why));
        }
    }

    /// <summary>In the window process: plays, records, replays and writes the rows to <see cref="BenchOptions.output"/>.</summary>
    public static int Run(BenchOptions options)
    {
        var (w, h) = ParseSize(options.windowSize);
        var table = new ResultTable();
        using (var host = WindowBenchHost.Open(options.seed, w, h))
        {
            host.windowFrame.fixedScale = options.renderScale;
            for (int i = 0; i < Warmup; i++)
            {
                host.Frame();
            }
            host.Finish();
            Cost(table, host, w, h, options.windowShots);
            Capped(table, host, w, h, options.windowLog);
        }
        table.WriteJson(options.output);
        return 0;
    }

    private static void Cost(ResultTable table, WindowBenchHost host, int w, int h, string? shots)
    {
        var game = new List<double>();
        var step = new List<double>();
        var replay = new List<double>();
        var list = new DrawList();
        int worstDiff = 0, orderDiff = 0, calls = 0;
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
        }
        for (int i = 0; i < Measured; i++)
        {
            bool record = i % RecordEvery == RecordEvery / 2;
            if (!record)
            {
                double t0 = Raylib.GetTime();
                host.Frame();
                host.Finish();
                game.Add(Raylib.GetTime() - t0);
                step.Add(host.lastStepSeconds);
                continue;
            }
            string? shot = shots is null ? null : Path.Combine(shots, $"{w}x{h}-frame-{i:0000}.png");
            // Drawn straight into the window, a frame is read before its swap; else from the target after it.
            byte[]? drawn = null;
            void Read()
            {
                drawn = host.ReadTarget();
                if (shot is not null)
                {
                    host.SaveTarget(shot);
                }
            }
            bool direct = host.windowFrame.drawsDirect;
            DrawCalls.Record(list);
            host.Frame(direct ? Read : null);
            DrawCalls.Record(null);
            host.Finish();
            calls += list.count;
            if (!direct)
            {
                Read();
            }
            // The same world drawn with the opaque draws in scene order: sorting must not change the picture.
            var again = host.RenderAgain(sortOpaque: false, shot?.Replace(".png", "-scene-order.png", StringComparison.Ordinal));
            orderDiff = Math.Max(orderDiff, DifferingPixels(drawn!, again));
            byte[]? replayed = null;
            DrawListReplay.Run(list, direct ? () => replayed = host.ReadTarget() : null);
            host.Finish();
            worstDiff = Math.Max(worstDiff, DifferingPixels(drawn!, replayed ?? host.ReadTarget()));
            for (int r = 0; r < Replays; r++)
            {
                double t0 = Raylib.GetTime();
                DrawListReplay.Run(list);
                host.Finish();
                replay.Add(Raylib.GetTime() - t0);
            }
        }
        double g = HeadlessFigures.Median(game);
        double rp = HeadlessFigures.Median(replay);
        double s = HeadlessFigures.Median(step);
        double ratio = g / rp;
        int lists = Measured / RecordEvery;
        table.Add(new Figure(RatioName(w, h), ratio.ToString("0.00", Inv), "<= " + RatioTarget.ToString(Inv), ratio <= RatioTarget,
            $"median game frame {g * 1000:0.00} ms (game step {s * 1000:0.00} ms) over {game.Count} frames, replay {rp * 1000:0.00} ms " +
            $"over {lists} recorded frames x {Replays}, {calls / lists} calls a frame, replay differs in {worstDiff} pixels at most, scene-order opaque draws in {orderDiff}; frame cap off, GPU finished; {Scale(host)}"));
    }

    private static void Capped(ResultTable table, WindowBenchHost host, int w, int h, string? log)
    {
        host.windowFrame.frameRate = 60;
        host.Frame();
        var intervals = new double[CappedFrames];
        var causes = new string[CappedFrames];
        var lines = new List<string> { "frame,interval_ms,work_ms,step_ms,road,objects_made,gc0,gc1,gc2,allocated_bytes,cause" };
        double last = Raylib.GetTime();
        double start = last;
        int roadWindow = 0;
        for (int i = 0; i < CappedFrames; i++)
        {
            bool building = host.buildingRoad;
            long made = host.objectsCreated;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            double now = Raylib.GetTime();
            intervals[i] = now - last;
            last = now;
            made = host.objectsCreated - made;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            g0 = GC.CollectionCount(0) - g0;
            g1 = GC.CollectionCount(1) - g1;
            g2 = GC.CollectionCount(2) - g2;
            bool road = building || host.buildingRoad;
            // The next road's build waits a frame for its curve, so it spans the frames just after too.
            roadWindow = road ? 4 : roadWindow - 1;
            causes[i] = g0 > 0 ? "gc" : road || (roadWindow > 0 && made >= 100) ? "road" : made >= 100 ? "scene" : made > 0 ? "spawn" : "steady";
            var f = host.windowFrame;
            lines.Add(string.Create(Inv, $"{i},{intervals[i] * 1000:0.00},{f.lastWorkSeconds * 1000:0.00},{f.lastStepSeconds * 1000:0.00},{(road ? 1 : 0)},{made},{g0},{g1},{g2},{bytes},{causes[i]}"));
        }
        host.windowFrame.frameRate = 0;
        if (log is not null)
        {
            Directory.CreateDirectory(log);
            File.WriteAllLines(Path.Combine(log, $"{w}x{h}-capped.csv"), lines);
        }
        int held = intervals.Count(t => t <= FrameLimit);
        double share = held / (double)CappedFrames;
        var missed = Enumerable.Range(0, CappedFrames).Where(i => intervals[i] > FrameLimit).GroupBy(i => causes[i])
            .OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}");
        string misses = held == CappedFrames ? "none missed" : "missed: " + string.Join(", ", missed);
        table.Add(new Figure(FpsName(w, h), $"{share * 100:0.0} %", $">= {FpsShareTarget * 100:0} % of frames", share >= FpsShareTarget,
            $"{CappedFrames} frames capped at 60: {CappedFrames / (last - start):0.0} fps on average, slowest {intervals.Max() * 1000:0.0} ms, " +
            $"a frame counts when it ends within {FrameLimit * 1000:0.0} ms ({misses}); {Scale(host)}"));
    }

    private static string Scale(WindowBenchHost host)
    {
        var f = host.windowFrame;
        string scale = (f.fixedScale ?? f.renderScale?.scale)?.ToString("0.##", Inv) ?? "?";
        return f.drawsDirect ? $"render scale {scale} (drawn straight into the {f.targetWidth}x{f.targetHeight} window)" : $"render scale {scale} ({f.targetWidth}x{f.targetHeight} target)";
    }

    private static int DifferingPixels(byte[] a, byte[] b)
    {
        if (a.Length != b.Length)
        {
            return int.MaxValue;
        }
        int n = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] || a[i + 3] != b[i + 3])
            {
                n++;
            }
        }
        return n;
    }

    private static (int exit, string errors) RunChild(BenchOptions options, int w, int h, string json)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string host = Environment.ProcessPath ?? "dotnet";
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            args.Add(typeof(WindowFigures).Assembly.Location);
        }
        args.AddRange(["--window-part", "--window-size", $"{w}x{h}", "--seed", options.seed.ToString(Inv), "--out", json]);
        if (options.renderScale is { } scale)
        {
            args.AddRange(["--render-scale", scale.ToString(Inv)]);
        }
        if (options.windowShots is { } shots)
        {
            args.AddRange(["--window-shots", Path.GetFullPath(shots)]);
        }
        if (options.windowLog is { } log)
        {
            args.AddRange(["--window-log", Path.GetFullPath(log)]);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            info.FileName = "xvfb-run";
            args.InsertRange(0, ["-a", "-s", "-screen 0 1280x2000x24", host]);
        }
        else
        {
            info.FileName = host;
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return (p.ExitCode, stderr.Result + stdout.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, info.FileName + ": " + e.Message);
        }
    }

    private static (int w, int h) ParseSize(string? size)
    {
        var parts = (size ?? "540x960").Split('x');
        return (int.Parse(parts[0], Inv), int.Parse(parts[1], Inv));
    }

    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "no output" : lines[^1];
    }

    private static string RatioName(int w, int h) => $"window {w}x{h}: median frame / replayed draw list";

    private static string FpsName(int w, int h) => $"window {w}x{h}: frames at 60 fps";
}
