/*
 * Plays the requested number of runs through the playtest runner and adds one row to the table:
 * the wall time, noted with the worker count and the game seconds played per wall second.
 */
using System.Globalization;
using Corvalune.Design;

namespace Corvalune.Bench;

/// <summary>The playtest sweep: runs of the built-in tracks at mid, worlds side by side on every core.</summary>
public static class PlaytestFigures
{
    public static void Measure(ResultTable table, int runs)
    {
        var options = new PlaytestOptions { runs = runs, skill = PlaytestSkill.Mid };
        int workers = PlaytestRunner.Workers(options);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var played = PlaytestRunner.Play(options);
        double seconds = clock.Elapsed.TotalSeconds;
        double gameSeconds = played.Sum(r => r.seconds);
        string note = string.Create(CultureInfo.InvariantCulture,
            $"{workers} workers of {Environment.ProcessorCount} cores{(workers == 1 ? " (worlds share state across threads: one worker)" : "")}; {gameSeconds / seconds:0} game s per s");
        // The target assumes 15 cores, so a smaller machine gets null, neither pass nor miss. The
        // unrounded time is compared: 29.96 s passes though it prints as 30.0 s.
        bool? pass = Environment.ProcessorCount >= 15 ? seconds < 30 : null;
        table.Add(new Figure(string.Create(CultureInfo.InvariantCulture, $"playtest, {runs} runs at mid"), string.Create(CultureInfo.InvariantCulture, $"{seconds:0.0} s"), "< 30 s on 15 cores", pass, note));
    }
}
