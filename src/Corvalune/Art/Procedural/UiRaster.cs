using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// A small vector painter for overlay sprites. Shapes are signed distance functions in
/// design units (y down, like a drawing program), so every edge gets exact one-texel
/// anti-aliasing at any texture size. Layers are composited premultiplied and the texture
/// is written straight-alpha with its colour bled into the clear texels, so bilinear
/// filtering and mipmaps never darken the edges.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public sealed class UiRaster
{
    // Below this coverage a texel's own colour is too uncertain to keep.
    private const float FaintAlpha = 0.25f;

    private readonly float[] r;
    private readonly float[] g;
    private readonly float[] b;
    private readonly float[] a;

    /// <summary>A clear raster of <paramref name="width"/> × <paramref name="height"/> texels over a design box.</summary>
    public UiRaster(int width, int height, float designWidth, float designHeight)
    {
        this.width = width;
        this.height = height;
        scale = width / designWidth;
        if (MathF.Abs((height / designHeight) - scale) > 0.001f * scale)
        {
            throw new ArgumentException("The design box must have the texture's aspect ratio.", nameof(designHeight));
        }
        int n = width * height;
        r = new float[n];
        g = new float[n];
        b = new float[n];
        a = new float[n];
    }

    /// <summary>Width in texels.</summary>
    public int width { get; }

    /// <summary>Height in texels.</summary>
    public int height { get; }

    /// <summary>Texels per design unit.</summary>
    public float scale { get; }

    /// <summary>Paints a shape in one colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints a shape with a colour that varies over the design box (gradients).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint)
    {
        ForEach(shape, (i, p, coverage) =>
        {
            var c = paint(p);
            float sa = c.a * coverage;
            float keep = 1f - sa;
            r[i] = (c.r * sa) + (r[i] * keep);
            g[i] = (c.g * sa) + (g[i] * keep);
            b[i] = (c.b * sa) + (b[i] * keep);
            a[i] = sa + (a[i] * keep);
        });
    }

    /// <summary>Cuts a shape out of what is painted so far (holes, gaps around a slash).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase(Func<Vector2, float> shape)
    {
        ForEach(shape, (i, _, coverage) =>
        {
            float keep = 1f - coverage;
            r[i] *= keep;
            g[i] *= keep;
            b[i] *= keep;
            a[i] *= keep;
        });
    }

    /// <summary>Writes the raster to a new texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name)
    {
        int n = width * height;
        var sr = new float[n];
        var sg = new float[n];
        var sb = new float[n];
        var known = new bool[n];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width) + x;
                if (a[i] >= FaintAlpha)
                {
                    sr[i] = r[i] / a[i];
                    sg[i] = g[i] / a[i];
                    sb[i] = b[i] / a[i];
                    known[i] = true;
                }
                else
                {
                    // Faint texels take the colour their neighbourhood has when mixed by coverage,
                    // as filtering with premultiplied colour would show it.
                    known[i] = WeightedColour(x, y, out sr[i], out sg[i], out sb[i]);
                }
            }
        }
        Bleed(sr, sg, sb, known);
        var texture = new Texture2D(width, height, name) { repeat = false, filterMode = FilterMode.Bilinear };
        var pixels = texture.pixels;
        for (int i = 0; i < n; i++)
        {
            pixels[(i * 4) + 0] = ToByte(sr[i]);
            pixels[(i * 4) + 1] = ToByte(sg[i]);
            pixels[(i * 4) + 2] = ToByte(sb[i]);
            pixels[(i * 4) + 3] = ToByte(a[i]);
        }
        texture.Apply();
        return texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WeightedColour(int x, int y, out float cr, out float cg, out float cb)
    {
        float sumR = 0, sumG = 0, sumB = 0, sumA = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx;
                int ny = y + dy;
                if ((uint)nx < (uint)width && (uint)ny < (uint)height)
                {
                    int j = (ny * width) + nx;
                    sumR += r[j];
                    sumG += g[j];
                    sumB += b[j];
                    sumA += a[j];
                }
            }
        }
        if (sumA < 1e-4f)
        {
            cr = cg = cb = 0f;
            return false;
        }
        cr = sumR / sumA;
        cg = sumG / sumA;
        cb = sumB / sumA;
        return true;
    }

    // Shapes are true distance bounds (changing by at most one unit per unit moved), so a block
    // whose centre lies far enough outside is empty and one far enough inside is fully covered.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ForEach(Func<Vector2, float> shape, Action<int, Vector2, float> write)
    {
        const int block = 8;
        float inv = 1f / scale;
        float reach = (block * 0.7072f) + 0.5f;
        for (int by = 0; by < height; by += block)
        {
            for (int bx = 0; bx < width; bx += block)
            {
                int ex = Math.Min(bx + block, width);
                int ey = Math.Min(by + block, height);
                var centre = new Vector2((bx + ex) * 0.5f * inv, (by + ey) * 0.5f * inv);
                float d = shape(centre) * scale;
                if (d > reach)
                {
                    continue;
                }
                bool inside = d < -reach;
                for (int y = by; y < ey; y++)
                {
                    for (int x = bx; x < ex; x++)
                    {
                        var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                        float coverage = inside ? 1f : Math.Clamp(0.5f - (shape(p) * scale), 0f, 1f);
                        if (coverage > 0f)
                        {
                            write((y * width) + x, p, coverage);
                        }
                    }
                }
            }
        }
    }

    // Spreads the colour of painted texels into clear ones, ring by ring, so filtering mixes in no black.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bleed(float[] sr, float[] sg, float[] sb, bool[] known)
    {
        var ring = new List<int>();
        var queued = new bool[known.Length];
        for (int i = 0; i < known.Length; i++)
        {
            if (!known[i] && TouchesKnown(i, known))
            {
                ring.Add(i);
                queued[i] = true;
            }
        }
        var next = new List<int>();
        while (ring.Count > 0)
        {
            foreach (int i in ring)
            {
                int x = i % width;
                int y = i / width;
                float cr = 0, cg = 0, cb = 0;
                int count = 0;
                foreach (int j in Neighbours(x, y))
                {
                    if (known[j])
                    {
                        cr += sr[j];
                        cg += sg[j];
                        cb += sb[j];
                        count++;
                    }
                }
                sr[i] = cr / count;
                sg[i] = cg / count;
                sb[i] = cb / count;
            }
            next.Clear();
            foreach (int i in ring)
            {
                known[i] = true;
            }
            foreach (int i in ring)
            {
                foreach (int j in Neighbours(i % width, i / width))
                {
                    if (!known[j] && !queued[j])
                    {
                        queued[j] = true;
                        next.Add(j);
                    }
                }
            }
            (ring, next) = (next, ring);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TouchesKnown(int i, bool[] known)
    {
        foreach (int j in Neighbours(i % width, i / width))
        {
            if (known[j])
            {
                return true;
            }
        }
        return false;
    }

    // The four edge neighbours inside the raster.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private IEnumerable<int> Neighbours(int x, int y)
    {
        if (x > 0)
        {
            yield return (y * width) + x - 1;
        }
        if (x + 1 < width)
        {
            yield return (y * width) + x + 1;
        }
        if (y > 0)
        {
            yield return ((y - 1) * width) + x;
        }
        if (y + 1 < height)
        {
            yield return ((y + 1) * width) + x;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
