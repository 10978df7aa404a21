namespace Corvalune.Desktop.Hosting;

/// <summary>--dump-prefs: every stored key with its type and value, as JSON.</summary>
public static class PrefsDump
{
    /// <summary>Writes the dump and returns the exit code.</summary>
    public static int Write(string dataDir, TextWriter output)
    {
        // HOOK: the device key-value store (progress.db in dataDir) fills this in once it is merged.
        _ = dataDir;
        output.WriteLine("{}");
        return 0;
    }
}
