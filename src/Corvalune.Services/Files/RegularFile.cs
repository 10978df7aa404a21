using System.Runtime.InteropServices;

namespace Corvalune.Services.Files;

/// <summary>
/// Reads the game's own small files safely: only a regular file (a FIFO, a device or a
/// folder is refused before it is opened, since opening a FIFO waits for a writer), and
/// never more than a cap (a huge file is refused, not loaded).
/// </summary>
public static partial class RegularFile
{
    /// <summary>What a path holds.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Other,
    }

    /// <summary>What <paramref name="path"/> is, following links (a link to a regular file is one).</summary>
    public static Kind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows() || !TryStatMode(path, out int? mode))
        {
            return KindByAttributes(path);
        }
        if (mode is null)
        {
            return Directory.Exists(path) ? Kind.Other : Kind.Missing;
        }
        return (mode.Value & FileTypeMask) == RegularFileType ? Kind.Regular : Kind.Other;
    }

    /// <summary>
    /// The file's bytes; null when there is no file (<paramref name="problem"/> null) or when it
    /// cannot be read, is not a regular file or is larger than <paramref name="maxBytes"/>
    /// (<paramref name="problem"/> says which).
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        problem = null;
        switch (KindOf(path))
        {
            case Kind.Missing:
                return null;
            case Kind.Other:
                problem = "not a regular file";
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            // Checked again on what was opened: the path may have changed since.
            if (!stream.CanSeek)
            {
                problem = "not a regular file";
                return null;
            }
            if (stream.Length > maxBytes)
            {
                problem = $"larger than {maxBytes} bytes";
                return null;
            }
            var buffer = new MemoryStream((int)stream.Length);
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = stream.Read(chunk)) > 0)
            {
                // A file that grows while it is read is still held to the cap.
                if (buffer.Length + n > maxBytes)
                {
                    problem = $"larger than {maxBytes} bytes";
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "unreadable (" + e.Message + ")";
            return null;
        }
    }

    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    private static Kind KindByAttributes(string path)
    {
        try
        {
            FileAttributes attributes = File.GetAttributes(path);
            return (attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 ? Kind.Other : Kind.Regular;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Kind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Kind.Other;
        }
    }

    // The runtime's own stat (its status record starts with flags, then the mode with the file
    // type bits): false when the call is unavailable; a null mode when the path is missing.
    private static bool TryStatMode(string path, out int? mode)
    {
        mode = null;
        try
        {
            var status = new StatusBuffer();
            if (SystemNativeStat(path, ref status) == 0)
            {
                mode = status.mode;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SystemNativeStat(string path, ref StatusBuffer output);

    // Room for the whole status record of any runtime version; only the first two fields are read.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatusBuffer
    {
        public int flags;
        public int mode;
    }
}
