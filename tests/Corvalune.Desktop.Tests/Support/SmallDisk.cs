using System.Diagnostics;

namespace Corvalune.Desktop.Tests.Support;

/// <summary>A tmpfs of a few MB mounted in a temp folder of the test's own; unmounted on dispose.</summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly TempFolder temp = new();

    private SmallDisk() => path = temp.File("disk");

    public string path { get; }

    private string ballast => Path.Combine(path, "ballast");

    public static SmallDisk? TryMount(ITestOutputHelper output)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            output.WriteLine("skipped: mounting a small tmpfs needs Linux and root");
            return null;
        }
        var disk = new SmallDisk();
        Directory.CreateDirectory(disk.path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=16m,mode=0700", "tmpfs", disk.path) != 0)
        {
            output.WriteLine("skipped: mount -t tmpfs failed (a container without the right)");
            disk.temp.Dispose();
            return null;
        }
        disk.mounted = true;
        return disk;
    }

    private bool mounted;

    public string Folder(string name)
    {
        string folder = Path.Combine(path, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Writes until the disk refuses another byte.</summary>
    public void Fill()
    {
        var block = new byte[64 * 1024];
        using var file = new FileStream(ballast, FileMode.Append, FileAccess.Write, FileShare.None, 0);
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
        // The last partial block fits in what is left: the disk is now full to the byte.
        try
        {
            while (true)
            {
                file.Write(block, 0, 512);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Empty() => File.Delete(ballast);

    public void Dispose()
    {
        if (mounted && Run("umount", path) != 0)
        {
            // Still busy a moment after the game's exit: detach now, freed when the last file closes.
            Run("umount", "-l", path);
        }
        temp.Dispose();
    }

    private static int Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
