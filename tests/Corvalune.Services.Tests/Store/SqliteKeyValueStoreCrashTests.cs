/*
 * Starts a child process that writes numbered entries to a store, kills it, and repeats this on
 * the same folder. RunChild gathers the acknowledgements the child printed; the test keeps the
 * last acknowledged counter for each key, and for each run the one counter that may be on disk
 * without its line having arrived. After the last kill the store is opened here, and what it holds
 * is compared with both records. CrashWrites maps a counter to its expected entry and back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Corvalune.Platform;
using Corvalune.Services.Store;
using Corvalune.StoreCrashChild;

namespace Corvalune.Services.Tests.Store;

/// <summary>Kills a writing process again and again; no write it saw return may be lost.</summary>
public sealed class SqliteKeyValueStoreCrashTests(ITestOutputHelper output)
{
    private const int Runs = 40;
    /// <summary>
    /// Distance between the first counters of two runs: run 0 starts at 0, run 3 at 300,000.
    /// Counters identify one write across all runs only while a run stays below this.
    /// </summary>
    private const long CounterStride = 100_000;

    [Fact]
    [Trait("Category", "Long")]
    public void Every_acknowledged_write_survives_a_kill_at_any_moment()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same kill plan, though where a timed kill lands still depends
        // on the machine.
        var random = new Random(1234);
        var lastAcknowledged = new Dictionary<string, long>(StringComparer.Ordinal);
        // Per run, the one write that may have committed without being acknowledged.
        var inFlight = new HashSet<long>();
        int killedBeforeOpen = 0;
        int acknowledged = 0;

        for (int run = 0; run < Runs; run++)
        {
            long first = run * CounterStride;
            // Half the runs die after a number of acknowledged writes, half after a delay
            // that may fall in the start-up, the open, or the integrity check.
            bool byCount = random.Next(2) == 0;
            int killAfterAcks = random.Next(0, 400);
            int killAfterMs = random.Next(0, 300);
            // -1 turns a limit off: the number of acknowledgements never equals it, and a negative
            // delay becomes the 30-second limit for a hung child.
            ChildRun result = RunChild(folder.Path, first, byCount ? killAfterAcks : -1, byCount ? -1 : killAfterMs);

            Assert.True(result.Errors.Length == 0, $"run {run}: the child wrote to stderr:\n{result.Errors}");
            // Keeps the in-flight counter added below this run's range end, so it cannot be
            // mistaken for a write of the next run.
            Assert.True(result.Acks.Count < CounterStride - 1);
            killedBeforeOpen += result.Opened ? 0 : 1;
            acknowledged += result.Acks.Count;
            long expected = first;
            foreach ((string key, long counter) in result.Acks)
            {
                // Counters must follow each other from the first, so a skipped or repeated
                // acknowledgement fails here.
                Assert.Equal(expected++, counter);
                Assert.Equal(CrashWrites.EntryFor(counter).Key, key);
                lastAcknowledged[key] = counter;
            }
            // Now the counter after the last acknowledged one: with first 200,000 and three
            // acknowledgements it is 200,003. The child may have committed it and died before
            // printing.
            inFlight.Add(expected);
        }
        output.WriteLine($"{Runs} kills, {killedBeforeOpen} before the store was open, {acknowledged} acknowledged writes");

        using var store = new SqliteKeyValueStore(folder.Path);
        Assert.True(store.IsPersistent);
        // A kill must not make the store look damaged, so nothing may have been moved aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
        var stored = store.AllEntries().ToDictionary(entry => entry.Key);
        // Missing keys need their own check, because the next loop visits only keys that are
        // stored.
        foreach ((string key, long counter) in lastAcknowledged)
        {
            Assert.True(stored.ContainsKey(key), $"acknowledged key {key} = {counter} is missing");
        }
        foreach ((string key, KeyValueEntry entry) in stored)
        {
            long counter = CrashWrites.CounterOf(entry);
            // Rebuilding the whole entry from its counter catches a wrong key or type as well as a
            // wrong value.
            Assert.Equal(CrashWrites.EntryFor(counter), entry);
            // -1 lies below every counter, so a key that was never acknowledged can pass only as
            // an in-flight write.
            long acked = lastAcknowledged.GetValueOrDefault(key, -1);
            // Either the last acknowledged value, or the newer write in flight at a kill.
            Assert.True(
                counter == acked || (counter > acked && inFlight.Contains(counter)),
                $"{key} holds {counter}, last acknowledged {acked}");
        }
    }

    private static ChildRun RunChild(string folder, long first, int killAfterAcks, int killAfterMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        // Read in the background, so a child that fills the stderr pipe cannot block while this
        // thread reads stdout.
        child.BeginErrorReadLine();
        // A child that hangs is killed too, and then fails the checks.
        using var timer = new Timer(_ => Kill(child), null, killAfterMs >= 0 ? killAfterMs : 30_000, Timeout.Infinite);

        var acks = new List<(string Key, long Counter)>();
        bool opened = false;
        // Everything the child flushed before it died is still in the pipe: read to the end.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line == "open")
            {
                opened = true;
            }
            else
            {
                string[] parts = line.Split(' ');
                Assert.Equal("ok", parts[0]);
                acks.Add((parts[1], long.Parse(parts[2], CultureInfo.InvariantCulture)));
            }
            // With a limit of 0 the kill comes at the "open" line itself. Reading goes on after a
            // kill, so the list can grow past the limit; the 50,000 cap stops a child that keeps
            // writing.
            if ((opened && acks.Count == killAfterAcks) || acks.Count > 50_000)
            {
                Kill(child);
            }
        }
        // Without a timeout this also waits for the stderr handlers to finish, so the text
        // returned below is complete.
        child.WaitForExit();
        lock (errors)
        {
            return new ChildRun(opened, acks, errors.ToString());
        }
    }

    private static void Kill(Process child)
    {
        try
        {
            child.Kill(entireProcessTree: true);
        }
        catch (Exception)
        {
            // Already gone; a timer may fire after the run ended.
        }
    }

    private static string ChildPath() => typeof(SqliteKeyValueStoreCrashTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(attribute => attribute.Key == "CrashChildPath").Value!;

    /// <summary>
    /// Prefers the host running these tests, then DOTNET_HOST_PATH if that file exists, and last
    /// plain "dotnet", which the system looks up on the search path.
    /// </summary>
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private sealed record ChildRun(bool Opened, List<(string Key, long Counter)> Acks, string Errors);
}
