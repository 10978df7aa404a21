using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvalune.Desktop.Tests.Support;

/// <summary>
/// An X display for tests that open windows: the one the tests were given, or an Xvfb of
/// their own (stopped at the end). In-process windows find it through the process's
/// DISPLAY, which is set natively so the windowing library sees it too.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    public VirtualDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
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
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (OperatingSystem.IsLinux())
        {
            _ = SetEnv("DISPLAY", name, 1);
        }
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
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        xvfb?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string variable, string value, int overwrite);
}

/// <summary>Tests that share one display and open windows on it, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Real window";
}
