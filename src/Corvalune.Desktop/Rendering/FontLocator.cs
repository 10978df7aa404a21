using System.Diagnostics;
using Corvalune.Services.Files;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Finds the system's sans-serif font files: fontconfig first (run directly, never through a
/// shell), then well-known paths of Linux, Windows and macOS. Only TrueType and OpenType
/// files qualify, since those are what raylib loads.
/// </summary>
public static class FontLocator
{
    /// <summary>Candidate files, best first, each existing.</summary>
    public static IReadOnlyList<string> Candidates(bool bold)
    {
        var list = new List<string>();
        string style = bold ? ":bold" : ":regular";
        foreach (var pattern in new[] { "sans-serif" + style, "sans-serif" + style + ":fontformat=TrueType" })
        {
            if (FcMatch(pattern) is { } found)
            {
                list.Add(found);
            }
        }
        list.AddRange(KnownPaths(bold));
        // Raylib reads the whole file: only a regular one, of a font's size.
        return list.Where(p => IsLoadable(p) && RegularFile.KindOf(p) == RegularFile.Kind.Regular && new FileInfo(p).Length <= MaxFontBytes)
            .Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>Font files larger than this are passed over.</summary>
    public const long MaxFontBytes = 64L * 1024 * 1024;

    /// <summary>True for the file types raylib can load as a font.</summary>
    public static bool IsLoadable(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file fontconfig picks for a pattern, or null when it is missing or answers nothing.</summary>
    public static string? FcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            string path = output.Result.Trim();
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string[] KnownPaths(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return bold
                ? new[] { Path.Combine(fonts, "segoeuib.ttf"), Path.Combine(fonts, "arialbd.ttf") }
                : new[] { Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf") };
        }
        if (OperatingSystem.IsMacOS())
        {
            return bold
                ? new[] { "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf" }
                : new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf" };
        }
        return bold
            ? new[]
            {
                "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
                "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
                "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
                "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            }
            : new[]
            {
                "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
                "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
                "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
                "/usr/share/fonts/TTF/DejaVuSans.ttf",
            };
    }
}
