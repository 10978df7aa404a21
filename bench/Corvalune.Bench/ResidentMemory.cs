using System.Globalization;

namespace Corvalune.Bench;

/// <summary>The process's resident memory (VmRSS in /proc/self/status): native textures, meshes and the GC heap together.</summary>
public static class ResidentMemory
{
    /// <summary>Resident bytes after a full collection; -1 when /proc cannot be read.</summary>
    public static long Bytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.Parse(parts[1], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        return -1;
    }

    /// <summary>Bytes as megabytes, "n/a" when unknown.</summary>
    public static string Megabytes(long bytes) => bytes < 0 ? "n/a" : (bytes / 1048576.0).ToString("0", CultureInfo.InvariantCulture) + " MB";
}
