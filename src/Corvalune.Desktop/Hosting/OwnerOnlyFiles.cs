using System.Runtime.InteropServices;
using Corvalune.Services.Analytics;
using Corvalune.Services.IO;
using Corvalune.Services.RemoteConfig;
using Corvalune.Services.Store;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Keeps the player's data to its owner on Linux and macOS without touching anything else:
/// every file the process creates is born 600 through the file-creation mask, a data folder
/// the game creates is born 700, and a file of the game's own left readable by an older build
/// is tightened only when it is a plain file of this user's. Entries the game does not name,
/// links and their targets, and a folder the game did not create are never changed.
/// </summary>
public static partial class OwnerOnlyFiles
{
    /// <summary>The folder's mode.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Every file's mode.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Group and others get no bits on anything created from now on.
    private const uint OwnerOnlyMask = 0x3F;

    private const string BrokenInfix = ".broken-";

    /// <summary>The names of the files the game writes in its data folder.</summary>
    public static IReadOnlyList<string> GameFileNames { get; } =
    [
        SqliteKeyValueStore.FileName,
        SqliteKeyValueStore.FileName + "-wal",
        SqliteKeyValueStore.FileName + "-shm",
        SqliteKeyValueStore.FileName + "-journal",
        JsonLinesEventSink.FileName,
        Launcher.LogFileName,
        Launcher.PreviousLogFileName,
        FileRemoteConfigCache.FileName,
        WindowPlacement.FileName,
        DataFolderLock.FileName,
    ];

    /// <summary>Makes files created from now on owner-only; nothing on Windows, whose profile folders are the user's already.</summary>
    public static void ForNewFiles()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            _ = umask(OwnerOnlyMask);
        }
    }

    /// <summary>True for a name the game gives one of its files (a damaged store moved aside included).</summary>
    public static bool IsGameFile(string name)
    {
        if (GameFileNames.Contains(name, StringComparer.Ordinal))
        {
            return true;
        }
        string prefix = SqliteKeyValueStore.FileName + BrokenInfix;
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        string rest = name[prefix.Length..];
        foreach (string side in new[] { "-wal", "-shm", "-journal" })
        {
            if (rest.EndsWith(side, StringComparison.Ordinal))
            {
                rest = rest[..^side.Length];
                break;
            }
        }
        return rest.Length > 0 && rest.All(char.IsAsciiDigit);
    }

    /// <summary>
    /// Tightens the folder when this launch created it, and the game's own files in it that an
    /// older build left readable; false with the reason when one could not be changed.
    /// </summary>
    public static bool Restrict(string folder, bool createdNow, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return true;
        }
        try
        {
            // Born 700 through the mask already; said again in case the mask was not ours.
            if (createdNow && FileEntry.KindOf(folder) == EntryKind.Directory)
            {
                File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) & FolderMode);
            }
            foreach (string path in Directory.EnumerateFileSystemEntries(folder))
            {
                if (IsGameFile(Path.GetFileName(path)))
                {
                    FileEntry.TightenOwnFile(path, FileMode);
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint umask(uint mask);
}
