using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests;

/// <summary>A real session keeps its settings' secrets out of its files, its data to its owner, and opens no port.</summary>
public class PrivacyTests
{
    // Made up for this run, so a hit can only come from the settings.
    private const string DevKey = "Zt4QpW9xLm2RvB7nK3sYdH";
    private const string SocialId = "4817263950184736";

    [Fact]
    [Trait("Category", "Long")]
    public void A_session_writes_no_secret_keeps_its_data_private_and_never_listens()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        // A file of the game's left readable by an older build is tightened; the folder,
        // which this launch did not make, keeps its mode (a new one is born 700).
        File.SetUnixFileMode(temp.Path, (UnixFileMode)Convert.ToInt32("755", 8));
        File.WriteAllText(temp.File("window.json"), "{}");
        File.SetUnixFileMode(temp.File("window.json"), (UnixFileMode)Convert.ToInt32("644", 8));
        var env = new Dictionary<string, string>
        {
            [GameRuntime.AttributionDevKeyVariable] = DevKey,
            [GameRuntime.SocialAppIdVariable] = SocialId,
        };

        using var game = Executable.Launch(env, "--headless", "--autoplay", "--seconds", "900", "--seed", "5", "--data-dir", temp.Path);
        var listening = new List<string>();
        int samples = 0;
        while (!game.WaitForExit(50))
        {
            if (ListeningSockets(game.Id) is { } found)
            {
                listening.AddRange(found);
                samples++;
            }
        }
        Assert.Equal(0, Executable.WaitForExit(game, TimeSpan.FromMinutes(3)));

        Assert.True(samples > 5, $"only {samples} looks at the running game");
        Assert.Empty(listening);
        string log = File.ReadAllText(temp.File(Launcher.LogFileName));
        string events = File.ReadAllText(temp.File("analytics.jsonl"));
        Assert.Contains("\"attribution\"", events, StringComparison.Ordinal);
        foreach (string secret in new[] { DevKey, SocialId })
        {
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, events, StringComparison.Ordinal);
        }
        Assert.Equal((UnixFileMode)Convert.ToInt32("755", 8), File.GetUnixFileMode(temp.Path));
        var files = Directory.GetFiles(temp.Path);
        Assert.Contains(files, f => Path.GetFileName(f) == "progress.db");
        foreach (string f in files)
        {
            UnixFileMode mode = File.GetUnixFileMode(f);
            Assert.True(mode == OwnerOnlyFiles.FileMode, $"{Path.GetFileName(f)} is {mode}");
        }
    }

    /// <summary>The process's TCP sockets in the listening state and its bound UDP sockets; null once it is gone.</summary>
    private static List<string>? ListeningSockets(int pid)
    {
        try
        {
            var inodes = new HashSet<string>(StringComparer.Ordinal);
            foreach (string fd in Directory.GetFiles($"/proc/{pid}/fd"))
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:[", StringComparison.Ordinal))
                {
                    inodes.Add(target[8..^1]);
                }
            }
            var found = new List<string>();
            foreach (string table in new[] { "tcp", "tcp6", "udp", "udp6" })
            {
                foreach (string line in File.ReadLines($"/proc/{pid}/net/{table}").Skip(1))
                {
                    string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // Columns: sl, local, remote, state, queues, timer, retransmits, uid, timeout, inode.
                    bool listens = table.StartsWith("udp", StringComparison.Ordinal) || f[3] == "0A";
                    if (f.Length > 9 && listens && inodes.Contains(f[9]))
                    {
                        found.Add($"{table} {f[1]}");
                    }
                }
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
