/*
 * Paints a planet's sky as floating-point light per view direction and packs it into a texture,
 * and also makes a separate cloud sprite. Draw computes the soft gas at half size through Soft,
 * enlarges it into a full-size colour buffer, then lets Stars and Body add to that buffer in turn.
 * Body also lowers a second buffer of open sky, which ends up as alpha. Both buffers belong to one
 * Draw call, and the order of the layers decides what hides what. Random choices come from
 * SkyNoise hashes of coordinates or indices and the look's seed, so thread timing cannot change
 * the picture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.SkyNoise;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Equirectangular sky panoramas: column 0 looks straight behind (longitude −180°), the middle
/// column straight ahead (+z), row 0 straight up. Every layer is a function of the view
/// direction, so the left and right edges meet without a seam. Alpha is the share of open
/// sky in a texel (0 where a planet covers it), for a renderer that adds stars of its own.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class SkyTextures
{
    /// <summary>
    /// Twice the height, because a row spans 360° and a column 180°: a texel then covers the same
    /// angle both ways at the equator.
    /// </summary>
    public const int Width = 2048;
    public const int Height = 1024;

    /// <summary>Paints the sky of a look; the same look always gives the same texels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Draw(SkyLook look, int width = Width, int height = Height)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Clouds are soft: painted at half size and filtered up, they cost a quarter.
        int sw = Math.Max(1, width / 2);
        int sh = Math.Max(1, height / 2);
        var soft = new Vector3[sw * sh];
        // Each worker writes only its own row of the buffer, so the rows need no lock and may
        // finish in any order.
        Parallel.For(0, sh, WarmUpThreads.Rows, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < sw; x++)
            {
                soft[(y * sw) + x] = Soft(look, Direction(x, y, sw, sh));
            }
        });

        // Light is summed unclamped, so layers may pass 1 on the way; only ToByte cuts it to the
        // byte range.
        var px = new Vector3[width * height];
        var open = new float[width * height];
        Array.Fill(open, 1f);
        // Longitude depends only on the column, so its sine and cosine are worked out once for all
        // rows. The formula must match Direction, or the star dust would drift away from the band
        // that Soft paints.
        var lonSin = new float[width];
        var lonCos = new float[width];
        for (int x = 0; x < width; x++)
        {
            float lon = (2f * MathF.PI * (x + 0.5f) / width) - MathF.PI;
            lonSin[x] = MathF.Sin(lon);
            lonCos[x] = MathF.Cos(lon);
        }
        // Dividing by the width here lets the dot product in the loop give the distance from the
        // band in widths, as Band does. The axis must not be zero, as it has no direction to
        // normalise.
        var axis = Vector3.Normalize(look.bandAxis) / look.bandWidth;
        Parallel.For(0, height, WarmUpThreads.Rows, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float lat = MathF.PI * (0.5f - ((y + 0.5f) / height));
            float latSin = MathF.Sin(lat);
            float latCos = MathF.Cos(lat);
            // Maps a texel centre to the half-size grid. At 1024 rows, row 0 gives -0.25 and is
            // clamped to 0, while row 1 gives 0.25, a quarter of the way from soft row 0 to row 1.
            // Rows clamp because nothing lies beyond a pole.
            float fy = Math.Clamp((((y + 0.5f) / height) * sh) - 0.5f, 0f, sh - 1);
            int y0 = (int)fy;
            int y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                // Columns wrap where rows clamp. At width 2048, column 0 gives -0.25, so x0 is -1
                // and tx 0.75: a quarter of soft column 1023 blends with three quarters of column
                // 0, which closes the seam.
                float fx = (((x + 0.5f) / width) * sw) - 0.5f;
                int x0 = (int)MathF.Floor(fx);
                float tx = fx - x0;
                int xa = ((x0 % sw) + sw) % sw;
                int xb = (xa + 1) % sw;
                var top = Vector3.Lerp(soft[(y0 * sw) + xa], soft[(y0 * sw) + xb], tx);
                var bottom = Vector3.Lerp(soft[(y1 * sw) + xa], soft[(y1 * sw) + xb], tx);
                var c = Vector3.Lerp(top, bottom, ty);
                // Star dust: unresolved stars thicken the band into a grain.
                float across = (axis.X * latCos * lonSin[x]) + (axis.Y * latSin) + (axis.Z * latCos * lonCos[x]);
                float band = MathF.Exp(-across * across);
                // About 1 texel in 400 far from the band; with a bandDust of 0.5 it rises to
                // 0.0275, about 1 in 36, on its centre line.
                float chance = 0.0025f + (look.bandDust * band * 0.05f);
                float h = Hash(x, y, 17, look.seed);
                if (h < chance)
                {
                    // A second hash channel is needed: h is already known to be below the small
                    // chance here, so reusing it would make all the grains faint and nearly the
                    // same colour.
                    float k = Hash(x, y, 18, look.seed);
                    c += Vector3.Lerp(PlanetSurface.Rgb(look.starA), PlanetSurface.Rgb(look.starB), k) * (0.05f + (0.22f * k * k));
                }
                px[(y * width) + x] = c;
            }
        });

        // The stars go in before the bodies so that a body covers them, and the moon comes last so
        // that it passes in front of the main body. Stars runs on this thread alone because splats
        // of neighbouring stars add to the same texels.
        Stars(look, px, width, height);
        Body(look.body, px, open, width, height);
        if (look.moon is { } moon)
        {
            Body(moon, px, open, width, height);
        }

        // The sky is only ever magnified and is read at its full size: mipmaps would be a third more memory for nothing.
        var texture = new Texture2D(width, height, "Skybox" + look.planet) { repeat = true, filterMode = FilterMode.Bilinear, mipmaps = false };
        var bytes = texture.pixels;
        Parallel.For(0, height, WarmUpThreads.Rows, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < width; x++)
            {
                var c = px[(y * width) + x];
                // Half a step of noise keeps the dark gradients from banding.
                float dither = (Hash(x, y, 29, look.seed) - 0.5f) / 255f;
                int i = ((y * width) + x) * 4;
                // The three channels share one dither value, so the noise changes brightness and
                // not hue. Alpha gets none, which keeps fully open sky at exactly 255.
                bytes[i] = ToByte(c.X + dither);
                bytes[i + 1] = ToByte(c.Y + dither);
                bytes[i + 2] = ToByte(c.Z + dither);
                bytes[i + 3] = ToByte(open[(y * width) + x]);
            }
        });
        texture.Apply();
        return texture;
    }

    /// <summary>A soft, wispy cloud: white texels whose alpha carries the shape, fading out well before the border.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D CloudPuff(int size = 192, int seed = 5)
    {
        var texture = new Texture2D(size, size, "SkyCloud" + seed) { repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (((x + 0.5f) / size) * 2f) - 1f;
                float v = (((y + 0.5f) / size) * 2f) - 1f;
                float r = MathF.Sqrt((u * u) + (v * v));
                var p = new Vector3(u * 2.4f, v * 2.4f, seed * 0.37f);
                // The first noise shifts the points at which the next two are sampled, which bends
                // round blobs into drawn-out wisps.
                float warp = Fbm(p * 0.8f, 3, seed);
                float n = Fbm(p + new Vector3(warp * 2.2f, warp * -1.4f, 0f), 6, seed + 1);
                float wisps = Ridged((p * 1.6f) + new Vector3(warp * 1.5f), 3, seed + 2);
                // The rim is eaten away by the noise, so no bank shows the disc it was cut from.
                float body = 1f - Smooth(0.1f + (0.6f * n), 1f, r);
                float alpha = body * ((Smooth(0.3f, 0.8f, n) * 0.85f) + (Smooth(0.6f, 0.95f, wisps) * 0.35f));
                // The last factor reaches 0 at a radius of 0.97, inside the border at 1, so the
                // quad's edges and corners stay fully transparent whatever the noise gives.
                alpha = Math.Clamp(alpha * 1.3f, 0f, 1f) * (1f - Smooth(0.75f, 0.97f, r));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The view direction through the centre of a texel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Direction(int x, int y, int width, int height)
    {
        // The half texel aims at the centre, so no row lies exactly on a pole and the first and
        // last columns sit half a texel either side of the seam.
        float lon = (2f * MathF.PI * (x + 0.5f) / width) - MathF.PI;
        float lat = MathF.PI * (0.5f - ((y + 0.5f) / height));
        return FromAngles(lon, lat);
    }

    /// <summary>The direction at a longitude (0 ahead, positive to the right) and latitude, radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 FromAngles(float lon, float lat)
        => new(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Band(SkyLook look, Vector3 d)
    {
        // The dot product is 0 on the great circle, giving 1; one bandWidth away it gives exp(-1),
        // about 0.37. Draw repeats this formula inline for its star dust, so change both together.
        float across = Vector3.Dot(d, Vector3.Normalize(look.bandAxis)) / look.bandWidth;
        return MathF.Exp(-across * across);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Soft(SkyLook look, Vector3 d)
    {
        // Each noise field below takes its own offset from the seed, so that gas, colour, patches,
        // filaments and dust do not follow the same shapes.
        int s = look.seed;
        var c = Vector3.Lerp(PlanetSurface.Rgb(look.deep), PlanetSurface.Rgb(look.zenith), Smooth(0.05f, 0.95f, MathF.Abs(d.Y)));
        var glow = PlanetSurface.Rgb(look.glow);
        c += glow * (0.3f * MathF.Exp(-Sq(d.Y / 0.2f)));
        var hero = FromAngles(look.body.longitude * MathF.PI / 180f, look.body.latitude * MathF.PI / 180f);
        float spread = look.body.radius * look.body.extent * 1.8f * MathF.PI / 180f;
        // For small angles 2(1 - cos θ) is close to θ², so this is a bell curve in angle without
        // an arc cosine. With a radius of 10° and an extent of 1 the spread is 18°, and the glow
        // there has dropped from 0.6 to about 0.22.
        c += glow * (0.6f * MathF.Exp(-2f * (1f - Vector3.Dot(d, hero)) / Sq(spread)));

        float band = Band(look, d);
        float warp = Fbm(d * 2.1f, 2, s);
        var wd = new Vector3(warp * 1.7f);
        float n = Fbm((d * look.nebulaScale) + wd, 4, s + 1);
        float m = Fbm((d * look.nebulaScale * 1.9f) + new Vector3(7.3f, 1.1f, 4.2f) + wd, 3, s + 2);
        float patches = Smooth(0.35f, 0.65f, Fbm((d * 0.9f) + new Vector3(11f), 2, s + 3));
        // Emission by density: thin gas glows in the first colour, thicker in the second, the cores hot.
        float density = Smooth(0.4f, 0.9f, n) * (0.25f + (0.75f * patches)) * (0.45f + (0.55f * band));
        var gas = Vector3.Lerp(PlanetSurface.Rgb(look.nebulaA), PlanetSurface.Rgb(look.nebulaB), Smooth(0.35f, 0.75f, m));
        // The density factor confines filaments to places that already hold gas; without it they
        // would cross empty sky.
        float filaments = Smooth(0.78f, 0.96f, Ridged((d * look.nebulaScale * 2.6f) + wd, 3, s + 4)) * Smooth(0.05f, 0.4f, density);
        float dust = Smooth(0.52f, 0.72f, Fbm((d * 4.2f) + wd, 3, s + 5)) * band;

        c += PlanetSurface.Rgb(look.band) * (band * (0.4f + (0.6f * n)));
        c += gas * (MathF.Pow(density, 1.3f) * 1.7f * look.nebula);
        c += PlanetSurface.Rgb(look.nebulaB) * (filaments * 0.6f * look.nebula);
        c += PlanetSurface.Rgb(look.nebulaHot) * (MathF.Pow(density, 3f) * 0.5f * look.nebula);
        // Dust dims what has been summed so far by up to 60%. The aurora is added afterwards and
        // the stars later still in Draw, so neither is darkened by it.
        c *= 1f - (0.6f * dust);
        if (look.aurora > 0f)
        {
            c += Aurora(look, d);
        }
        return c;
    }

    // Curtains hang from a wavy line: a sharp lower hem, fading upwards, split into rays.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Aurora(SkyLook look, Vector3 d)
    {
        float lon = MathF.Atan2(d.X, d.Z);
        // Rounding can leave a unit vector's Y just past 1, where the arc sine is NaN; the clamp
        // prevents that.
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        // Noise is sampled around a circle rather than along the longitude, and the sines in the
        // hem use whole multiples of it, so the hem meets itself at ±180°.
        var around = new Vector3(MathF.Cos(lon), 0f, MathF.Sin(lon));
        var total = Vector3.Zero;
        for (int layer = 0; layer < 2; layer++)
        {
            float hem = -0.14f + (layer * 0.1f) + (0.08f * MathF.Sin((2f * lon) + (1.3f * MathF.Sin((3f * lon) + 0.5f + layer))))
                + (0.08f * (Fbm((around * 2.2f) + new Vector3(layer * 5f), 3, look.seed + 40 + layer) - 0.5f));
            float above = lat - hem;
            // Angles are in radians. Light falls to 0.37 at 0.22 (about 13°) above the hem, but to
            // about 0.02 only 0.06 below it, which makes the lower edge sharp.
            float curtain = above > 0f ? MathF.Exp(-above / 0.22f) : MathF.Exp(-Sq(above / 0.03f));
            // Sampling 38 times across but only 1.5 times in height stretches the noise into
            // narrow upright rays.
            float rays = 0.3f + (0.7f * Smooth(0.25f, 0.85f, Value(new Vector3(d.X * 38f, d.Y * 1.5f, d.Z * 38f), look.seed + 42 + layer)));
            var colour = Vector3.Lerp(PlanetSurface.Rgb(look.auroraLow), PlanetSurface.Rgb(look.auroraHigh), Smooth(0f, 0.3f, above));
            total += colour * (curtain * rays * (layer == 0 ? 1f : 0.55f));
        }
        return total * look.aurora;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stars(SkyLook look, Vector3[] px, int width, int height)
    {
        var a = PlanetSurface.Rgb(look.starA);
        var b = PlanetSurface.Rgb(look.starB);
        // Star radii are in texels, so they grow with the width to keep their apparent size: 2048
        // gives 2. Below 1024 the integer division gives 0, hence the minimum of 1.
        int scale = Math.Max(1, width / 1024);
        int count = look.starCount;
        int bandExtra = count / 2;
        for (int i = 0; i < count + bandExtra; i++)
        {
            float lon = (Hash(i, 2, 3, look.seed) * 2f * MathF.PI) - MathF.PI;
            // Spreading the sine of the latitude evenly gives equal numbers per area of sky;
            // spreading the latitude itself would crowd stars at the poles.
            float lat = MathF.Asin((Hash(i, 1, 3, look.seed) * 2f) - 1f);
            // The extra stars crowd into the band.
            if (i >= count && Hash(i, 9, 3, look.seed) > Band(look, FromAngles(lon, lat)))
            {
                continue;
            }
            // The eighth power makes nearly all stars faint: a hash of 0.5 gives 0.004 and 0.9
            // gives 0.43. Only hashes above about 0.94 pass 0.6 and earn a halo.
            float power = MathF.Pow(Hash(i, 3, 3, look.seed), 8f);
            float brightness = 0.08f + (0.9f * power);
            float radius = (0.45f + (0.8f * power)) * scale;
            var colour = Vector3.Lerp(a, b, Hash(i, 4, 3, look.seed)) * brightness;
            Splat(px, width, height, lon, lat, radius, colour, power > 0.6f ? 0.1f : 0f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Splat(Vector3[] px, int width, int height, float lon, float lat, float radius, Vector3 colour, float halo)
    {
        float cx = ((lon + MathF.PI) / (2f * MathF.PI) * width) - 0.5f;
        float cy = ((0.5f - (lat / MathF.PI)) * height) - 0.5f;
        // Columns crowd together towards the poles, so a round star must cover more of them: twice
        // as many at 60°. The floor of 0.05 bounds that stretch.
        float squeeze = MathF.Max(MathF.Cos(lat), 0.05f);
        float reach = halo > 0f ? radius * 7f : radius * 2.6f;
        int ry = (int)MathF.Ceiling(reach);
        // The cap of a quarter width each side keeps the wrapped loop from coming round to the
        // same column twice.
        int rx = Math.Min((int)MathF.Ceiling(reach / squeeze), width / 4);
        int y0 = (int)MathF.Round(cy);
        int x0 = (int)MathF.Round(cx);
        for (int y = Math.Max(0, y0 - ry); y <= Math.Min(height - 1, y0 + ry); y++)
        {
            float dy = y - cy;
            for (int x = x0 - rx; x <= x0 + rx; x++)
            {
                float dx = (x - cx) * squeeze;
                float r2 = ((dx * dx) + (dy * dy)) / (radius * radius);
                float w = MathF.Exp(-r2) + (halo * MathF.Exp(-r2 / 16f));
                if (w < 0.002f)
                {
                    continue;
                }
                int xi = ((x % width) + width) % width;
                px[(y * width) + xi] += colour * w;
            }
        }
    }

    /// <summary>
    /// Projects view directions onto the plane touching the sphere at the body's centre, scaled so
    /// that the disc's edge lies at distance 1, and has PlanetSurface.Shade colour each point. The
    /// latitude must stay clear of ±90°, where the cross product with the vertical vanishes and e1
    /// has no direction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Body(BodyLook body, Vector3[] px, float[] open, int width, int height)
    {
        float alpha = body.radius * MathF.PI / 180f;
        float tanAlpha = MathF.Tan(alpha);
        float reach = MathF.Atan(body.extent * tanAlpha);
        float cosReach = MathF.Cos(reach);
        float lat = body.latitude * MathF.PI / 180f;
        var c = FromAngles(body.longitude * MathF.PI / 180f, lat);
        var e1 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, c));
        var e2 = Vector3.Cross(c, e1);
        // The height of one texel measured in body radii, which Shade takes along with the point:
        // at 1024 rows and a radius of 10° it is about 0.017.
        float aa = MathF.PI / height / tanAlpha;
        int rowTop = Math.Max(0, (int)MathF.Floor((0.5f - ((lat + reach) / MathF.PI)) * height) - 1);
        int rowBottom = Math.Min(height - 1, (int)MathF.Ceiling((0.5f - ((lat - reach) / MathF.PI)) * height) + 1);
        Parallel.For(rowTop, rowBottom + 1, WarmUpThreads.Rows, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < width; x++)
            {
                var d = Direction(x, y, width, height);
                float cosAngle = Vector3.Dot(d, c);
                // The arc tangent keeps reach under 90°, so cosReach is positive. This test
                // therefore also drops the far side of the sphere and keeps the divisions by
                // cosAngle away from zero.
                if (cosAngle < cosReach)
                {
                    continue;
                }
                float gx = Vector3.Dot(d, e1) / cosAngle / tanAlpha;
                float gy = Vector3.Dot(d, e2) / cosAngle / tanAlpha;
                float cover = PlanetSurface.Shade(body, gx, gy, aa, out var colour, out var glow);
                int i = (y * width) + x;
                // The colour is added without being multiplied by cover, so Shade has to return it
                // already weighted. Glow adds light without hiding the sky, so it leaves open
                // alone.
                px[i] = (px[i] * (1f - cover)) + colour + glow;
                // Multiplying lets bodies stack: two that each cover half a texel leave 0.25 of it
                // open.
                open[i] *= 1f - cover;
            }
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Sq(float v) => v * v;

    /// <summary>
    /// Clamps after rounding, so overbright light of 1.2 becomes 255 instead of wrapping round, and
    /// dither below zero becomes 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
