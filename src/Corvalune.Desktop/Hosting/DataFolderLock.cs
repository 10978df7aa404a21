using Corvalune.Services.IO;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// One copy of the game per data folder: a lock file held open without sharing for the whole
/// run. The operating system drops the lock with the process, so a crash or a kill never
/// leaves the folder locked. The file itself stays; only the open handle counts.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "game.lock";

    /// <summary>How a lock file that is a link, a FIFO or a folder is described.</summary>
    public const string NotPlainFile = " is not a plain file";

    private FileStream? stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What <see cref="TryAcquire"/> found.</summary>
    public enum Outcome
    {
        Acquired,
        /// <summary>Another process holds the folder.</summary>
        InUse,
        /// <summary>The lock file cannot be made (a read-only folder): no copy can write here either.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder's lock without waiting.</summary>
    public static Outcome TryAcquire(string dataDir, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(dataDir, FileName);
        EntryKind kind = FileEntry.KindOf(path);
        if (kind is not (EntryKind.Missing or EntryKind.RegularFile))
        {
            // Opening would follow a link out of the folder, or block on a FIFO.
            problem = path + NotPlainFile;
            return Outcome.Unavailable;
        }
        try
        {
            // FileShare.None is an exclusive lock on every system .NET runs on (flock on Unix).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream);
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            problem = e.Message;
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    // A lock refused, as opposed to a file that cannot be opened at all.
    private static bool IsSharingViolation(IOException e)
    {
        const int windowsSharingViolation = unchecked((int)0x80070020), windowsLockViolation = unchecked((int)0x80070021);
        if (OperatingSystem.IsWindows())
        {
            return e.HResult is windowsSharingViolation or windowsLockViolation;
        }
        // A refused flock comes back as EWOULDBLOCK, carried as the exception's HResult.
        const int linuxWouldBlock = 11, bsdWouldBlock = 35;
        return e.HResult == (OperatingSystem.IsLinux() ? linuxWouldBlock : bsdWouldBlock);
    }
}
