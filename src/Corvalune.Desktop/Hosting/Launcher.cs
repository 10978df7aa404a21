using System.Security.Cryptography;
using Corvalune.Desktop.Cli;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>From parsed options to a running host: data folder, log, seed, then headless or windowed.</summary>
public static class Launcher
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "game.log";

    /// <summary>A log line with the attribution key and the social identifier masked.</summary>
    public static string RedactSecrets(string line)
    {
        foreach (var secret in new[] { Session.Config.ATTRIBUTION_DEV_KEY, Session.Config.SOCIAL_APP_ID })
        {
            if (secret.Length >= 6 && line.Contains(secret, StringComparison.Ordinal))
            {
                line = line.Replace(secret, "[redacted]", StringComparison.Ordinal);
            }
        }
        return line;
    }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(DesktopOptions options, Action<World, HostContext> bootstrap, TextWriter stdout, TextWriter stderr)
    {
        OwnerOnlyFiles.ForNewFiles();
        if (!DataFolder.TryPrepare(options.dataDir, out string dataDir, out string? error))
        {
            stderr.WriteLine("corvalune: " + error);
            return 1;
        }
        // The player's progress is nobody else's business; a folder that cannot be tightened still plays.
        if (!OwnerOnlyFiles.Restrict(dataDir, out string? problem))
        {
            stderr.WriteLine("corvalune: cannot make " + dataDir + " private: " + problem);
        }
        if (options.dumpPrefs)
        {
            return PrefsDump.Write(dataDir, stdout);
        }
        using var log = new FileLogSink(Path.Combine(dataDir, LogFileName), stderr);
        // Settings that are secrets never reach the log file, whoever writes them.
        Debug.SetSink((level, line) => log.Write(level, RedactSecrets(line)));
        try
        {
            // An unseeded run still gets a seed of its own, logged so the run can be replayed.
            options = options with { seed = options.seed ?? RandomNumberGenerator.GetInt32(int.MaxValue) };
            Debug.Log($"Corvalune starting: {(options.headless ? "headless" : "windowed")}, seed {options.seed}, data {dataDir}");
            GameHost host = options.headless
                ? new HeadlessHost(options, dataDir, bootstrap)
                : new WindowedHost(options, dataDir, bootstrap);
            int code = host.Run();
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
            Debug.SetSink(null);
        }
    }
}
