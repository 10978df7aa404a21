using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvalune.Desktop.Tests.Support;

/// <summary>
/// An X display for tests that open windows: an Xvfb of their own (stopped at the end), or
/// the one the tests were given where there is no Xvfb. In-process windows find it through the process's
/// DISPLAY, set natively only (the windowing library reads that one).
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;
    private readonly bool nativeDisplaySet;

    public VirtualDisplay()
        : this(forThisProcess: true)
    {
    }

    /// <param name="forThisProcess">Whether this process's own windows open on it (its native DISPLAY); a display only for a child process leaves that alone.</param>
    internal VirtualDisplay(bool forThisProcess)
    {
        // The tests move the pointer and windows about: a desktop's own display is used only without Xvfb.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given && !OnPath("Xvfb"))
        {
            name = given;
            return;
        }
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd picks a free display and writes its number once the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "2200x2100x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        name = ":" + number.Trim();
        if (!forThisProcess)
        {
            return;
        }
        // Only the native environment, which this process's windows read: other tests and the
        // processes they start keep the DISPLAY they were given.
        _ = SetEnv("DISPLAY", name, 1);
        nativeDisplaySet = true;
    }

    /// <summary>The display's name, for example ":5".</summary>
    public string name { get; }

    /// <summary>Runs xdotool on this display with <paramref name="args"/>; its output.</summary>
    public string XdoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = name;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Moves the pointer to a point of the root window.</summary>
    public void MoveTo(float x, float y)
        => XdoTool("mousemove", ((int)MathF.Round(x)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(y)).ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        if (nativeDisplaySet)
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
            {
                _ = SetEnv("DISPLAY", given, 1);
            }
            else
            {
                _ = UnsetEnv("DISPLAY");
            }
        }
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        xvfb?.Dispose();
    }

    private static bool OnPath(string program)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string variable, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string variable);
}

/// <summary>Tests that share one display and open windows on it, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Real window";
}
