/*
 * Reads text resources embedded in the assembly by their path below "Content/", throwing for a
 * missing one where BuiltInDocuments.Read returns "".
 */
using System.Text;

namespace Corvalune.Content;

public static class ContentFiles
{
    private const string Prefix = "Content/";

    public static bool Exists(string relativePath) =>
        typeof(ContentFiles).Assembly.GetManifestResourceInfo(Prefix + relativePath) is not null;

    public static string ReadText(string relativePath)
    {
        using Stream stream = typeof(ContentFiles).Assembly.GetManifestResourceStream(Prefix + relativePath)
            ?? throw new FileNotFoundException($"No built-in content at \"{Prefix}{relativePath}\".", relativePath);
        // UTF-8 is the fallback; a byte order mark selects the encoding and is dropped from the
        // text.
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
