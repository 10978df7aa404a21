/*
 * Measures the cost of single frames by playing one seed in several child processes and comparing
 * their frames by index. Measure starts each child, whose RunPart writes its samples to a
 * temporary binary file; Read loads that file, and Rows turns the collected runs into table rows.
 * RunPart and Read share one field order and must change together. Comparing by index has meaning
 * only while the processes play the same game, so Rows first counts the frames where they differ
 * and reports that in its notes.
 */
using System.Globalization;

namespace Corvalune.Bench;

/// <summary>
/// The per-frame figures: allocation of steady and road frames, the next road's build and the
/// slowest steady frame. Three fresh processes play the same seed frame for frame; for time,
/// each frame index counts its fastest of the three, so a pause the scheduler gave one process
/// is not taken for the game's.
/// </summary>
public static class FrameFigures
{
    /// <summary>Processes that play the same game.</summary>
    public const int Processes = 3;

    /// <summary>Frames before the slowest steady frame is looked for.</summary>
    public const int Warmup = 20_000;

    /// <summary>Frames of boot, launch cover and lobby: allocation and road builds count after them.</summary>
    public const int LobbyFrames = 1200;

    /// <summary>
    /// The limits in milliseconds and bytes that decide pass or miss. The texts in Names repeat
    /// them for the reader, so both must be changed together.
    /// </summary>
    private const double BuildTarget = 2.0;
    private const double SlowestTarget = 1.0;
    private const long RoadBytesTarget = 16 * 1024;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>In the child: plays <paramref name="frames"/> frames after boot and writes each one to <paramref name="path"/>.</summary>
    public static int RunPart(int seed, int frames, string path, bool allocations)
    {
        using var listener = allocations ? new AllocationListener() : null;
        // Nothing is dropped as warm-up here, so an index in the file is the frame's number in the
        // run and Rows can apply its own cut-offs. The listener starts at the end of the lobby,
        // where the allocation figures start too.
        var samples = HeadlessRun.Measure(seed, warmup: 0, frames, listener, listenFrom: LobbyFrames);
        using var w = new BinaryWriter(File.Create(path));
        w.Write(samples.Length);
        foreach (var s in samples)
        {
            w.Write(s.milliseconds);
            w.Write(s.bytes);
            w.Write((byte)s.kind);
            w.Write(s.objectsMade);
            w.Write(s.road);
            w.Write(s.scored);
            w.Write(s.coined);
            w.Write(s.switched);
        }
        // Without a listener the list is empty and only a count of 0 is written, so the file has
        // the same layout in both modes.
        var top = listener?.Top(8) ?? [];
        w.Write(top.Count);
        foreach (var (type, bytes) in top)
        {
            w.Write(type);
            w.Write(bytes);
        }
        return 0;
    }

    /// <summary>
    /// Reads what RunPart wrote. C# evaluates constructor arguments from left to right, so the
    /// reads in each call follow the order of the writes; moving one would shift the fields after
    /// it.
    /// </summary>
    private static (FrameSample[] frames, List<KeyValuePair<string, long>> types) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var frames = new FrameSample[r.ReadInt32()];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new FrameSample(r.ReadDouble(), r.ReadInt64(), (FrameKind)r.ReadByte(), r.ReadInt64(), r.ReadInt32(), r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean());
        }
        var types = new List<KeyValuePair<string, long>>();
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            types.Add(new(r.ReadString(), r.ReadInt64()));
        }
        return (frames, types);
    }

    /// <summary>In the bench: plays the seed in <see cref="Processes"/> fresh processes and adds the rows.</summary>
    public static void Measure(ResultTable table, BenchOptions options)
    {
        // The child gets warm-up and measured frames as one number: with the default 10,000 frames
        // it plays 30,000.
        int total = Warmup + options.frames;
        var runs = new List<FrameSample[]>();
        var types = new Dictionary<string, long>();
        string failure = "";
        for (int k = 0; k < Processes; k++)
        {
            string file = ChildProcess.TempFile("frames", "bin");
            var args = new List<string> { "--frames-part", "--seed", options.seed.ToString(Inv), "--frames", total.ToString(Inv), "--out", file };
            if (options.allocations)
            {
                args.Add("--allocations");
            }
            var (exit, stdout, stderr) = ChildProcess.Run(args);
            // A missing file counts as a failure even when the exit code is 0. The first failure
            // ends the loop, since the figures need the full set of processes.
            if (exit != 0 || !File.Exists(file))
            {
                failure = $"process {k + 1} exited with {exit}: {ChildProcess.LastLine(stderr + stdout)}";
                break;
            }
            var (frames, top) = Read(file);
            File.Delete(file);
            runs.Add(frames);
            foreach (var (type, bytes) in top)
            {
                // Each child sends only its own top types, so these sums cover the types that made
                // a child's list.
                types[type] = types.GetValueOrDefault(type) + bytes;
            }
        }
        if (runs.Count < Processes)
        {
            // Each figure still gets a row, with a null pass that reads as skipped and the reason
            // as its note.
            foreach (var (name, target) in Names)
            {
                table.Add(new Figure(name, "n/a", target, null, failure));
            }
            return;
        }
        Rows(table, runs, types, options.seed);
        if (options.allocations)
        {
            Console.WriteLine("What the measured frames allocated (the runtime's samples, one about every 100 KB, over three processes):");
            foreach (var (type, bytes) in types.OrderByDescending(p => p.Value))
            {
                Console.WriteLine($"{bytes / 1024,10} KB  {type}");
            }
        }
    }

    /// <summary>
    /// Rows picks its names and targets from here by position, so the order is fixed: steady bytes,
    /// road bytes, build time, slowest steady frame.
    /// </summary>
    private static readonly (string name, string target)[] Names =
    [
        ("allocated bytes, every steady frame after warm-up", "0 B"),
        ("allocated bytes, each frame of a road build", "<= 16 KB"),
        ("next-road build, every frame of it", "<= 2 ms"),
        ("slowest steady frame (fastest of 3 processes per frame)", "<= 1 ms"),
    ];

    private static void Rows(ResultTable table, List<FrameSample[]> runs, Dictionary<string, long> types, int seed)
    {
        // Only frames that each run has can be compared, so the shortest run sets the length.
        int n = runs.Min(r => r.Length);
        // The three processes must have played one game: same kinds, objects made, roads, scores, coins and colour switches at every frame.
        int differing = 0, firstDiffering = -1;
        for (int i = 0; i < n; i++)
        {
            // Comparing with the first run is enough: if the others equal it, they equal each
            // other. Time and bytes are not part of game and may differ.
            if (runs.Any(r => r[i].game != runs[0][i].game))
            {
                differing++;
                firstDiffering = firstDiffering < 0 ? i : firstDiffering;
            }
        }
        string same = differing == 0
            ? $"the {Processes} processes played the same game (same frame kinds, objects made, roads, scores, coins and colour switches at all {n:N0} frames)"
            : $"the {Processes} processes differ at {differing:N0} of {n:N0} frames (first at frame {firstDiffering})";
        var best = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Noise from the machine only adds time, so the minimum is closest to the frame's own
            // cost. With 0.9, 0.4 and 3.1 ms for one frame, 0.4 counts.
            best[i] = runs.Min(r => r[i].milliseconds);
        }
        // A frame is classed only when the processes agree on its kind; one they disagree on
        // enters neither the steady nor the road figures.
        bool All(int i, FrameKind kind) => runs.All(r => r[i].kind == kind);

        // Allocation: the largest of any process, steady frames from the end of the lobby on (the first colour switches included).
        var steadyIdx = Enumerable.Range(LobbyFrames, Math.Max(0, n - LobbyFrames)).Where(i => All(i, FrameKind.Steady)).ToArray();
        long steadyMax = 0;
        int steadyMaxAt = -1;
        foreach (int i in steadyIdx)
        {
            long b = runs.Max(r => r[i].bytes);
            // The strict comparison leaves the index at -1 when no steady frame allocated, and the
            // note then names no frame.
            if (b > steadyMax)
            {
                (steadyMax, steadyMaxAt) = (b, i);
            }
        }
        // Counts a frame once however many processes allocated in it, so this can be less than the
        // sum of the counts in perRun.
        int allocating = steadyIdx.Count(i => runs.Any(r => r[i].bytes > 0));
        int scored = steadyIdx.Count(i => runs[0][i].scored), coined = steadyIdx.Count(i => runs[0][i].coined), switched = steadyIdx.Count(i => runs[0][i].switched);
        string perRun = string.Join(" / ", runs.Select(r => steadyIdx.Count(i => r[i].bytes > 0).ToString("N0", Inv)));
        string where = types.Count == 0 ? "--allocations names the types" : "sampled types (all measured frames, builds included): " + string.Join(", ", types.OrderByDescending(p => p.Value).Take(4).Select(p => $"{p.Key} {p.Value / 1024} KB"));
        table.Add(new Figure(Names[0].name, Bytes(steadyMax), Names[0].target, steadyMax == 0,
            $"{steadyIdx.Length:N0} steady frames from frame {LobbyFrames:N0} in each of {Processes} processes ({scored:N0} of them scoring, {coined:N0} paying coins, {switched:N0} switching colour), " +
            $"{allocating:N0} allocating in any process ({perRun}){(steadyMaxAt >= 0 ? $", the most at frame {steadyMaxAt:N0}" : "")}; {where}"));

        // Road builds: each run of consecutive road frames (the same in every process when the game is the same).
        var builds = new List<(int first, int count)>();
        for (int i = LobbyFrames; i < n; i++)
        {
            if (!All(i, FrameKind.Road))
            {
                continue;
            }
            // The frame extends the last build only if it directly follows it. Road frames 1500,
            // 1501, 1502 and 1600 give the builds (1500, 3) and (1600, 1).
            if (builds.Count > 0 && builds[^1].first + builds[^1].count == i)
            {
                builds[^1] = (builds[^1].first, builds[^1].count + 1);
            }
            else
            {
                builds.Add((i, 1));
            }
        }
        var roadIdx = builds.SelectMany(b => Enumerable.Range(b.first, b.count)).ToArray();
        if (roadIdx.Length == 0)
        {
            table.Add(new Figure(Names[1].name, "no road built", Names[1].target, null, same));
            table.Add(new Figure(Names[2].name, "no road built", Names[2].target, null, same));
        }
        else
        {
            // Bytes take the worst process while the time below takes the fastest, because a pause
            // by the scheduler adds time but no allocations of the main thread.
            long roadBytes = roadIdx.Max(i => runs.Max(r => r[i].bytes));
            double roadMean = roadIdx.Average(i => runs.Average(r => (double)r[i].bytes));
            table.Add(new Figure(Names[1].name, Bytes(roadBytes), Names[1].target, roadBytes <= RoadBytesTarget,
                $"largest of {roadIdx.Length} road frames in {builds.Count} builds in any process, mean {roadMean / 1024:0.#} KB a frame"));
            int slowAt = roadIdx.MaxBy(i => best[i]);
            var perBuild = builds.Select(b => Enumerable.Range(b.first, b.count).Max(i => best[i]));
            table.Add(new Figure(Names[2].name, Ms(best[slowAt]), Names[2].target, best[slowAt] <= BuildTarget,
                $"slowest of {roadIdx.Length} road frames ({builds.Count} builds of {builds.Min(b => b.count)}-{builds.Max(b => b.count)} frames, the slowest frame of each: " +
                $"{string.Join(", ", perBuild.Select(Ms))}), fastest of {Processes} processes per frame; at frame {slowAt:N0} the processes took {string.Join(" / ", runs.Select(r => Ms(r[slowAt].milliseconds)))}"));
        }

        // The slowest steady frame after the warm-up.
        var late = Enumerable.Range(Warmup, Math.Max(0, n - Warmup)).Where(i => All(i, FrameKind.Steady)).ToArray();
        // No steady frame is left when the run ends before the warm-up does or when the processes
        // disagree on the kinds; the other rows are already in the table by then.
        if (late.Length == 0)
        {
            table.Add(new Figure(Names[3].name, "n/a", Names[3].target, null, "no steady frame after the warm-up; " + same));
            return;
        }
        int worst = late.MaxBy(i => best[i]);
        double median = HeadlessFigures.Median(late.Select(i => best[i]));
        // The count cannot be negative here, since a steady frame past the warm-up means that n is
        // larger than Warmup. Frames whose kind the processes disagree on are counted too.
        int others = Enumerable.Range(Warmup, n - Warmup).Count(i => !All(i, FrameKind.Steady));
        double rawWorst = late.Max(i => runs.Max(r => r[i].milliseconds));
        table.Add(new Figure(Names[3].name, Ms(best[worst]), Names[3].target, best[worst] <= SlowestTarget,
            $"{late.Length:N0} steady frames after {Warmup:N0} warm-up frames, seed {seed} ({others} road and scene-load frames left out); median {median * 1000:0.0} us; " +
            $"at frame {worst:N0} the processes took {string.Join(" / ", runs.Select(r => Ms(r[worst].milliseconds)))}; the slowest of any one process {Ms(rawWorst)}; {same}"));
    }

    private static string Ms(double ms) => ms.ToString("0.000", Inv) + " ms";

    /// <summary>
    /// Small amounts stay exact and larger ones are rounded: 10,239 gives "10239 B" and 10,240
    /// gives "10 KB".
    /// </summary>
    private static string Bytes(long b) => b < 10 * 1024 ? $"{b} B" : $"{b / 1024.0:0} KB";
}
