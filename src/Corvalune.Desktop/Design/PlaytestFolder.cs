/*
 * Runs playtest sweeps and keeps their results on disk, so that slices played separately can be
 * joined later. Play reads the optional document, has PlaytestRunner play the runs while recorders
 * buffer them in memory, then writes the replays of the runs that died and the report. Merge reads
 * report.json back from several such folders, combines them and copies their replay files. Both
 * end in Write, and both report unreadable input as one line on the error writer and exit code 1.
 */
using System.Text;
using Corvalune.Design;

namespace Corvalune.Desktop.Design;

/// <summary>The files of a playtest: report.json, report.html and a replay file per run that died.</summary>
public static class PlaytestFolder
{
    /// <summary>
    /// Written by Write and read back by Merge, so a new name would leave existing slice folders
    /// unreadable to Merge.
    /// </summary>
    public const string ReportJson = "report.json";
    public const string ReportHtml = "report.html";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Plays the sweep (or its slice) and writes its folder. Exit code 0, or 1 with one line on <paramref name="error"/>.</summary>
    public static int Play(string? documentPath, PlaytestOptions options, string outDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Stays null without a path, and then also replaces any document the caller had put in the
        // options.
        byte[]? document = null;
        if (documentPath is not null)
        {
            try
            {
                // Read before anything is created, so an unreadable document leaves no output
                // folder behind.
                document = File.ReadAllBytes(documentPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"corvalune: cannot read {documentPath}: {e.Message}");
                return 1;
            }
        }
        // Must come before the recorders are made, since PlaytestRecorder.For copies the document
        // into every recording's header.
        options = options with { document = document };
        int workers = PlaytestRunner.Workers(options);
        // Speaks up only when one worker was not the caller's wish: with workers unset on 8
        // processors the wanted count is 8, while an explicit 1 stays silent.
        if (workers == 1 && (options.workers ?? Environment.ProcessorCount) > 1)
        {
            output.WriteLine("playtest: worlds share state across threads in this build; playing on one worker");
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Concurrent because runs on different workers may add their recorders at once. The key is
        // the run number, so a run observed again replaces its earlier recorder.
        var recorders = new System.Collections.Concurrent.ConcurrentDictionary<int, PlaytestRecorder>();
        var recorderFor = PlaytestRecorder.For(options);
        // Recording only buffers; the runs that died are written once the sweep is over.
        var played = PlaytestRunner.Play(options, observerFor: run => recorders[run] = recorderFor(run));
        if (PlaytestRunner.sharedStateSeen)
        {
            output.WriteLine("playtest: worlds on several threads played otherwise than alone; the runs were played again on one worker");
        }
        var report = PlaytestReport.Build(options, played);
        // Creates outDir as well, and does nothing if the folders already exist.
        Directory.CreateDirectory(Path.Combine(outDir, "replays"));
        // Runs that ended otherwise appear in the report only.
        foreach (var run in played.Where(r => r.end == "death"))
        {
            File.WriteAllText(Path.Combine(outDir, PlaytestReport.RunInfoPath(run.run)), PlaytestReplay.ToJson(options, run), Utf8);
            // A recording is null until its recorder's Finish has run; such a run gets its JSON
            // file but no replay bytes.
            if (recorders.TryGetValue(run.run, out var recorder) && recorder.recording is { } bytes)
            {
                File.WriteAllBytes(Path.Combine(outDir, PlaytestReport.ReplayPath(run.run)), bytes);
            }
        }
        Write(report, outDir);
        output.WriteLine($"playtest: {played.Count} runs at {report.skill} on {workers} workers in {clock.Elapsed.TotalSeconds:0.0} s; {Path.Combine(outDir, ReportHtml)}");
        return 0;
    }

    /// <summary>Joins the folders of slices into one: the merged report and every replay file.</summary>
    public static int Merge(IReadOnlyList<string> dirs, string outDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(dirs);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var parts = new List<PlaytestReport>();
        // Every report is parsed before anything is written, so one bad folder stops the merge
        // with outDir untouched.
        foreach (var dir in dirs)
        {
            try
            {
                parts.Add(PlaytestReport.FromJson(File.ReadAllText(Path.Combine(dir, ReportJson))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
            {
                // Parser messages may span lines; flattening them keeps the error to one line.
                error.WriteLine($"corvalune: cannot read the report in {dir}: {e.Message.ReplaceLineEndings(" ")}");
                return 1;
            }
        }
        PlaytestReport merged;
        try
        {
            merged = PlaytestReport.Merge(parts);
        }
        catch (InvalidDataException e)
        {
            error.WriteLine("corvalune: cannot merge: " + e.Message);
            return 1;
        }
        string replays = Path.Combine(outDir, "replays");
        Directory.CreateDirectory(replays);
        foreach (var dir in dirs)
        {
            string from = Path.Combine(dir, "replays");
            // Skips a slice without replays, and the output folder itself when it is also an
            // input, where each file would be copied onto itself. Full paths make "out" and
            // "./out" compare equal.
            if (!Directory.Exists(from) || Path.GetFullPath(from) == Path.GetFullPath(replays))
            {
                continue;
            }
            foreach (var f in Directory.EnumerateFiles(from, "run-*.*").Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".rec", StringComparison.Ordinal)))
            {
                // When two slices hold a file of the same name, the later folder in the list wins.
                File.Copy(f, Path.Combine(replays, Path.GetFileName(f)), overwrite: true);
            }
        }
        // Replacing the report.json of an input folder is harmless to this merge, as its contents
        // were already read into parts.
        Write(merged, outDir);
        output.WriteLine($"playtest merge: {parts.Count} reports, {merged.runsPlayed} of {merged.runs} runs; {Path.Combine(outDir, ReportHtml)}");
        return 0;
    }

    /// <summary>
    /// Renders both files from the same report, replacing earlier ones, so the page and the data
    /// agree.
    /// </summary>
    private static void Write(PlaytestReport report, string outDir)
    {
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, ReportJson), report.ToJson() + "\n", Utf8);
        File.WriteAllText(Path.Combine(outDir, ReportHtml), PlaytestHtml.Render(report), Utf8);
    }
}
