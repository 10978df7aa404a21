/*
 * Measures the game in a real window and turns the results into rows with a target and a verdict.
 * Measure and MeasureMemory belong to the bench process: through Child they start a window
 * process, whose rows come back in a JSON file. Run is the window process's side: it opens one
 * host, then either tours the screens for the memory row, or warms up and calls Cost and, at a
 * fixed scale, Capped. Those steps share the host and its frame cap, so Cost has to run with the
 * cap off and Capped switches it off again when done.
 */
using System.Diagnostics;
using System.Globalization;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Ui;
using Raylib_cs;

namespace Corvalune.Bench;

/// <summary>
/// The figures measured in a window: the frame time at 540 x 960 with the render scale held at
/// 1 and at 1080 x 1920 at the scale the game settles on, frames within 60 fps with the cap
/// on, a game frame against the bare raylib replay of its own recorded draw list, and the
/// resident memory after a tour of the game's screens. Each part runs in its own process,
/// under Xvfb when there is no display.
/// </summary>
public static class WindowFigures
{
    /// <summary>
    /// Used when the scale is fixed: 600 steps of 1/60 s are ten seconds of game time.
    /// </summary>
    private const int Warmup = 600;
    /// <summary>
    /// Longer than Warmup because the adaptive scale has to settle as well.
    /// </summary>
    private const int SettleWarmup = 1500;
    /// <summary>
    /// Keep this a multiple of RecordEvery: 1200 / 40 gives 30 recorded frames, the count Cost
    /// divides by, and leaves 1170 timed ones.
    /// </summary>
    private const int Measured = 1200;
    private const int RecordEvery = 40;
    private const int Replays = 10;
    private const int CappedFrames = 600;
    private const double RatioTarget = 1.10;
    /// <summary>
    /// Of 600 capped frames 594 must be in time, so six may miss.
    /// </summary>
    private const double FpsShareTarget = 0.99;
    private const double SmallTarget = 6.0;
    private const double LargeTarget = 14.0;
    /// <summary>
    /// In bytes. The row's target text, 350 MB, is written out by hand in MeasureMemory and in
    /// Tour, so change all three together.
    /// </summary>
    private const long MemoryTarget = 350L * 1024 * 1024;

    // A frame at 60 fps ends within a tenth of a frame of the cap's 1/60 s.
    private const double FrameLimit = 1.1 / 60;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Both processes use these names: the window process for measured rows, the bench for the n/a
    /// rows that replace them when a part fails. Sharing them keeps a row's name the same either
    /// way.
    /// </summary>
    private const string SmallMedian = "window 540x960, render scale fixed at 1: median frame";
    private const string SmallFps = "window 540x960, render scale fixed at 1: frames within 60 fps";
    private const string LargeMedian = "window 1080x1920 at the scale the game settles on: median frame";
    private const string Ratio = "game frame / its replayed bare draw list";
    private const string MemoryName = "resident memory, window, after the lobby, a run, both shops and six planets";

    /// <summary>In the bench: the frame figures at both sizes, each size in its own process.</summary>
    public static void Measure(ResultTable table, BenchOptions options)
    {
        // The fallback rows stand in the order in which Run adds the real ones: median, capped
        // frames, ratio.
        Child(table, options, ["--window-size", "540x960", "--window-scale", "1"], [(SmallMedian, $"<= {SmallTarget} ms"), (SmallFps, $">= {FpsShareTarget * 100:0} %"), (Ratio, $"<= {RatioTarget:0.00}")]);
        // No --window-scale is passed, which sends Run down its adaptive branch with the longer
        // warm-up.
        Child(table, options, ["--window-size", "1080x1920"], [(LargeMedian, $"<= {LargeTarget} ms")]);
    }

    /// <summary>In the bench: the window's resident memory after its tour, in a fresh process.</summary>
    public static void MeasureMemory(ResultTable table, BenchOptions options) =>
        Child(table, options, ["--window-size", "540x960", "--window-tour"], [(MemoryName, "<= 350 MB")]);

    /// <summary>
    /// Runs one window process and copies its figures into the table. If that fails, each row in
    /// rows is added without a value, so the table still shows what was to be measured.
    /// </summary>
    private static void Child(ResultTable table, BenchOptions options, string[] part, (string name, string target)[] rows)
    {
        string json = ChildProcess.TempFile("window", "json");
        var args = new List<string> { "--window-part", "--seed", options.seed.ToString(Inv), "--out", json };
        args.AddRange(part);
        if (options.windowShots is { } shots)
        {
            // Made absolute, so the path means the same whatever directory the child works in.
            args.AddRange(["--window-shots", Path.GetFullPath(shots)]);
        }
        if (options.windowLog is { } log)
        {
            args.AddRange(["--window-log", Path.GetFullPath(log)]);
        }
        var (exit, stdout, stderr) = ChildProcess.Run(args, display: true);
        // Both checks are needed: a file left by a part that then failed is not taken as a result.
        // A missed target is no failure here, as Run returns 0 for it.
        if (exit == 0 && File.Exists(json))
        {
            foreach (var f in ResultTable.ReadFigures(json))
            {
                table.Add(f);
            }
            File.Delete(json);
            return;
        }
        string why = $"window part exited with {exit}: {ChildProcess.LastLine(stderr + stdout)}";
        foreach (var (name, target) in rows)
        {
            // The null verdict marks the row as not measured, neither met nor missed.
            table.Add(new Figure(name, "n/a", target, null, why));
        }
    }

    /// <summary>In the window process: plays, records, replays (or tours) and writes the rows to <see cref="BenchOptions.output"/>.</summary>
    public static int Run(BenchOptions options)
    {
        var (w, h) = ParseSize(options.windowSize);
        var table = new ResultTable();
        using (var host = WindowBenchHost.Open(options.seed, w, h))
        {
            if (options.windowTour)
            {
                Tour(table, host, options.windowShots);
            }
            else
            {
                // Null leaves the adaptive scale in charge. This has to be set before the warm-up,
                // so that the warm-up runs at the scale to be measured.
                host.windowFrame.fixedScale = options.windowScale;
                bool fixedScale = options.windowScale is not null;
                int warmup = fixedScale ? Warmup : SettleWarmup;
                for (int i = 0; i < warmup; i++)
                {
                    host.Frame();
                }
                // Drains the warm-up's GPU work, which would otherwise be charged to the first
                // timed frame.
                host.Finish();
                // Taken before and after Cost, to tell whether the adaptive scale moved during the
                // measurement.
                string settled = Scale(host);
                var (median, ratio, detail) = Cost(host, w, h, options.windowShots);
                string scale = Scale(host);
                if (fixedScale)
                {
                    // Cost returns seconds, the row is in milliseconds. The verdict uses the
                    // unrounded value, so 6.004 ms prints as 6.00 and misses.
                    table.Add(new Figure(SmallMedian, $"{median * 1000:0.00} ms", $"<= {SmallTarget} ms", median * 1000 <= SmallTarget, $"{detail}; {scale}"));
                    Capped(table, host, w, h, options.windowLog);
                    table.Add(new Figure(Ratio, ratio.ToString("0.00", Inv), $"<= {RatioTarget:0.00}", ratio <= RatioTarget, $"{w}x{h}, {scale}: {detail}"));
                }
                else
                {
                    // The compared texts hold the scale to two decimals and the target size, so a
                    // change in either is reported as movement.
                    string moved = settled == scale ? $"{scale}, settled after {warmup} frames and held while measured" : $"{settled} after {warmup} frames, {scale} at the end";
                    table.Add(new Figure(LargeMedian, $"{median * 1000:0.00} ms", $"<= {LargeTarget} ms", median * 1000 <= LargeTarget,
                        $"{moved}; game frame / replayed draw list {ratio:0.00} here; {detail}"));
                }
            }
        }
        // Written after the using block, so the window is already closed and a failure while
        // closing it leaves no result file.
        table.WriteJson(options.output);
        return 0;
    }

    // The lobby, the coin and life shop, the skin shop (every tab), six planets and a run,
    // pressed through the game's own buttons; then the process's resident memory.
    private static void Tour(ResultTable table, WindowBenchHost host, string? shots)
    {
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
        }
        var clock = Stopwatch.StartNew();
        // With no cap the tour runs as fast as the machine allows; game time still advances by the
        // fixed step per frame.
        host.windowFrame.frameRate = 0;
        int frames = 0;
        int shot = 0;
        // Steps n frames. The default input keeps the bot's finger away while Tour presses buttons
        // itself. Single-frame calls save no shot, or the waiting loops would write an image per
        // frame.
        void Play(int n, FrameInput input = FrameInput.Replay)
        {
            for (int i = 0; i < n; i++, frames++)
            {
                // The last frame of each stay is saved when shots are asked for, to see the tour went where it says.
                if (shots is not null && i == n - 1 && n > 1)
                {
                    host.FrameWithShot(input, Path.Combine(shots, $"tour-{shot++:00}.png"));
                }
                else
                {
                    host.Frame(input);
                }
            }
        }
        // Looks up both managers afresh on each call, since they may not exist yet during the
        // first frames.
        bool InLobby() => GameManager.instance is { isStartGameReady: true } && UIManager.instance is { } ui && !(ui.launchScreen != null && ui.launchScreen.activeSelf) && ui.isLobbyShown;
        // Waits at most 3000 frames, 50 seconds of game time. After that the screens are skipped
        // and the row is marked as unfinished.
        for (int i = 0; i < 3000 && !InLobby(); i++)
        {
            Play(1);
        }
        var seen = new List<string>();
        if (InLobby())
        {
            seen.Add("lobby");
            Play(60);
            var ui = UIManager.instance!;
            if (Press(ui.shopButton))
            {
                Play(90);
                // The shop is counted when its close button takes a press, which shows that it
                // really opened.
                if (Press(ui.fullShop?.closeButton))
                {
                    seen.Add("coin and life shop");
                }
                Play(60);
            }
            if (Press(ui.skinButton))
            {
                Play(60);
                var skins = ui.skinShopPanel?.GetComponent<SkinShopPanel>();
                int tabs = 0;
                // Without a panel or a tab list the loop runs over nothing, and the close press
                // below then returns false for its null button.
                foreach (var tab in skins?.tabList ?? [])
                {
                    if (Press(tab.GetComponent<UiButton>()))
                    {
                        tabs++;
                    }
                    Play(60);
                }
                if (Press(skins?.closeButton))
                {
                    seen.Add($"skin shop ({tabs} tabs)");
                }
                Play(60);
            }
            // Five presses show the other five planets; the sixth comes back to the first, which is open to play.
            int planets = 1;
            for (int p = 0; p < 6; p++)
            {
                if (Press(ui.selectPlanetRightButton))
                {
                    // The planet already on show is the starting 1, and the sixth press returns to
                    // it and adds nothing: 1 + 5 + 0 = 6 when the presses succeed.
                    planets += p < 5 ? 1 : 0;
                }
                Play(60);
            }
            seen.Add($"{planets} planets");
        }
        // A run: the bot presses start and plays for a minute of game time.
        int runsBefore = Corvalune.Autoplay.AutoPlayBot.For(host.world).runsStarted;
        Play(3600, FrameInput.Bot);
        // The count is compared with its value before the stay, so a run started earlier does not
        // pass for this one.
        if (Corvalune.Autoplay.AutoPlayBot.For(host.world).runsStarted > runsBefore)
        {
            seen.Add($"a run (to road {GameManager.instance?.currRoad ?? 0})");
        }
        // Painting ahead goes on beside the tour: memory is read once it is done and its textures
        // are on the GPU, and after the game's own trim has had its two seconds.
        var settle = Stopwatch.StartNew();
        // Frames keep running during the wait. Thirty seconds of wall time end it even if work is
        // still pending, so the tour cannot hang here.
        while ((Corvalune.Art.WarmUpThreads.Pending > 0 || Corvalune.Engine.Rendering.TextureUploads.pending > 0) && settle.Elapsed < TimeSpan.FromSeconds(30))
        {
            Play(1, FrameInput.Bot);
        }
        // Read before the collection and the trim wait, so it covers the painting alone.
        double painted = settle.Elapsed.TotalSeconds;
        GC.Collect();
        var trim = Stopwatch.StartNew();
        while (trim.Elapsed < TimeSpan.FromSeconds(2.5))
        {
            Play(1, FrameInput.Bot);
        }
        seen.Add($"painting ahead done {painted:0.0} s after the run");
        // Read before the row's long text is built, so those strings are not part of the figure.
        long rss = ResidentMemory.Bytes();
        // Six entries make a full tour: lobby, coin and life shop, skin shop, planets, run, and
        // the painting note, which is added in any case. A new stop in the tour has to raise this
        // number.
        bool complete = seen.Count == 6;
        // A negative reading or an unfinished tour gives no verdict, because memory after fewer
        // screens would meet the target too easily.
        table.Add(new Figure(MemoryName, ResidentMemory.Megabytes(rss), "<= 350 MB", rss < 0 || !complete ? null : rss <= MemoryTarget,
            $"VmRSS after a full collection, 540x960 at the adaptive scale ({Scale(host)}); {(complete ? "" : "the tour did not finish: ")}{string.Join(", ", seen)}; " +
            $"{frames:N0} frames in {clock.Elapsed.TotalSeconds:0} s; GC heap {ResidentMemory.Megabytes(GC.GetTotalMemory(false))} ({ResidentMemory.Megabytes(GC.GetGCMemoryInfo().TotalCommittedBytes)} committed); " +
            $"{host.gpu.textureCount} textures on the GPU ({ResidentMemory.Megabytes(host.gpu.textureBytes)}), {host.gpu.meshCount} meshes; {host.windowFrame.memoryTrim.trims} trims"));
    }

    /// <summary>
    /// Clicks a button if a player could: it must exist, be active and accept input. The result
    /// tells Tour whether the screen behind it may be counted.
    /// </summary>
    private static bool Press(UiButton? button)
    {
        if (button == null || !button.isActiveAndEnabled || !button.IsInteractable())
        {
            return false;
        }
        button.Click();
        return true;
    }

    /// <summary>
    /// Times uncapped game frames, and at intervals records one frame's draw list and times its
    /// bare replay. Returns the median frame in seconds, its ratio to the median replay, and the
    /// text for the row. Recorded frames also serve to compare pixels.
    /// </summary>
    private static (double median, double ratio, string detail) Cost(WindowBenchHost host, int w, int h, string? shots)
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
            // Picks the middle of each block of 40: frames 20, 60 and so on up to 1180.
            bool record = i % RecordEvery == RecordEvery / 2;
            if (!record)
            {
                // Each pass through the loop ends with Finish, so the GPU has no older work queued
                // when this clock starts. The time covers step, drawing, swap and the GPU's work.
                double t0 = Raylib.GetTime();
                host.Frame();
                host.Finish();
                game.Add(Raylib.GetTime() - t0);
                step.Add(host.lastStepSeconds);
                // Recorded frames go on below and stay out of the game times, as recording and
                // reading pixels back would inflate them.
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
            host.Frame(beforeSwap: direct ? Read : null);
            // Recording stops before the redraws below, so their calls do not end up in the list
            // to be replayed.
            DrawCalls.Record(null);
            host.Finish();
            calls += list.count;
            if (!direct)
            {
                // The target texture keeps the frame after the swap, so here it can be read once
                // the GPU is done.
                Read();
            }
            // The same world drawn with the opaque draws in scene order: sorting must not change the picture.
            var again = host.RenderAgain(sortOpaque: false, shot?.Replace(".png", "-scene-order.png", StringComparison.Ordinal));
            // Read has run by now on either path, so drawn is set. The largest difference over the
            // recorded frames is kept, not the sum.
            orderDiff = Math.Max(orderDiff, DifferingPixels(drawn!, again));
            byte[]? replayed = null;
            // This replay is for comparing pixels and is not timed, since the read-back would slow
            // it.
            DrawListReplay.Run(list, direct ? () => replayed = host.ReadTarget() : null);
            host.Finish();
            // Without direct drawing replayed stays null, and the pixels come from the target the
            // list was replayed into.
            worstDiff = Math.Max(worstDiff, DifferingPixels(drawn!, replayed ?? host.ReadTarget()));
            // Timed like the game frame, Finish included, so both sides of the ratio count GPU
            // work: 30 lists x 10 replays give 300 samples.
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
        int lists = Measured / RecordEvery;
        string detail = $"median of {game.Count} frames, frame cap off, GPU finished (game step {s * 1000:0.00} ms); replayed draw list {rp * 1000:0.00} ms " +
            $"over {lists} recorded frames x {Replays}, {calls / lists} calls a frame, replay differs in {worstDiff} pixels at most, scene-order opaque draws in {orderDiff}";
        // A 5.4 ms frame over a 5.0 ms replay gives 1.08, within the 1.10 target. The game's step
        // is in the first number but not in the second.
        return (g, g / rp, detail);
    }

    /// <summary>
    /// Plays 600 frames with the cap at 60, adds the share that ended in time and names a likely
    /// cause for each late one. With a log folder it also writes one CSV line per frame.
    /// </summary>
    private static void Capped(ResultTable table, WindowBenchHost host, int w, int h, string? log)
    {
        host.windowFrame.frameRate = 60;
        // One uncounted frame lets the new cap take hold before the first interval is measured.
        host.Frame();
        var intervals = new double[CappedFrames];
        var causes = new string[CappedFrames];
        var lines = new List<string> { "frame,interval_ms,work_ms,step_ms,road,objects_made,gc0,gc1,gc2,allocated_bytes,cause" };
        double last = Raylib.GetTime();
        double start = last;
        int roadWindow = 0;
        for (int i = 0; i < CappedFrames; i++)
        {
            // Checked before the frame and again after it, so a build step that starts or ends
            // within the frame is seen too.
            bool building = host.buildingRoad;
            long made = host.objectsCreated;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            double now = Raylib.GetTime();
            // Measured from one frame's end to the next, so it includes the cap's wait and this
            // loop's own bookkeeping; no time falls between intervals.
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
            // First match wins. The generation 0 count rises with older collections too, so it
            // covers all three. After a road frame the window counts 4, 3, 2, 1, 0: 250 objects
            // made on the third frame after it are still "road", on the fourth they are "scene",
            // while 5 objects are "spawn".
            causes[i] = g0 > 0 ? "gc" : road || (roadWindow > 0 && made >= 100) ? "road" : made >= 100 ? "scene" : made > 0 ? "spawn" : "steady";
            var f = host.windowFrame;
            // The invariant culture keeps a decimal comma from splitting a CSV column.
            lines.Add(string.Create(Inv, $"{i},{intervals[i] * 1000:0.00},{f.lastWorkSeconds * 1000:0.00},{f.lastStepSeconds * 1000:0.00},{(road ? 1 : 0)},{made},{g0},{g1},{g2},{bytes},{causes[i]}"));
        }
        // Takes the cap off again, so later frames on this host run uncapped as before.
        host.windowFrame.frameRate = 0;
        if (log is not null)
        {
            Directory.CreateDirectory(log);
            File.WriteAllLines(Path.Combine(log, $"{w}x{h}-capped.csv"), lines);
        }
        // The limit is 1.1 / 60 s, about 18.3 ms, which forgives small timer jitter around 16.7
        // ms.
        int held = intervals.Count(t => t <= FrameLimit);
        double share = held / (double)CappedFrames;
        // Groups the late frames by cause, the commonest first, as in "3 road, 1 gc".
        var missed = Enumerable.Range(0, CappedFrames).Where(i => intervals[i] > FrameLimit).GroupBy(i => causes[i])
            .OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}");
        string misses = held == CappedFrames ? "none missed" : "missed: " + string.Join(", ", missed);
        table.Add(new Figure(SmallFps, $"{share * 100:0.0} %", $">= {FpsShareTarget * 100:0} %", share >= FpsShareTarget,
            $"{CappedFrames} frames capped at 60: {CappedFrames / (last - start):0.0} fps on average, slowest {intervals.Max() * 1000:0.0} ms, " +
            $"a frame counts when it ends within {FrameLimit * 1000:0.0} ms ({misses}); {Scale(host)}"));
    }

    /// <summary>
    /// Describes the scale in use for a row: the fixed one if set, marked as held, else the
    /// adaptive one. Run also compares two of these texts, so anything added here that varies by
    /// itself would read as movement.
    /// </summary>
    private static string Scale(WindowBenchHost host)
    {
        var f = host.windowFrame;
        float? scale = f.fixedScale ?? f.renderScale?.scale;
        string held = f.fixedScale is null ? "" : " held";
        return f.drawsDirect
            ? $"render scale {scale?.ToString("0.##", Inv)}{held} (drawn straight into the {f.targetWidth}x{f.targetHeight} window)"
            : $"render scale {scale?.ToString("0.##", Inv)}{held} ({f.targetWidth}x{f.targetHeight} target)";
    }

    /// <summary>
    /// Counts pixels, not bytes: four bytes form one pixel, and a difference in any channel counts
    /// it once.
    /// </summary>
    private static int DifferingPixels(byte[] a, byte[] b)
    {
        if (a.Length != b.Length)
        {
            // Images of different sizes cannot be compared, and the largest int outweighs any real
            // count in the caller's maximum.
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

    /// <summary>
    /// Splits a text such as "1080x1920" into (1080, 1920); null means 540x960. The separator is a
    /// lower-case x, and a part that is no number throws.
    /// </summary>
    private static (int w, int h) ParseSize(string? size)
    {
        var parts = (size ?? "540x960").Split('x');
        return (int.Parse(parts[0], Inv), int.Parse(parts[1], Inv));
    }
}
