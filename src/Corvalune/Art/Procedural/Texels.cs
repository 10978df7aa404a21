using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;

namespace Corvalune.Art.Procedural;

// Per-texel helpers the painters share.
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
internal static class Texels
{
    // Straight-alpha "over": src painted on dst.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Over(Color dst, Color src)
    {
        float a = src.a + (dst.a * (1 - src.a));
        if (a <= 0)
        {
            return Color.clear;
        }
        float k = dst.a * (1 - src.a);
        return new Color(((src.r * src.a) + (dst.r * k)) / a, ((src.g * src.a) + (dst.g * k)) / a, ((src.b * src.a) + (dst.b * k)) / a, a);
    }

    // A stable 0..1 value per texel, for grain and sparkles; the salt gives independent streams.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int salt = 0)
    {
        unchecked
        {
            uint h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + ((uint)salt * 2246822519u) + 0x9E3779B9u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    // Four octaves of value noise, about 0..1.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y) => Fbm<TexelLattice>(x, y, 2.03f);

    // The same four octaves over another lattice hash, each octave <paramref name="lacunarity"/> times finer.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm<TLattice>(float x, float y, float lacunarity)
        where TLattice : ILattice
    {
        float sum = 0f;
        float amplitude = 0.5f;
        for (int octave = 0; octave < 4; octave++)
        {
            sum += amplitude * ValueNoise<TLattice>(x, y);
            x *= lacunarity;
            y *= lacunarity;
            amplitude *= 0.5f;
        }
        return sum / 0.9375f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ValueNoise<TLattice>(float x, float y)
        where TLattice : ILattice
    {
        int ix = (int)MathF.Floor(x);
        int iy = (int)MathF.Floor(y);
        float fx = x - ix;
        float fy = y - iy;
        float ux = fx * fx * (3f - (2f * fx));
        float uy = fy * fy * (3f - (2f * fy));
        float a = TLattice.At(ix, iy);
        float b = TLattice.At(ix + 1, iy);
        float c = TLattice.At(ix, iy + 1);
        float d = TLattice.At(ix + 1, iy + 1);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, ux), MathUtil.Lerp(c, d, ux), uy);
    }

    // The 0..1 value at a lattice point of the noise; a struct type, so each lattice's noise compiles on its own.
    public interface ILattice
    {
        static abstract float At(int x, int y);
    }

    private readonly struct TexelLattice : ILattice
    {
        public static float At(int x, int y) => Hash(x, y);
    }
}
