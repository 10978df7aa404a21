using System.Globalization;

namespace Corvalune.Bench;

/// <summary>The bench's command line.</summary>
public sealed record BenchOptions
{
    public int seed { get; init; } = 7;

    /// <summary>Measured frames of the autoplay run.</summary>
    public int frames { get; init; } = 10_000;

    /// <summary>Game seconds of the throughput run.</summary>
    public double gameSeconds { get; init; } = 3600;

    /// <summary>Roads of the memory run (0: skipped).</summary>
    public int roads { get; init; } = 200;

    /// <summary>Where the JSON goes: under artifacts/, which git ignores, so a run leaves the tree clean.</summary>
    public string output { get; init; } = Path.Combine("artifacts", "bench", "results.json");

    public bool micro { get; init; }

    /// <summary>Print what steady play allocates, by type, instead of the figures.</summary>
    public bool allocations { get; init; }

    public bool noWindow { get; init; }

    /// <summary>Measure only the window figures.</summary>
    public bool windowOnly { get; init; }

    /// <summary>Run only this figure group ("frames", "speed", "sight", "start", "memory" or "playtest"); null runs all.</summary>
    public string? only { get; init; }

    /// <summary>Internal: this process is the window part, under a display.</summary>
    public bool windowPart { get; init; }

    /// <summary>Internal: the window size of the window part, WIDTHxHEIGHT.</summary>
    public string? windowSize { get; init; }

    /// <summary>Render scale the window part holds; null lets the game's adaptive step pick it.</summary>
    public float? renderScale { get; init; }

    /// <summary>Folder where the window part saves the frames it records, as PNG.</summary>
    public string? windowShots { get; init; }

    /// <summary>Folder where the window part writes each capped frame's times and causes, as CSV.</summary>
    public string? windowLog { get; init; }

    /// <summary>Folder to write every effect and the music to as WAV, with a level table, instead of the figures.</summary>
    public string? sounds { get; init; }

    /// <summary>Internal: this process only measures its own start.</summary>
    public bool startProbe { get; init; }

    /// <summary>Arguments left for BenchmarkDotNet after --micro.</summary>
    public string[] rest { get; init; } = [];

    public const string Usage = """
        usage: dotnet run -c Release --project bench/Corvalune.Bench [-- options]
          --out FILE       write the results as JSON (default artifacts/bench/results.json)
          --seed N         seed of the measured runs (default 7)
          --frames N       measured frames of the autoplay run (default 10000)
          --seconds N      game seconds of the throughput run (default 3600)
          --roads N        roads of the memory run, 0 to skip (default 200; the target is 1000)
          --no-window      skip the window figures
          --window-only    only the window figures
          --render-scale S the window part holds render scale S (default: adaptive)
          --window-shots DIR  save the frames the window part records, as PNG
          --window-log DIR    write each capped window frame's times and causes as CSV
          --only NAME      run only one group: frames, speed, sight, start, memory or playtest (for profiling)
          --allocations    list what steady frames allocate, by type
          --sounds DIR     write every effect and the music as WAV to DIR and print their levels
          --micro [ARGS]   run the micro benchmarks (BenchmarkDotNet; ARGS go to it)
        """;

    public static BenchOptions? Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(a + " needs a value");
            try
            {
                o = a switch
                {
                    "--out" => o with { output = Next() },
                    "--seed" => o with { seed = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--frames" => o with { frames = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--seconds" => o with { gameSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--roads" => o with { roads = int.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--allocations" => o with { allocations = true },
                    "--sounds" => o with { sounds = Next() },
                    "--no-window" => o with { noWindow = true },
                    "--only" => o with { only = Next() is var n && n is "frames" or "speed" or "sight" or "start" or "memory" or "playtest" ? n : throw new FormatException("--only takes frames, speed, sight, start, memory or playtest") },
                    "--window-part" => o with { windowPart = true },
                    "--window-size" => o with { windowSize = Next() },
                    "--window-shots" => o with { windowShots = Next() },
                    "--render-scale" => o with { renderScale = float.Parse(Next(), CultureInfo.InvariantCulture) },
                    "--window-log" => o with { windowLog = Next() },
                    "--window-only" => o with { windowOnly = true },
                    "--start-probe" => o with { startProbe = true },
                    "--micro" => o with { micro = true, rest = args[(i + 1)..] },
                    "-h" or "--help" => throw new FormatException(""),
                    _ => throw new FormatException("unknown option " + a),
                };
            }
            catch (FormatException e)
            {
                if (e.Message.Length > 0)
                {
                    Console.Error.WriteLine("bench: " + e.Message);
                }
                Console.Error.WriteLine(Usage);
                return null;
            }
            if (o.micro)
            {
                break;
            }
        }
        return o;
    }
}
