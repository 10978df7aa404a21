using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Lattice noise over 3D points, hashed from integer coordinates and a seed: the same
/// inputs always give the same value, and sampling by direction keeps panoramas seamless.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class SkyNoise
{
    /// <summary>Smooth value noise in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(Vector3 p, int seed)
    {
        float fx = MathF.Floor(p.X);
        float fy = MathF.Floor(p.Y);
        float fz = MathF.Floor(p.Z);
        int ix = (int)fx;
        int iy = (int)fy;
        int iz = (int)fz;
        float tx = Fade(p.X - fx);
        float ty = Fade(p.Y - fy);
        float tz = Fade(p.Z - fz);
        float a = Lerp(Hash(ix, iy, iz, seed), Hash(ix + 1, iy, iz, seed), tx);
        float b = Lerp(Hash(ix, iy + 1, iz, seed), Hash(ix + 1, iy + 1, iz, seed), tx);
        float c = Lerp(Hash(ix, iy, iz + 1, seed), Hash(ix + 1, iy, iz + 1, seed), tx);
        float d = Lerp(Hash(ix, iy + 1, iz + 1, seed), Hash(ix + 1, iy + 1, iz + 1, seed), tx);
        return Lerp(Lerp(a, b, ty), Lerp(c, d, ty), tz);
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers of value noise, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(Vector3 p, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f;
        float amplitude = 1f;
        float total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += amplitude * Value(p, seed + (i * 131));
            total += amplitude;
            p = NextOctave(p);
            amplitude *= gain;
        }
        return sum / total;
    }

    /// <summary>Ridged fractal noise in 0..1: thin bright filaments where the noise crosses its middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridged(Vector3 p, int octaves, int seed)
    {
        float sum = 0f;
        float amplitude = 1f;
        float total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs((Value(p, seed + (i * 71)) * 2f) - 1f);
            sum += amplitude * n * n;
            total += amplitude;
            p = NextOctave(p);
            amplitude *= 0.55f;
        }
        return sum / total;
    }

    /// <summary>A hash of integer coordinates in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ ((uint)z * 0xCB1AB31Fu) ^ ((uint)seed * 0x9E3779B9u);
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>A smooth 0-to-1 step between two edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Turning between octaves hides the lattice's axis-aligned streaks; 2.02 keeps octaves from lining up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 NextOctave(Vector3 p) => new Vector3(
        (-0.8f * p.Y) - (0.6f * p.Z),
        (0.8f * p.X) + (0.36f * p.Y) - (0.48f * p.Z),
        (0.6f * p.X) - (0.48f * p.Y) + (0.64f * p.Z)) * 2.02f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
