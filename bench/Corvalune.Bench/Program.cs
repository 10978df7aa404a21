using Corvalune.Bench;

var options = BenchOptions.Parse(args);
if (options is null)
{
    return 2;
}
if (options.startProbe)
{
    return StartProbe.Run();
}
if (options.micro)
{
    BenchmarkDotNet.Running.BenchmarkRunner.Run<MicroBenchmarks>(args: options.rest);
    return 0;
}
var table = new ResultTable();
if (options.allocations)
{
    using var listener = new AllocationListener();
    var sampled = HeadlessRun.Measure(options.seed, warmup: 1200, frames: 6000, listener);
    foreach (var g in sampled.Where(f => f.kind == FrameKind.Steady).GroupBy(f => f.bytes).OrderByDescending(g => g.Count()).Take(15))
    {
        Console.WriteLine($"{g.Count(),6} steady frames of {g.Key} B");
    }
    foreach (var (type, bytes) in listener.Top(30))
    {
        Console.WriteLine($"{bytes / 1024,10} KB  {type}");
    }
    return 0;
}
bool Runs(string group) => options.only is null || options.only == group;
if (Runs("frames"))
{
    HeadlessFigures.Frames(table, options.seed, options.frames);
}
if (Runs("speed"))
{
    HeadlessFigures.Throughput(table, options.seed, options.gameSeconds);
}
if (Runs("start"))
{
    StartProbe.Measure(table, 5);
}
if (options.roads > 0 && Runs("memory"))
{
    HeadlessFigures.Memory(table, options.seed, 20, options.roads);
}
// The window part (draw-list record and replay under Xvfb) is not in the suite yet.
string windowReason = options.noWindow ? "--no-window" : "window part not built yet: needs the renderer's draw-list recorder";
table.Add(new Figure("window 540x960: median frame / replayed draw list", "n/a", "<= 1.25", null, windowReason));
table.Add(new Figure("window 540x960: frames per second", "n/a", ">= 60", null, windowReason));
table.Add(new Figure("window 1080x1920: median frame / replayed draw list", "n/a", "reported", null, windowReason));
Console.WriteLine();
Console.Write(table.Format());
table.WriteJson(options.output);
Console.WriteLine("Written to " + Path.GetFullPath(options.output));
return 0;
