using System.Diagnostics;

namespace Corvalune.Bench;

/// <summary>Starts this bench again as a fresh process for one part of the figures.</summary>
public static class ChildProcess
{
    /// <summary>Runs the bench with <paramref name="args"/>; under Xvfb when <paramref name="display"/> is asked and none is set.</summary>
    public static (int exit, string stdout, string stderr) Run(IEnumerable<string> args, bool display = false)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var all = new List<string>();
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            all.Add(typeof(ChildProcess).Assembly.Location);
        }
        all.AddRange(args);
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, FileName = host };
        if (display && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            info.FileName = "xvfb-run";
            all.InsertRange(0, ["-a", "-s", "-screen 0 1280x2000x24", host]);
        }
        foreach (var a in all)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, "", info.FileName + ": " + e.Message);
        }
    }

    /// <summary>The last non-empty line of a child's output, to say why it failed.</summary>
    public static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "no output" : lines[^1];
    }

    /// <summary>A fresh temporary file name for a child's results.</summary>
    public static string TempFile(string kind, string extension) =>
        Path.Combine(Path.GetTempPath(), $"corvalune-bench-{kind}-{Guid.NewGuid():N}.{extension}");
}
