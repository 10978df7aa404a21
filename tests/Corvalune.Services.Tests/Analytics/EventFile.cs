/*
 * Splits written event output into lines and insists on a final newline, so a cut-off last line
 * fails the test.
 */
using System.Text;
using System.Text.Json;

namespace Corvalune.Services.Tests.Analytics;

internal static class EventFile
{
    public static string[] Lines(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    public static string[] Lines(string path)
    {
        // Shares read and write access, so a log still held open by its writer can be read.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        file.CopyTo(copy);
        return copy.Length == 0 ? Array.Empty<string>() : Lines(copy.ToArray());
    }

    public static JsonDocument[] Parse(IEnumerable<string> lines) => lines.Select(l => JsonDocument.Parse(l)).ToArray();
}
