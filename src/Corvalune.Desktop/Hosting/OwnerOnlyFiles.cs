using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Keeps the player's data to its owner on Linux and macOS: the data folder 700, its files
/// 600, and every file the process creates later (the store's journal files, logs, caches)
/// born 600 through the process's file-creation mask.
/// </summary>
public static partial class OwnerOnlyFiles
{
    /// <summary>The folder's mode.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Every file's mode.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Group and others get no bits on anything created from now on.
    private const uint OwnerOnlyMask = 0x3F;

    /// <summary>Makes files created from now on owner-only; nothing on Windows, whose profile folders are the user's already.</summary>
    public static void ForNewFiles()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            _ = umask(OwnerOnlyMask);
        }
    }

    /// <summary>Tightens the folder and the files already in it; false with the reason when one could not be changed.</summary>
    public static bool Restrict(string folder, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return true;
        }
        try
        {
            RestrictUnix(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void RestrictUnix(string folder)
    {
        if ((File.GetUnixFileMode(folder) & ~FolderMode) != 0)
        {
            File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) & FolderMode);
        }
        foreach (string path in Directory.EnumerateFileSystemEntries(folder))
        {
            UnixFileMode mode = File.GetUnixFileMode(path);
            UnixFileMode allowed = Directory.Exists(path) ? FolderMode : FileMode;
            if ((mode & ~allowed) != 0)
            {
                File.SetUnixFileMode(path, mode & allowed);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint umask(uint mask);
}
