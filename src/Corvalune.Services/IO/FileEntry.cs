using System.Runtime.InteropServices;

namespace Corvalune.Services.IO;

/// <summary>What a directory entry is, seen without following a link.</summary>
public enum EntryKind
{
    Missing,
    RegularFile,
    Directory,
    Link,
    /// <summary>A FIFO, a device or a socket.</summary>
    Other,
}

/// <summary>An entry's kind, owner, hard-link count and permission bits, read without following a link.</summary>
public readonly record struct EntryStatus(EntryKind kind, uint owner, uint hardLinks, UnixFileMode mode);

/// <summary>
/// Looks at entries of the data folder without following links, and changes a file's mode
/// only when it is a plain file of this user's. Linux reads owner and type with statx; elsewhere
/// only what .NET tells (no owner), which callers treat as "not known to be ours".
/// </summary>
public static partial class FileEntry
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    // STATX_TYPE | STATX_MODE | STATX_NLINK | STATX_UID
    private const uint StatxMask = 0x1 | 0x2 | 0x4 | 0x8;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeLink = 0xA000;

    private static bool statxMissing;

    /// <summary>The entry's kind, never following a link.</summary>
    public static EntryKind KindOf(string path)
    {
        if (Stat(path) is { } status)
        {
            return status.kind;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                return EntryKind.Link;
            }
            if (Directory.Exists(path))
            {
                return EntryKind.Directory;
            }
            return info.Exists ? EntryKind.RegularFile : EntryKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return EntryKind.Other;
        }
    }

    /// <summary>True when anything (a dangling link too) has this name.</summary>
    public static bool Exists(string path) => KindOf(path) != EntryKind.Missing;

    /// <summary>The entry's status without following a link; null where the system cannot say (not Linux, or no statx).</summary>
    public static EntryStatus? Stat(string path)
    {
        if (!OperatingSystem.IsLinux() || statxMissing)
        {
            return null;
        }
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxMask, buffer) != 0)
            {
                const int noSuchEntry = 2, notADirectory = 20;
                int errno = Marshal.GetLastPInvokeError();
                return errno is noSuchEntry or notADirectory ? new EntryStatus(EntryKind.Missing, 0, 0, 0) : null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            statxMissing = true;
            return null;
        }
        // struct statx: stx_nlink at 16, stx_uid at 20, stx_mode (16 bits) at 28.
        uint links = BitConverter.ToUInt32(buffer, 16);
        uint owner = BitConverter.ToUInt32(buffer, 20);
        int mode = BitConverter.ToUInt16(buffer, 28);
        EntryKind kind = (mode & TypeMask) switch
        {
            TypeRegular => EntryKind.RegularFile,
            TypeDirectory => EntryKind.Directory,
            TypeLink => EntryKind.Link,
            _ => EntryKind.Other,
        };
        return new EntryStatus(kind, owner, links, (UnixFileMode)(mode & 0xFFF));
    }

    /// <summary>
    /// Clears the group and other bits of a file that is plainly this user's own: a regular
    /// file, not a link, with no second name, owned by the effective user. Anything else is
    /// left as it is (false). Linux only.
    /// </summary>
    public static bool TightenOwnFile(string path, UnixFileMode allowed)
    {
        if (Stat(path) is not { kind: EntryKind.RegularFile, hardLinks: 1 } status || status.owner != geteuid())
        {
            return false;
        }
        if ((status.mode & ~allowed) == 0)
        {
            return true;
        }
        // Never through a link, even one swapped in since the look above.
        if (fchmodat(AtFdCwd, path, (uint)(status.mode & allowed), AtSymlinkNoFollow) == 0)
        {
            return true;
        }
        // C libraries before glibc 2.32 refuse that flag outright: then the plain call, on what was just seen to be a plain file.
        const int notSupported = 95;
        if (!OperatingSystem.IsLinux() || Marshal.GetLastPInvokeError() != notSupported || Stat(path) is not { kind: EntryKind.RegularFile, hardLinks: 1 })
        {
            return false;
        }
        File.SetUnixFileMode(path, status.mode & allowed);
        return true;
    }

    /// <summary>
    /// A new file for writing at <paramref name="path"/>, in place of whatever file or link
    /// had that name: the old entry is removed (a link as the link) and the file made
    /// exclusively, which never follows a link, even one planted since.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        if (KindOf(path) is EntryKind.RegularFile or EntryKind.Link or EntryKind.Other)
        {
            File.Delete(path);
        }
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fchmodat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int fchmodat(int dirfd, string path, uint mode, int flags);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();
}
