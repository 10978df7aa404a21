using Corvalune.Services.RemoteConfig;
using Corvalune.Services.Store;

namespace Corvalune.Desktop.Replay;

/// <summary>The data folder's files that a game reads when it starts: the store and the remote configuration's cache.</summary>
public static class DataFolderSnapshot
{
    /// <summary>The files a recording carries, by name.</summary>
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        SqliteKeyValueStore.FileName,
        SqliteKeyValueStore.FileName + "-wal",
        SqliteKeyValueStore.FileName + "-journal",
        FileRemoteConfigCache.FileName,
    };

    /// <summary>The files of <paramref name="dataDir"/> that exist, read before the game opens them.</summary>
    public static Dictionary<string, byte[]> Capture(string dataDir)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string name in Names.Order(StringComparer.Ordinal))
        {
            string path = Path.Combine(dataDir, name);
            if (File.Exists(path))
            {
                files[name] = File.ReadAllBytes(path);
            }
        }
        return files;
    }

    /// <summary>The name of a start file already in <paramref name="dataDir"/>, or null when the folder is fresh.</summary>
    public static string? FirstPresent(string dataDir) =>
        Names.Order(StringComparer.Ordinal).FirstOrDefault(name => File.Exists(Path.Combine(dataDir, name)));

    /// <summary>Writes a recording's start files into a fresh folder.</summary>
    public static void Restore(string dataDir, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(dataDir, name), bytes);
        }
    }
}
