using System.Diagnostics;

namespace Corvalune.Services.Tests.Store;

/// <summary>
/// A folder of the test's own that can be made read-only for real: a small tmpfs mounted
/// read-only when the tests run as root (whom permissions do not stop), its own mode
/// otherwise. Null from <see cref="TryCreate"/> where neither works (not Linux).
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        Path = path;
        this.mounted = mounted;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A writable folder inside <paramref name="parent"/>, to be filled and then made read-only.</summary>
    public static ReadOnlyFolder? TryCreate(string parent)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string path = System.IO.Path.Combine(parent, "ro");
        Directory.CreateDirectory(path);
        if (Environment.UserName != "root")
        {
            return new ReadOnlyFolder(path, mounted: false);
        }
        return Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", path) ? new ReadOnlyFolder(path, mounted: true) : null;
    }

    public void MakeReadOnly(bool readOnly)
    {
        if (mounted)
        {
            Assert.True(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path), "remount");
        }
        else if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(Path, readOnly
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public void Dispose()
    {
        if (mounted)
        {
            Run("umount", Path);
        }
        else
        {
            MakeReadOnly(false);
        }
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
