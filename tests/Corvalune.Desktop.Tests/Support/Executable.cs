using System.Diagnostics;

namespace Corvalune.Desktop.Tests.Support;

/// <summary>Runs the built game as a child process with the same dotnet host, under Xvfb when there is no display.</summary>
public static class Executable
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string dllPath => Path.Combine(AppContext.BaseDirectory, "Corvalune.Desktop.dll");

    public static bool hasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static Result Run(bool needsDisplay, params string[] args) => Start(needsDisplay, withoutDisplay: false, args);

    /// <summary>Runs the game; a child still running after <paramref name="guard"/> is killed and the call throws.</summary>
    public static Result Run(TimeSpan guard, bool needsDisplay, params string[] args) => Start(needsDisplay, withoutDisplay: false, args, guard: guard);

    /// <summary>Runs with DISPLAY and WAYLAND_DISPLAY removed, as on a machine without a screen.</summary>
    public static Result RunWithoutDisplay(params string[] args) => Start(needsDisplay: false, withoutDisplay: true, args);

    /// <summary>
    /// Runs headless as a user whom file permissions stop: "nobody" when the tests run as root
    /// (root reads and writes any file), the current user otherwise.
    /// </summary>
    public static Result RunAsUnprivileged(params string[] args) => Start(needsDisplay: false, withoutDisplay: false, args, unprivileged: true);

    public static bool isRoot => Environment.UserName == "root";

    private static Result Start(bool needsDisplay, bool withoutDisplay, string[] args, bool unprivileged = false, TimeSpan? guard = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (unprivileged && isRoot)
        {
            info.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups" })
            {
                info.ArgumentList.Add(a);
            }
            info.ArgumentList.Add(DotnetHost());
        }
        else if (needsDisplay && !hasDisplay)
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x2000x24" })
            {
                info.ArgumentList.Add(a);
            }
            info.ArgumentList.Add(DotnetHost());
        }
        else
        {
            info.FileName = DotnetHost();
        }
        info.ArgumentList.Add(dllPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + info.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a speed check.
        if (!p.WaitForExit(guard ?? TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit: " + string.Join(' ', args));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game headless and returns at once; the caller waits, stops or kills it.</summary>
    public static Process Launch(IReadOnlyDictionary<string, string>? environment, params string[] args) => Launch(environment, null, args);

    /// <summary>As <see cref="Launch(IReadOnlyDictionary{string, string}?, string[])"/>, keeping stderr's lines in <paramref name="stderr"/>.</summary>
    public static Process Launch(IReadOnlyDictionary<string, string>? environment, System.Collections.Concurrent.ConcurrentQueue<string>? stderr, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        info.ArgumentList.Add(dllPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + info.FileName);
        // Drained so a full pipe never blocks the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                stderr?.Enqueue(e.Data);
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits for a launched game; kills it when it outlives the guard.</summary>
    public static int WaitForExit(Process p, TimeSpan guard)
    {
        if (!p.WaitForExit(guard))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit");
        }
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
