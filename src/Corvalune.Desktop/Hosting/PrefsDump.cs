using Corvalune.Services.Store;

namespace Corvalune.Desktop.Hosting;

/// <summary>--dump-prefs: every stored key with its type and value, as JSON.</summary>
public static class PrefsDump
{
    /// <summary>Writes the dump and returns the exit code.</summary>
    public static int Write(string dataDir, TextWriter output)
    {
        // An empty data folder has no store yet; opening one would create it.
        if (!File.Exists(Path.Combine(dataDir, SqliteKeyValueStore.FileName)))
        {
            output.WriteLine("{}");
            return 0;
        }
        using var store = new SqliteKeyValueStore(dataDir);
        output.WriteLine(Services.Store.PrefsDump.ToJson(store));
        return 0;
    }
}
