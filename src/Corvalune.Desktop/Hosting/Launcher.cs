using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Replay;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>From parsed options to a running host: data folder, log, seed, then headless or windowed.</summary>
public static class Launcher
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "game.log";

    /// <summary>A log line with the attribution key and the social identifier masked.</summary>
    public static string RedactSecrets(string line) => RedactSecrets(line, World.HasCurrent ? World.Current : null);

    /// <summary>A log line with a world's attribution key and social identifier masked (whatever thread logs it).</summary>
    public static string RedactSecrets(string line, World? world)
    {
        foreach (var secret in Session.Config.SecretsOf(world))
        {
            if (secret.Length >= 6 && line.Contains(secret, StringComparison.Ordinal))
            {
                line = line.Replace(secret, "[redacted]", StringComparison.Ordinal);
            }
        }
        return line;
    }

    /// <summary>The previous run's log.</summary>
    public const string PreviousLogFileName = "game.prev.log";

    /// <summary>Exit code of a copy refused because another copy uses its data folder.</summary>
    public const int FolderInUseExitCode = 3;

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(DesktopOptions options, Action<World, HostContext> bootstrap, TextWriter stdout, TextWriter stderr)
    {
        OwnerOnlyFiles.ForNewFiles();
        if (options.dumpPrefs)
        {
            // Only reads: creates, tightens and locks nothing, so it works beside a running game.
            string folder = DataFolder.Resolve(options.dataDir);
            if (File.Exists(folder))
            {
                stderr.WriteLine("corvalune: data folder " + folder + " is a file");
                return 1;
            }
            return PrefsDump.Write(folder, stdout, stderr);
        }
        RecordedRun? replayRun = null;
        if (options.replay is { } replayPath)
        {
            try
            {
                replayRun = RecordingFile.Load(replayPath, BuildIdentity.Current);
            }
            catch (RecordingRefusedException e)
            {
                stderr.WriteLine($"corvalune: cannot replay {replayPath}: {e.Message}");
                return 1;
            }
        }
        if (!DataFolder.TryPrepare(options.dataDir, out string dataDir, out bool created, out string? error))
        {
            stderr.WriteLine("corvalune: " + error);
            return 1;
        }
        // Before anything is written: a second copy must not even turn the first one's log over.
        DataFolderLock.Outcome locked = DataFolderLock.TryAcquire(dataDir, out DataFolderLock? folderLock, out string? lockProblem);
        if (locked == DataFolderLock.Outcome.InUse)
        {
            stderr.WriteLine($"corvalune: another copy of the game is using the data folder {dataDir}; close it first, or give this one another folder with --data-dir");
            if (!options.headless)
            {
                RefusalWindow.Show(
                    "Corvalune is already running",
                    $"Another copy of the game is using the data folder\n{dataDir}\n\nClose that copy first, or start this one with --data-dir and another folder.",
                    options.seconds,
                    options.screenshot);
            }
            return FolderInUseExitCode;
        }
        using DataFolderLock? heldLock = folderLock;
        // The player's progress is nobody else's business; a folder that cannot be tightened still plays.
        if (!OwnerOnlyFiles.Restrict(dataDir, created, out string? problem))
        {
            stderr.WriteLine("corvalune: cannot make " + dataDir + " private: " + problem);
        }
        if (replayRun is not null && DataFolderSnapshot.FirstPresent(dataDir) is { } present)
        {
            stderr.WriteLine($"corvalune: cannot replay into {dataDir}: it already has {present}; a replay needs a new or empty folder");
            return 1;
        }
        using var log = new FileLogSink(Path.Combine(dataDir, LogFileName), stderr);
        // Settings that are secrets never reach the log file, whoever writes them.
        World? gameWorld = null;
        Action<LogLevel, string> sink = (level, line) => log.Write(level, RedactSecrets(line, gameWorld));
        Debug.SetSink(sink);
        try
        {
            // An unseeded run still gets a seed of its own, logged so the run can be replayed.
            options = options with { seed = options.seed ?? RandomNumberGenerator.GetInt32(int.MaxValue) };
            Debug.Log($"Corvalune starting: {(options.headless ? "headless" : "windowed")}, seed {options.seed}, data {dataDir}");
            string? replayRemote = null;
            if (replayRun is not null)
            {
                DataFolderSnapshot.Restore(dataDir, replayRun.startFiles);
                replayRemote = ReplayRemoteConfig(replayRun);
                options = options with { seed = replayRun.seed, dev = replayRun.dev, autoplay = replayRun.autoplay, remoteConfig = replayRemote };
                Debug.Log($"Replaying {options.replay}: {replayRun.frameCount} frames, recorded {(replayRun.headless ? "headless" : "in a window")}.");
            }
            using RecordingWriter? recorder = options.record is { } recordPath ? StartRecording(recordPath, options, dataDir) : null;
            GameHost host = options.headless
                ? new HeadlessHost(options, dataDir, bootstrap)
                : new WindowedHost(options, dataDir, bootstrap);
            gameWorld = host.world;
            host.world.log = sink;
            if (heldLock is null)
            {
                // Without the lock another copy could be writing too: this one only reads.
                Debug.LogWarning($"Cannot lock the data folder {dataDir} ({lockProblem}); progress is read but not saved.");
                host.context.storeReadOnlyReason = lockProblem?.EndsWith(DataFolderLock.NotPlainFile, StringComparison.Ordinal) == true
                    ? DataFolderLock.FileName + DataFolderLock.NotPlainFile
                    : "the data folder cannot be written";
            }
            if (recorder is not null)
            {
                host.RecordTo(recorder);
            }
            if (replayRun is not null)
            {
                host.ReplayFrom(replayRun);
            }
            int code;
            try
            {
                code = host.Run();
            }
            finally
            {
                host.StopRecording();
                if (replayRemote is not null)
                {
                    File.Delete(replayRemote);
                }
            }
            Debug.Log($"Corvalune exiting with code {code} after {host.framesRun} frames.");
            return code;
        }
        catch (Exception e)
        {
            Debug.LogError("Fatal: " + e);
            return 1;
        }
        finally
        {
            if (gameWorld is not null)
            {
                gameWorld.log = null;
            }
            Debug.SetSink(null);
        }
    }

    // Read before the game opens anything: the store and the cache as the run finds them,
    // and the remote document itself, so a replay needs neither this folder nor that file.
    private static RecordingWriter StartRecording(string path, DesktopOptions options, string dataDir)
    {
        var files = new JsonObject();
        foreach (var (name, bytes) in DataFolderSnapshot.Capture(dataDir))
        {
            files[name] = Convert.ToBase64String(bytes);
        }
        JsonObject? remote = null;
        if (options.remoteConfig is { } source)
        {
            string? content = null;
            try
            {
                content = File.Exists(source) ? File.ReadAllText(source) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Recording: the remote configuration {source} could not be read ({e.Message}); the replay will not find it either.");
            }
            remote = new JsonObject { ["source"] = source, ["content"] = content };
        }
        var header = new JsonObject
        {
            ["build"] = BuildIdentity.Current.ToJson(),
            ["seed"] = options.seed,
            ["dev"] = options.dev,
            ["autoplay"] = options.autoplay,
            ["headless"] = options.headless,
            ["realClock"] = !options.headless,
            ["remoteConfig"] = remote,
            ["startFiles"] = files,
        };
        Debug.Log($"Recording to {path}.");
        return new RecordingWriter(path, header);
    }

    // The recorded document in a file of its own; a source that was missing stays missing.
    private static string? ReplayRemoteConfig(RecordedRun run)
    {
        if (run.remoteConfigSource is null)
        {
            return null;
        }
        string path = Path.Combine(Path.GetTempPath(), $"corvalune-replay-{Guid.NewGuid():N}.json");
        if (run.remoteConfigContent is { } content)
        {
            File.WriteAllText(path, content);
        }
        return path;
    }
}
