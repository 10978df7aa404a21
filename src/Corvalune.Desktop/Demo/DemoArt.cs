/*
 * Computes the demo's textures pixel by pixel from formulas, with no image files. Sky and Planet
 * sample Fbm, which sums layers of Noise, which in turn blends Hash values at the corners of a
 * grid cell. Road and Glow use plain geometry without noise. Nothing depends on a clock or random
 * state, so the same sizes and tint give the same pixels each time.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Demo;

/// <summary>The demo's generated textures: a nebula sky, a lane pattern, a soft glow and a banded planet.</summary>
public static class DemoArt
{
    /// <summary>Equirectangular sky: deep blue to violet, with magenta and teal nebula clouds (seamless: noise over directions).</summary>
    public static Texture2D Sky(int width = 1024, int height = 512)
    {
        var t = new Texture2D(width, height, "DemoSky");
        var deep = new Color(0.01f, 0.012f, 0.04f);
        var band = new Color(0.06f, 0.03f, 0.13f);
        var magenta = new Color(0.45f, 0.08f, 0.42f);
        var teal = new Color(0.05f, 0.3f, 0.42f);
        for (int y = 0; y < height; y++)
        {
            // Row 0 is the top of the sky. The half-pixel offset samples pixel centres, so no row
            // lies exactly on a pole: with 512 rows the first is at about 89.8 degrees.
            float lat = MathF.PI * (0.5f - ((y + 0.5f) / height));
            for (int x = 0; x < width; x++)
            {
                float lon = (2f * MathF.PI * (x + 0.5f) / width) - MathF.PI;
                // A unit direction, with longitude 0 along +Z. The first and last columns are
                // neighbouring directions, so noise sampled from it meets without a seam.
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                // Is 1 on the tilted plane Y = 0.25 X and falls off on both sides: an offset of
                // 0.5 gives exp(-1.21), about 0.3.
                float bandAmount = MathF.Exp(-MathF.Pow((d.Y - (0.25f * d.X)) * 2.2f, 2));
                var c = Color.Lerp(deep, band, bandAmount);
                float cloud = Fbm(d * 2.2f, 5);
                float wisps = Fbm((d * 5f) + new Vector3(7.1f, 3.3f, 1.7f), 4);
                float m = Smooth(0.5f, 0.85f, cloud) * bandAmount;
                // Magenta fades out with the band, but teal keeps at least 40 percent of its
                // strength away from it.
                float tl = Smooth(0.55f, 0.9f, wisps) * (0.4f + (0.6f * bandAmount));
                c = Add(c, magenta * (m * 0.9f));
                c = Add(c, teal * (tl * 0.7f));
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Four lanes: dark glassy violet, dashed cyan separators, bright edges; v runs along the road.</summary>
    public static Texture2D Road(int size = 256)
    {
        var t = new Texture2D(size, size, "DemoRoad");
        for (int y = 0; y < size; y++)
        {
            float v = y / (float)size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                var c = new Color(0.09f, 0.07f, 0.2f);
                // Distance from the middle shifts v, which bends straight stripes into chevrons.
                // The value peaks at 0.5 where a repeat begins; four whole repeats fit in v, so
                // the pattern tiles along the road.
                float chevron = MathF.Abs(((v + (MathF.Abs(u - 0.5f) * 0.6f)) * 4f % 1f) - 0.5f);
                c = Add(c, new Color(0.05f, 0.04f, 0.12f) * Smooth(0.38f, 0.5f, chevron));
                // Nears 0.5 at each quarter of the width, so the 0.47 test marks thin lines there.
                // The limits on u drop the lines at the outer edges.
                float lane = MathF.Abs((u * 4f % 1f) - 0.5f);
                // Two dashes per tile, drawn for v from 0 to 0.3 and from 0.5 to 0.8.
                bool dash = (v * 2f % 1f) < 0.6f;
                if (lane > 0.47f && dash && u > 0.1f && u < 0.9f)
                {
                    c = new Color(0.45f, 0.85f, 1f);
                }
                if (u < 0.035f || u > 0.965f)
                {
                    c = new Color(0.95f, 0.4f, 0.95f);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A soft round glow, white in the middle, fading to transparent.</summary>
    public static Texture2D Glow(int size = 256, Color? tint = null)
    {
        var t = new Texture2D(size, size, "DemoGlow") { repeat = false };
        var c = tint ?? new Color(1f, 0.85f, 0.6f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = ((x + 0.5f) / size * 2f) - 1f;
                float dy = ((y + 0.5f) / size * 2f) - 1f;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                float core = MathF.Exp(-r * r * 40f);
                // Max keeps the base from going negative in the corners, where r exceeds 1 and a
                // fractional power would give NaN. At r = 0.5 the halo is about 0.18 and the core
                // almost nothing.
                float halo = MathF.Pow(MathF.Max(0f, 1f - r), 2.2f) * 0.85f;
                float a = MathUtil.Clamp01(core + halo);
                t.SetPixel(x, y, new Color(MathUtil.Lerp(c.r, 1f, core), MathUtil.Lerp(c.g, 1f, core), MathUtil.Lerp(c.b, 1f, core), a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Gas-giant bands in warm and violet tones, wobbled by noise.</summary>
    public static Texture2D Planet(int width = 512, int height = 256)
    {
        var t = new Texture2D(width, height, "DemoPlanet");
        var a = new Color(0.85f, 0.55f, 0.45f);
        var b = new Color(0.45f, 0.3f, 0.65f);
        var c = new Color(0.95f, 0.8f, 0.6f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float lon = 2f * MathF.PI * x / width;
                float lat = (y / (float)height) - 0.5f;
                // Longitude runs round a circle in noise space, so the left and right edges of the
                // texture join.
                var p = new Vector3(MathF.Cos(lon) * 2f, lat * 6f, MathF.Sin(lon) * 2f);
                float wobble = Fbm(p, 4);
                // The sine makes about six bands over the height (38 / 2π); the noise shifts its
                // phase, which makes their edges wavy.
                float s = (MathF.Sin((lat * 38f) + (wobble * 5f)) * 0.5f) + 0.5f;
                var col = Color.Lerp(Color.Lerp(a, b, s), c, Smooth(0.6f, 0.9f, Fbm(p * 2f, 3)) * 0.5f);
                t.SetPixel(x, y, col);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Sums the colours without clamping and keeps the alpha of x; that of y is ignored.
    /// </summary>
    private static Color Add(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a);

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and is flat outside: Smooth(0.5, 0.85, 0.675) is 0.5. The two
    /// edges must differ, or the division is by zero.
    /// </summary>
    private static float Smooth(float e0, float e1, float v)
    {
        float t = MathUtil.Clamp01((v - e0) / (e1 - e0));
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Each octave has about twice the detail and half the weight of the one before. Dividing by
    /// the summed weights keeps the result between 0 and 1; octaves must be at least 1, or this is
    /// 0 / 0.
    /// </summary>
    private static float Fbm(Vector3 p, int octaves)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Noise(p) * amp;
            norm += amp;
            p = (p * 2.03f) + new Vector3(1.7f, 9.2f, 3.1f);
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float Noise(Vector3 p)
    {
        // Floor, not a cast, finds the cell: -0.3 belongs to cell -1, while a cast would give 0
        // and break the pattern at zero.
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        // The curve is flat at both ends, so neighbouring cells join without visible creases.
        f = f * f * (new Vector3(3f) - (2f * f));
        int x = (int)i.X, y = (int)i.Y, z = (int)i.Z;
        float Lerp(float a, float b, float t) => a + ((b - a) * t);
        float c000 = Hash(x, y, z), c100 = Hash(x + 1, y, z), c010 = Hash(x, y + 1, z), c110 = Hash(x + 1, y + 1, z);
        float c001 = Hash(x, y, z + 1), c101 = Hash(x + 1, y, z + 1), c011 = Hash(x, y + 1, z + 1), c111 = Hash(x + 1, y + 1, z + 1);
        return Lerp(
            Lerp(Lerp(c000, c100, f.X), Lerp(c010, c110, f.X), f.Y),
            Lerp(Lerp(c001, c101, f.X), Lerp(c011, c111, f.X), f.Y),
            f.Z);
    }

    private static float Hash(int x, int y, int z)
    {
        // The products are meant to wrap, also for negative coordinates, so overflow checks must
        // stay off. The low 24 bits, which a float holds exactly, are scaled to 0 to 1 inclusive.
        unchecked
        {
            uint h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + ((uint)z * 2147483647u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
