namespace Corvalune.Desktop.Hosting;

/// <summary>Where the game keeps its files: the given folder, or the user's data folder for "corvalune".</summary>
public static class DataFolder
{
    /// <summary>The user's default: LocalApplicationData/corvalune.</summary>
    public static string defaultPath
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "corvalune");

    /// <summary>Resolves and creates the folder; the error says why when it cannot.</summary>
    public static bool TryPrepare(string? requested, out string path, out string? error)
    {
        error = null;
        try
        {
            path = Path.GetFullPath(string.IsNullOrWhiteSpace(requested) ? defaultPath : requested);
            if (File.Exists(path))
            {
                error = "data folder " + path + " is a file";
                return false;
            }
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            path = requested ?? defaultPath;
            error = "cannot create data folder " + path + ": " + e.Message;
            return false;
        }
    }
}
