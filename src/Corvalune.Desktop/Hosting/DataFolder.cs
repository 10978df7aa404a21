using Corvalune.Services.IO;

namespace Corvalune.Desktop.Hosting;

/// <summary>Where the game keeps its files: the given folder, or the user's data folder for "corvalune".</summary>
public static class DataFolder
{
    /// <summary>The user's default: LocalApplicationData/corvalune.</summary>
    public static string defaultPath
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "corvalune");

    /// <summary>The folder's full path, without creating anything.</summary>
    public static string Resolve(string? requested) => Path.GetFullPath(string.IsNullOrWhiteSpace(requested) ? defaultPath : requested);

    /// <summary>Resolves and creates the folder; <paramref name="created"/> tells whether this call made it; the error says why it cannot.</summary>
    public static bool TryPrepare(string? requested, out string path, out bool created, out string? error)
    {
        error = null;
        created = false;
        try
        {
            path = Resolve(requested);
            if (File.Exists(path))
            {
                error = "data folder " + path + " is a file";
                return false;
            }
            created = FileEntry.KindOf(path) == EntryKind.Missing;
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
