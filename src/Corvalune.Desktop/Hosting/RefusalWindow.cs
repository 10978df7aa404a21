/*
 * Opens a small fixed-size raylib window with a title and a wrapped message, and holds the caller
 * in its own frame loop until a closing condition is met. Show wraps the body once, after the
 * fonts are loaded, because Wrap measures with the same fonts and size that Draw paints with. Each
 * pass then decides whether to close, redraws everything, and only afterwards leaves. The fonts
 * belong to the try block, so they are disposed before the finally closes the window.
 */
using System.Numerics;
using Corvalune.Desktop.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// A small window that says why the game will not start (a player who double-clicks the game
/// sees no terminal). It stays until closed with the window's button, Esc, Enter or a click,
/// or until the run's --seconds are up.
/// </summary>
public static class RefusalWindow
{
    private const int Width = 540;
    private const int Height = 360;
    private const float Margin = 36f;
    private const float TitleSize = 30f;
    private const float BodySize = 21f;

    /// <summary>Shows the message; false when no window could be opened (stderr has the message already).</summary>
    public static bool Show(string title, string body, double? seconds, string? screenshot)
    {
        // Either variable is enough to go on; with both unset or empty there is no display, so it
        // gives up before any raylib call.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }
        // Installed ahead of InitWindow so that the lines raylib logs while opening the window are
        // caught too.
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "Corvalune");
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        try
        {
            // Takes Esc away from WindowShouldClose, which then reports the window's close button;
            // the loop checks Esc itself.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var fonts = FontLibrary.Load();
            var lines = Wrap(fonts, body, BodySize, Width - (2 * Margin));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                // Decided before drawing, so the closing pass still paints a full frame for the
                // screenshot. With seconds at 0 exactly one frame is drawn; null sets no time
                // limit.
                bool closing = Raylib.WindowShouldClose()
                    || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter)
                    || Raylib.IsMouseButtonPressed(MouseButton.Left)
                    || (seconds is { } s && clock.Elapsed.TotalSeconds >= s);
                Raylib.BeginDrawing();
                Draw(fonts, title, lines);
                if (closing && screenshot is not null)
                {
                    // raylib queues its draws; without this flush the image read back could lack
                    // the latest ones. The read also has to come before EndDrawing swaps the
                    // buffers.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshot);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                if (closing)
                {
                    return true;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Draw(FontLibrary fonts, string title, IReadOnlyList<string> lines)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(16, 18, 40, 255));
        Raylib.DrawRectangleRounded(new Rectangle(Margin / 2, Margin / 2, Width - Margin, Height - Margin), 0.08f, 8, new Raylib_cs.Color(34, 38, 78, 255));
        var white = new Engine.Core.Color(1f, 1f, 1f);
        var soft = new Engine.Core.Color(0.82f, 0.85f, 0.95f);
        // The title starts at 48, and 30 * 1.8 = 54 puts the first body line at 102.
        float y = Margin + 12;
        fonts.Draw(title, new Vector2(Margin, y), TitleSize, white, bold: true);
        y += TitleSize * 1.8f;
        foreach (string line in lines)
        {
            fonts.Draw(line, new Vector2(Margin, y), BodySize, soft, bold: false);
            y += BodySize * FontLibrary.LineHeight;
        }
        string hint = "Press Esc or click to close";
        Vector2 size = fonts.Measure(hint, BodySize, bold: true);
        // Centred by its measured width, with its bottom edge at 360 - 36 - 18 = 306.
        fonts.Draw(hint, new Vector2((Width - size.X) / 2, Height - Margin - 18 - size.Y), BodySize, new Engine.Core.Color(1f, 0.8f, 0.3f), bold: true);
    }

    // Paragraphs split at '\n', words wrapped to the width; a word too long for a line (a path) is cut.
    private static List<string> Wrap(FontLibrary fonts, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (fonts.Measure(candidate, size, false).X <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line);
                }
                line = word;
                // Cuts off the longest prefix that fits, but at least one character, so the loop
                // ends even at a tiny width. If 4 characters fit, a 10-character word gives 4 and
                // 4, and the last 2 stay in line for the next word to join.
                while (line.Length > 1 && fonts.Measure(line, size, false).X > width)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && fonts.Measure(line[..cut], size, false).X > width)
                    {
                        cut--;
                    }
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            // Runs for an empty paragraph too, which keeps blank lines in the message.
            lines.Add(line);
        }
        return lines;
    }
}
