using System.Text.Json;
using System.Text.Json.Serialization;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Services.Files;

namespace Corvalune.Desktop.Hosting;

/// <summary>The window's position and size, remembered in window.json in the data folder.</summary>
public sealed record WindowPlacement(int x, int y, int width, int height)
{
    /// <summary>Smallest window the game accepts: the smallest it shows its screens at.</summary>
    public const int MinWidth = WindowLayout.MinWidth;

    /// <summary>Smallest window height.</summary>
    public const int MinHeight = WindowLayout.MinHeight;

    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, NumberHandling = JsonNumberHandling.Strict };

    /// <summary>A saved placement is four numbers; anything much larger is not one.</summary>
    public const int MaxFileBytes = 4096;

    /// <summary>Reads a saved placement; null when there is none or it is unreadable (logged).</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            byte[]? bytes = RegularFile.Read(path, MaxFileBytes, out string? problem);
            if (problem is not null)
            {
                Debug.LogWarning("Ignoring " + path + ": " + problem);
                return null;
            }
            return bytes is null ? null : JsonSerializer.Deserialize<WindowPlacement>(bytes, Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning("Ignoring " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the placement (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(string path)
    {
        try
        {
            string temp = path + ".tmp";
            // Made fresh: a link left at the temporary name is never written through.
            using (var stream = Services.IO.FileEntry.CreateFresh(temp))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(this, Json)));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Cannot save " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// This placement made to fit the monitors: the size at least the minimum and at most
    /// the monitor's, the window at least partly on a monitor; null when no monitor holds it.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<Rect> monitors)
    {
        const float grip = 64f;
        foreach (var m in monitors)
        {
            float overlapW = MathF.Min(x + width, m.x + m.width) - MathF.Max(x, m.x);
            float overlapH = MathF.Min(y + height, m.y + m.height) - MathF.Max(y, m.y);
            if (overlapW < grip || overlapH < grip)
            {
                continue;
            }
            int w = Math.Clamp(width, MinWidth, Math.Max(MinWidth, (int)m.width));
            int h = Math.Clamp(height, MinHeight, Math.Max(MinHeight, (int)m.height));
            int px = (int)Math.Clamp(x, m.x, Math.Max(m.x, m.x + m.width - w));
            int py = (int)Math.Clamp(y, m.y, Math.Max(m.y, m.y + m.height - h));
            return new WindowPlacement(px, py, w, h);
        }
        return null;
    }
}
