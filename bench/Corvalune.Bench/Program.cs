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
if (options.windowPart)
{
    return WindowFigures.Run(options);
}
if (options.sounds is { } soundDir)
{
    return SoundRender.Run(soundDir);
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
// --window-only and --only pick one group of figures; nothing picked runs them all.
bool Runs(string group) => !options.windowOnly && (options.only is null || options.only == group);
if (Runs("frames"))
{
    HeadlessFigures.Frames(table, options.seed, options.frames);
}
if (Runs("speed"))
{
    HeadlessFigures.Throughput(table, options.seed, options.gameSeconds);
}
if (Runs("sight"))
{
    SightFigures.Measure(table, options.seed);
}
if (Runs("start"))
{
    StartProbe.Measure(table, 5);
}
if (options.roads > 0 && Runs("memory"))
{
    HeadlessFigures.Memory(table, options.seed, 20, options.roads);
}
if (Runs("playtest"))
{
    PlaytestFigures.Measure(table, runs: 1000);
}
if (options.noWindow)
{
    table.Add(new Figure("window figures (draw list replay, 60 fps)", "n/a", "<= 1.25, >= 99 % of frames", null, "--no-window"));
}
else if (options.windowOnly || options.only is null)
{
    WindowFigures.Measure(table, options);
}
Console.WriteLine();
Console.Write(table.Format());
table.WriteJson(options.output);
Console.WriteLine("Written to " + Path.GetFullPath(options.output));
return 0;
