using Corvalune.Platform;
using Corvalune.Services.Store;

namespace Corvalune.Desktop.Hosting;

/// <summary>--dump-prefs: every stored key with its type and value, as JSON.</summary>
public static class PrefsDump
{
    /// <summary>
    /// Writes the dump and returns the exit code: 0 with the stored keys (an absent store
    /// has none), 1 with one line on stderr when the store is there but cannot be read. It
    /// only reads, so it works beside a running game and never changes the store.
    /// </summary>
    public static int Write(string dataDir, TextWriter output, TextWriter error)
    {
        string file = Path.Combine(dataDir, SqliteKeyValueStore.FileName);
        if (!SqliteKeyValueStore.TryReadEntries(file, out List<KeyValueEntry> entries, out string? problem))
        {
            error.WriteLine("corvalune: cannot read " + file + ": " + problem);
            return 1;
        }
        var store = new InMemoryKeyValueStore();
        foreach (KeyValueEntry entry in entries)
        {
            switch (entry.Value)
            {
                case int integer:
                    store.SetInt(entry.Key, integer);
                    break;
                case float real:
                    store.SetFloat(entry.Key, real);
                    break;
                case string text:
                    store.SetString(entry.Key, text);
                    break;
            }
        }
        output.WriteLine(Services.Store.PrefsDump.ToJson(store));
        return 0;
    }
}
