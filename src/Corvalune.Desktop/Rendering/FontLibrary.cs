using System.Numerics;
using Corvalune.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Corvalune.Engine.Core.Color;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// The game's two faces (regular and bold) of the system sans-serif, loaded once at the
/// largest size drawn with every codepoint the game shows, mipmapped so small sizes stay
/// smooth. Raylib's own font is the last fallback. Draws and measures multi-line text.
/// </summary>
public sealed class FontLibrary : IDisposable, Corvalune.Engine.Ui.ITextMeasurer
{
    /// <summary>Pixel size the glyphs are rasterised at (the largest size drawn).</summary>
    public const int AtlasSize = 96;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    private Font regular;
    private Font bold;
    private bool regularOwned;
    private bool boldOwned;

    private FontLibrary()
    {
    }

    /// <summary>Files the faces came from (null: raylib's default font).</summary>
    public string? regularPath { get; private set; }

    /// <summary>File of the bold face (null: raylib's default font or the regular face).</summary>
    public string? boldPath { get; private set; }

    private static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605];

    /// <summary>Codepoints in the atlas: printable ASCII, Latin-1 and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    /// <summary>Loads the faces (needs the window's GL context).</summary>
    public static FontLibrary Load()
    {
        var lib = new FontLibrary();
        var codepoints = Codepoints();
        (lib.regular, lib.regularPath) = LoadFirst(FontLocator.Candidates(bold: false), codepoints);
        lib.regularOwned = lib.regularPath is not null;
        (lib.bold, lib.boldPath) = LoadFirst(FontLocator.Candidates(bold: true), codepoints);
        lib.boldOwned = lib.boldPath is not null;
        if (!lib.boldOwned)
        {
            lib.bold = lib.regular;
            lib.boldPath = lib.regularPath;
        }
        Debug.Log("Fonts: " + (lib.regularPath ?? "raylib default") + " / " + (lib.boldPath ?? "raylib default"));
        return lib;
    }

    /// <summary>Width and height in pixels of a text (lines split at '\n') at a font size.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return Vector2.Zero;
        }
        var font = Face(bold);
        if (!text.Contains('\n'))
        {
            // One line, the common case every frame: no split, no garbage.
            return new Vector2(Raylib.MeasureTextEx(font, text, fontSize, Spacing(font, fontSize)).X, fontSize);
        }
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = MathF.Max(width, Raylib.MeasureTextEx(font, line, fontSize, Spacing(font, fontSize)).X);
            lines++;
        }
        return new Vector2(width, fontSize * (1f + (LineHeight * (lines - 1))));
    }

    /// <summary>Draws text with its top-left corner at a target pixel (y down).</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return;
        }
        var font = Face(bold);
        var tint = ToRaylib(color);
        if (!text.Contains('\n'))
        {
            DrawCalls.DrawText(font, text, topLeft, fontSize, Spacing(font, fontSize), tint);
            return;
        }
        float y = topLeft.Y;
        foreach (var line in text.Split('\n'))
        {
            DrawCalls.DrawText(font, line, new Vector2(topLeft.X, y), fontSize, Spacing(font, fontSize), tint);
            y += fontSize * LineHeight;
        }
    }

    /// <summary>An engine colour as raylib bytes.</summary>
    public static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        if (regularOwned)
        {
            Raylib.UnloadFont(regular);
        }
        if (boldOwned)
        {
            Raylib.UnloadFont(bold);
        }
        regularOwned = boldOwned = false;
    }

    private Font Face(bool isBold) => isBold ? bold : regular;

    // Raylib's bitmap font needs a gap between glyphs; outline fonts carry it in their advances.
    private static float Spacing(Font font, float fontSize) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? fontSize / 10f : 0f;

    private static (Font font, string? path) LoadFirst(IReadOnlyList<string> candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, path);
            }
            Debug.LogWarning("Font could not be loaded: " + path);
        }
        return (Raylib.GetFontDefault(), null);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
