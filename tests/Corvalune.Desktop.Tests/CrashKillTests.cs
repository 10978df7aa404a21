using System.Diagnostics;
using System.Globalization;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Corvalune.Desktop.Tests;

/// <summary>
/// Kills the real game with SIGKILL at random moments of autoplay, again and again, on one
/// data folder. Just before each kill the game is frozen (SIGSTOP) and the store read from
/// outside: what a reader sees then is what the game had committed, so after the kill every
/// key, coins and lives included, must hold that very value (but for one write caught in
/// flight, which may have landed). Across kills the
/// owned skins, unlocks and road counters never go back, and the next launch plays.
/// </summary>
public sealed class CrashKillTests(ITestOutputHelper output)
{
    // Kills per data folder, and folders played side by side to keep the wall time down.
    private const int KillsPerFolder = 10;
    private const int Folders = 5;

    [Fact]
    [Trait("Category", "Long")]
    public void Nothing_committed_is_lost_when_the_game_is_killed_at_any_moment()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var lanes = new Lane[Folders];
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Folders }, i => lanes[i] = PlayAndKill(i));

        int kills = lanes.Sum(l => l.kills), frozen = lanes.Sum(l => l.frozenReads), progressed = lanes.Sum(l => l.progressed);
        output.WriteLine($"{kills} kills in {Folders} folders: {frozen} with the store read while frozen, {progressed} after new commits, {lanes.Sum(l => l.inFlight)} with a write in flight, "
            + $"{lanes.Sum(l => l.coinTotals)} distinct coin totals; next launches played on");
        Assert.Equal(Folders * KillsPerFolder, kills);
        // The kills must have met a game that was writing, or they prove nothing.
        Assert.True(progressed >= kills / 5, $"only {progressed} of {kills} kills came after new commits");
        Assert.True(frozen >= kills / 2, $"only {frozen} of {kills} kills had the store read while frozen");
    }

    private sealed record Lane(int kills, int frozenReads, int progressed, int inFlight, int coinTotals);

    private static Lane PlayAndKill(int lane)
    {
        using var temp = new TempFolder();
        string db = temp.File("progress.db");
        var random = new Random(4242 + lane);
        Dictionary<string, string> previous = new(StringComparer.Ordinal);
        int frozenReads = 0, progressed = 0, inFlight = 0;
        var coinValues = new HashSet<string>(StringComparer.Ordinal);

        for (int kill = 0; kill < KillsPerFolder; kill++)
        {
            string where = $"folder {lane}, kill {kill}";
            using var game = Executable.Launch(null, "--headless", "--autoplay", "--seed", ((lane * 100) + kill + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", temp.Path);
            // Some kills fall in the start-up, before the store is open; most in play.
            Thread.Sleep(kill % 5 == 0 ? random.Next(20, 800) : random.Next(1500, 6000));
            Assert.False(game.HasExited, $"{where}: the game exited by itself");
            Signal("STOP", game.Id);
            Dictionary<string, string>? committed = File.Exists(db) ? TryRead(db) : null;
            game.Kill();
            game.WaitForExit();

            Dictionary<string, string>? after = File.Exists(db) ? TryRead(db, checkIntegrity: true) : null;
            Assert.True(after is not null || !File.Exists(db), $"{where}: progress.db does not open");
            after ??= new(StringComparer.Ordinal);
            if (committed is not null)
            {
                frozenReads++;
                // A write frozen between its log frame and its index update is in flight: the reader
                // misses it, the reopened file has it. The game writes one key per change, so at
                // most one key may differ, and it may only have moved on, never vanished.
                var changed = committed.Keys.Union(after.Keys).Where(k => committed.GetValueOrDefault(k) != after.GetValueOrDefault(k)).ToList();
                Assert.True(
                    changed.Count <= 1 && changed.All(after.ContainsKey),
                    $"{where}: what was committed when the game froze differs after the kill: "
                    + string.Join("; ", changed.Select(k => $"{k}: {committed.GetValueOrDefault(k) ?? "none"} -> {after.GetValueOrDefault(k) ?? "none"}")));
                inFlight += changed.Count;
            }
            AssertNothingWentBack(where, previous, after);
            progressed += Same(previous, after) ? 0 : 1;
            coinValues.Add(after.GetValueOrDefault("PLAYER_NUM_COIN", "-"));
            previous = after;
        }
        Assert.Empty(Directory.GetFiles(temp.Path, "*.broken-*"));

        // The next launch opens the store as it was left and plays on.
        using (var last = Executable.Launch(null, "--headless", "--autoplay", "--seconds", "120", "--seed", "99", "--data-dir", temp.Path))
        {
            Assert.Equal(0, Executable.WaitForExit(last, TimeSpan.FromMinutes(3)));
        }
        string log = File.ReadAllText(temp.File(Launcher.LogFileName));
        Assert.DoesNotContain("broken", log, StringComparison.Ordinal);
        Assert.Contains("Headless run ended after 7200 frames", log, StringComparison.Ordinal);
        Assert.Contains("\"gameplay_start_road_", File.ReadAllText(temp.File("analytics.jsonl")), StringComparison.Ordinal);
        AssertNothingWentBack($"folder {lane}, next launch", previous, TryRead(db, checkIntegrity: true)!);
        return new Lane(KillsPerFolder, frozenReads, progressed, inFlight, coinValues.Count);
    }

    private static void AssertNothingWentBack(string where, Dictionary<string, string> before, Dictionary<string, string> after)
    {
        foreach (var (key, entry) in before)
        {
            string value = ValueOf(entry);
            string? now = after.TryGetValue(key, out string? e) ? ValueOf(e) : null;
            if (key.EndsWith("_PLAYER_SKIN_LIST", StringComparison.Ordinal))
            {
                var lost = value.Split(',').Except((now ?? "").Split(',')).ToList();
                Assert.True(lost.Count == 0, $"{where}: {key} lost {string.Join(",", lost)} ({value} -> {now})");
            }
            else if (key.StartsWith("DID_UNLOCK", StringComparison.Ordinal) || key.StartsWith("GAMEPLAY_NUM_", StringComparison.Ordinal) || key == "bestScore")
            {
                Assert.True(now is not null && long.Parse(now, CultureInfo.InvariantCulture) >= long.Parse(value, CultureInfo.InvariantCulture), $"{where}: {key} went from {value} to {now ?? "nothing"}");
            }
        }
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out string? v) && v == p.Value);

    private static string ValueOf(string entry) => entry[(entry.IndexOf(':', StringComparison.Ordinal) + 1)..];

    /// <summary>Every entry as "type:value" by key, read without writing; null when the file cannot be read now.</summary>
    private static Dictionary<string, string>? TryRead(string db, bool checkIntegrity = false)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 5 };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            if (checkIntegrity)
            {
                command.CommandText = "PRAGMA integrity_check;";
                Assert.Equal("ok", Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture));
            }
            command.CommandText = "SELECT name FROM sqlite_master WHERE name = 'entries';";
            if (command.ExecuteScalar() is null)
            {
                return new(StringComparer.Ordinal);
            }
            command.CommandText = "SELECT key, type, value FROM entries;";
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                entries[reader.GetString(0)] = reader.GetString(1) + ":" + Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture);
            }
            return entries;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static void Signal(string signal, int pid)
    {
        var info = new ProcessStartInfo("kill") { UseShellExecute = false };
        info.ArgumentList.Add("-" + signal);
        info.ArgumentList.Add(pid.ToString(CultureInfo.InvariantCulture));
        using var kill = Process.Start(info)!;
        kill.WaitForExit();
        // The signal lands asynchronously: wait until the process is really stopped.
        for (int i = 0; i < 200 && !IsStopped(pid); i++)
        {
            Thread.Sleep(5);
        }
    }

    // Every thread, not only the first: a frozen main thread beside a running worker is no freeze.
    private static bool IsStopped(int pid)
    {
        try
        {
            foreach (string task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                string stat;
                try
                {
                    stat = File.ReadAllText(Path.Combine(task, "stat"));
                }
                catch (IOException)
                {
                    // A thread that ended meanwhile.
                    continue;
                }
                char state = stat[stat.LastIndexOf(')') + 2];
                if (state is not ('T' or 't' or 'Z' or 'X'))
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
