using System.Text;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.Files;
using Corvalune.Services.IO;

namespace Corvalune.Services.RemoteConfig;

/// <summary>
/// Keeps the last activated remote payload in one file of the data folder. A save writes a
/// temporary file and renames it over the old one, so a crash leaves the old or the new
/// payload, never half of one.
/// </summary>
public sealed class FileRemoteConfigCache : IRemoteConfigCache
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>A cache file larger than this is ignored.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object gate = new();

    /// <summary>A cache at this file path.</summary>
    public FileRemoteConfigCache(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
    }

    /// <summary>The cache file.</summary>
    public string FilePath { get; }

    /// <summary>The cache file <see cref="FileName"/> in a data folder.</summary>
    public static FileRemoteConfigCache InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    /// <inheritdoc />
    public string? Load()
    {
        lock (gate)
        {
            byte[]? bytes = RegularFile.Read(FilePath, MaxFileBytes, out string? problem);
            if (problem is not null)
            {
                Debug.LogWarning($"remote config: {FileName} is {problem}; ignored");
                return null;
            }
            if (bytes is null)
            {
                return null;
            }
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException e)
            {
                Debug.LogWarning($"remote config: {FileName} could not be read and was ignored ({e.Message})");
                return null;
            }
        }
    }

    /// <inheritdoc />
    public void Save(string payloadJson)
    {
        ArgumentNullException.ThrowIfNull(payloadJson);
        lock (gate)
        {
            string temp = FilePath + "." + Environment.ProcessId + ".tmp";
            try
            {
                string? folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                // Made fresh: a link left at the temporary name is never written through.
                using (var stream = FileEntry.CreateFresh(temp))
                {
                    byte[] bytes = StrictUtf8.GetBytes(payloadJson);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
            {
                Debug.LogWarning($"remote config: {FileName} could not be written ({e.Message})");
                TryDelete(temp);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save replaces it.
        }
    }
}
