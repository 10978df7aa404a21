/*
 * Picks one job from the command line. The single-purpose modes are tested first and return at
 * once, so the first match wins and no table is made. Otherwise the chosen groups run one after
 * another, each adding to the shared table, which is then printed and written as JSON and
 * Markdown. An exception thrown by a group ends the run before the table is printed or written.
 */
using System.Diagnostics;
using Corvalune.Bench;

var options = BenchOptions.Parse(args);
if (options is null)
{
    return 2;
}
// The parts below run in child processes the bench starts, one fresh process each.
if (options.startProbe)
{
    return StartProbe.Run();
}
if (options.windowPart)
{
    return WindowFigures.Run(options);
}
if (options.framesPart)
{
    return FrameFigures.RunPart(options.seed, options.frames, options.output, options.allocations);
}
if (options.speedPart)
{
    return HeadlessFigures.RunSpeedPart(options.seed, options.gameSeconds);
}
if (options.memoryPart)
{
    return HeadlessFigures.RunMemoryPart(options.seed, options.roads);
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
var clock = Stopwatch.StartNew();
// An explicit --only wins; asking for allocations without it narrows the run to the frames group.
string? only = options.only ?? (options.allocations ? "frames" : null);
// --window-only, --no-window and --only pick groups; nothing picked runs the default ones.
bool Runs(string group)
{
    bool window = group is "window" or "window-memory";
    // A group picked by name ignores both window switches.
    if (only is not null)
    {
        return only == group;
    }
    // Playtest runs only when picked by name. With both window switches set, --window-only wins:
    // "window" gives true and "speed" false.
    return group != "playtest" && (options.windowOnly ? window : !(window && options.noWindow));
}
if (Runs("frames"))
{
    table.Group("frames", () => FrameFigures.Measure(table, options));
}
if (Runs("speed"))
{
    table.Group("speed", () => HeadlessFigures.Speed(table, options));
}
if (Runs("start"))
{
    table.Group("start", () => StartProbe.Measure(table, 5));
}
if (Runs("sight"))
{
    table.Group("sight", () => SightFigures.Measure(table, options.seed));
}
if (Runs("window"))
{
    table.Group("window", () => WindowFigures.Measure(table, options));
}
if (Runs("window-memory"))
{
    table.Group("window-memory", () => WindowFigures.MeasureMemory(table, options));
}
// Zero roads turns this group off even when --only names it.
if (options.roads > 0 && Runs("memory"))
{
    table.Group("memory", () => HeadlessFigures.Memory(table, options));
}
if (Runs("playtest"))
{
    table.Group("playtest", () => PlaytestFigures.Measure(table, runs: 1000));
}
Console.WriteLine();
Console.Write(table.Format());
Console.WriteLine($"The bench took {clock.Elapsed.TotalMinutes:0.0} min.");
table.WriteJson(options.output, markdown: true);
Console.WriteLine("Written to " + Path.GetFullPath(options.output) + " and " + Path.GetFullPath(Path.ChangeExtension(options.output, ".md")));
// Missed targets show in the table's results and leave the exit code at 0.
return 0;
