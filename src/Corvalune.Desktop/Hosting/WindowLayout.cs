using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// The 9:16 geometry between the window and the game: the size of the render target, the
/// letterboxed rectangle it is shown in, and the mouse mapped back into game pixels.
/// </summary>
public static class WindowLayout
{
    /// <summary>Reference width of the game in pixels.</summary>
    public const int ReferenceWidth = 1080;

    /// <summary>Reference height of the game in pixels.</summary>
    public const int ReferenceHeight = 1920;

    /// <summary>
    /// Smallest width the game is shown at: a third of the reference, where the smallest
    /// type still reads. A smaller window (one a window manager forced) crops the game's
    /// edges rather than shrinking its screens further.
    /// </summary>
    public const int MinWidth = 360;

    /// <summary>Smallest height the game is shown at (9:16 with <see cref="MinWidth"/>).</summary>
    public const int MinHeight = 640;

    /// <summary>
    /// Render-target pixels per window pixel, up to the reference size: raylib's MSAA only
    /// reaches the window's own framebuffer, so the target is supersampled instead.
    /// </summary>
    public const int Supersample = 2;

    /// <summary>The largest exact 9:16 size that fits in <paramref name="width"/> x <paramref name="height"/> (at least 9 x 16).</summary>
    public static (int width, int height) Fit(int width, int height)
    {
        int k = Math.Max(1, Math.Min(width / 9, height / 16));
        return (9 * k, 16 * k);
    }

    /// <summary>Render-target size for a window framebuffer of <paramref name="renderWidth"/> x <paramref name="renderHeight"/> pixels.</summary>
    public static (int width, int height) TargetSize(int renderWidth, int renderHeight) => TargetSize(renderWidth, renderHeight, Supersample);

    /// <summary>
    /// Render-target size at <paramref name="scale"/> target pixels per window pixel: exact
    /// 9:16, at least 9 x 16, never above the reference size.
    /// </summary>
    public static (int width, int height) TargetSize(int renderWidth, int renderHeight, float scale)
    {
        var (w, _) = Fit(renderWidth, renderHeight);
        int k = Math.Clamp((int)MathF.Floor((w / 9 * scale) + 1e-4f), 1, ReferenceWidth / 9);
        return (9 * k, 16 * k);
    }

    /// <summary>
    /// The render scales a window may step through, finest first: supersampled (as far as
    /// the reference size allows), the window's own pixels, then three quarters of them,
    /// below which text and thin lines stop reading well.
    /// </summary>
    public static float[] RenderScales(int renderWidth, int renderHeight)
    {
        var (w, _) = Fit(renderWidth, renderHeight);
        float top = TargetSize(renderWidth, renderHeight).width / (float)w;
        var scales = new List<float> { top };
        foreach (float s in (ReadOnlySpan<float>)[1f, 0.75f])
        {
            if (s < top - 1e-4f)
            {
                scales.Add(s);
            }
        }
        if (scales.Count == 1)
        {
            scales.Add(top * 0.75f);
        }
        return scales.ToArray();
    }

    /// <summary>
    /// Where the game appears in a window of <paramref name="screenWidth"/> x
    /// <paramref name="screenHeight"/>: centred, 9:16, black bars around; never smaller than
    /// <see cref="MinWidth"/> x <see cref="MinHeight"/> (then it overhangs the window evenly).
    /// </summary>
    public static Rect Letterbox(float screenWidth, float screenHeight)
    {
        float scale = MathF.Max(MinWidth / 9f, MathF.Min(screenWidth / 9f, screenHeight / 16f));
        float w = 9f * scale;
        float h = 16f * scale;
        return new Rect(MathF.Floor((screenWidth - w) / 2f), MathF.Floor((screenHeight - h) / 2f), w, h);
    }

    /// <summary>
    /// The game's screen size in window pixels for <paramref name="letterbox"/>: the overlay
    /// is laid out and drawn at it, whatever the 3D render scale.
    /// </summary>
    public static (int width, int height) ScreenSize(Rect letterbox)
        => (Math.Max(1, (int)MathF.Round(letterbox.width)), Math.Max(1, (int)MathF.Round(letterbox.height)));

    /// <summary>A window position (y down) as game pixels of a <paramref name="targetWidth"/> x <paramref name="targetHeight"/> target, y up from the bottom.</summary>
    public static Vector2 WindowToGame(Vector2 window, Rect letterbox, int targetWidth, int targetHeight)
    {
        if (letterbox.width <= 0 || letterbox.height <= 0)
        {
            return Vector2.Zero;
        }
        float u = (window.X - letterbox.x) / letterbox.width;
        float v = (window.Y - letterbox.y) / letterbox.height;
        return new Vector2(u * targetWidth, (1f - v) * targetHeight);
    }
}
