using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// A picture painted layer over layer in a square unit space: x from −1 (left) to 1 (right),
/// y from −1 (bottom) to 1 (top). Shapes are given as signed distances and drawn anti-aliased.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public sealed class Canvas
{
    private readonly float[] px;

    /// <summary>Creates a transparent canvas of a size in texels.</summary>
    public Canvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        px = new float[width * height * 4];
    }

    public int width { get; }

    public int height { get; }

    /// <summary>One texel in unit space: the anti-aliasing width.</summary>
    public float texel => 2f / width;

    /// <summary>The unit-space point at the centre of a texel (row 0 at the top).</summary>
    public Vector2 PointAt(int x, int y) => new((((x + 0.5f) / width) * 2) - 1, 1 - (((y + 0.5f) / height) * 2));

    /// <summary>Paints a shape in one colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints a shape whose colour varies with the point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> shader)
    {
        float aa = texel;
        Paint(p =>
        {
            float d = shape(p);
            if (d > aa)
            {
                return Color.clear;
            }
            var c = shader(p);
            float cover = Math.Clamp(0.5f - (d / aa), 0, 1);
            return c.WithAlpha(c.a * cover);
        });
    }

    /// <summary>A soft halo outside a shape, fading over <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Func<Vector2, float> shape, Color color, float radius)
    {
        Paint(p =>
        {
            float d = MathF.Max(shape(p), 0);
            float a = MathF.Exp(-d / radius) * (1 - Sdf.SmoothStep(radius * 3, radius * 4, d));
            return color.WithAlpha(color.a * a);
        });
    }

    /// <summary>Paints every texel with a colour from a function of its unit-space point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Paint(Func<Vector2, Color> source)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = source(PointAt(x, y));
                if (c.a <= 0)
                {
                    continue;
                }
                Blend((((y * width) + x) * 4), c);
            }
        }
    }

    /// <summary>Paints every texel with a colour from its texture coordinate (u from the left, v from the top, both 0 to 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PaintUv(Func<float, float, Color> source)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = source((x + 0.5f) / width, (y + 0.5f) / height);
                if (c.a > 0)
                {
                    Blend((((y * width) + x) * 4), c);
                }
            }
        }
    }

    /// <summary>Paints every texel with a colour from its centre in texels (x from the left, y from the top).</summary>
    public void PaintTexels(Func<float, float, Color> source) => PaintTexels(source, new Vector2(width / 2f, height / 2f), MathF.Max(width, height));

    /// <summary>Paints the texels within <paramref name="reach"/> texels of a point, as <see cref="PaintTexels(Func{float, float, Color})"/> does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PaintTexels(Func<float, float, Color> source, Vector2 centre, float reach)
    {
        int x0 = Math.Max(0, (int)(centre.X - reach));
        int x1 = Math.Min(width - 1, (int)(centre.X + reach));
        int y0 = Math.Max(0, (int)(centre.Y - reach));
        int y1 = Math.Min(height - 1, (int)(centre.Y + reach));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = source(x + 0.5f, y + 0.5f);
                if (c.a > 0)
                {
                    Blend(((y * width) + x) * 4, c);
                }
            }
        }
    }

    /// <summary>The picture as a texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name, bool repeat = false)
    {
        var t = new Texture2D(width, height, name) { repeat = repeat };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                float a = px[i + 3];
                // Stored premultiplied; textures hold straight alpha.
                t.SetPixel(x, y, a > 0 ? new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a) : Color.clear);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The picture as 8-bit straight-alpha RGBA, row 0 at the top: for writing it to a file without a texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8()
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 0)
            {
                continue;
            }
            rgba[i] = ToByte(px[i] / a);
            rgba[i + 1] = ToByte(px[i + 1] / a);
            rgba[i + 2] = ToByte(px[i + 2] / a);
            rgba[i + 3] = ToByte(a);
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int i, Color c)
    {
        float a = Math.Clamp(c.a, 0, 1);
        float keep = 1 - a;
        px[i] = (c.r * a) + (px[i] * keep);
        px[i + 1] = (c.g * a) + (px[i + 1] * keep);
        px[i + 2] = (c.b * a) + (px[i + 2] * keep);
        px[i + 3] = a + (px[i + 3] * keep);
    }
}
