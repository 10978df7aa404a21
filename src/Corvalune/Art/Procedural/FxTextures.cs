using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Particle textures drawn by code: white texels whose alpha carries the shape, so the
/// particle colour tints them. Every edge fades to fully transparent.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class FxTextures
{
    /// <summary>Side of each texture, texels.</summary>
    public const int Size = 64;

    /// <summary>A soft round glow: bright centre, long falloff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D GlowDot() => Draw("Fx/GlowDot", static (x, y, r) =>
    {
        float core = MathF.Exp(-r * r * 9f);
        float halo = 0.45f * MathF.Exp(-r * r * 3f);
        return (1f, Math.Min(1f, core + halo));
    });

    /// <summary>A hot, tight spark: a small white-hot core with a thin halo (reads as a streak when stretched).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Spark() => Draw("Fx/Spark", static (x, y, r) =>
    {
        float core = MathF.Exp(-r * r * 20f);
        float halo = 0.35f * MathF.Exp(-r * r * 5f);
        return (1f, Math.Min(1f, core + halo));
    });

    /// <summary>A four-pointed sparkle with faint diagonal rays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Star() => Draw("Fx/Star", static (x, y, r) =>
    {
        float ax = MathF.Abs(x);
        float ay = MathF.Abs(y);
        // Rays thin out towards their tips.
        float main = Ray(ax, ay, 0.06f) + Ray(ay, ax, 0.06f);
        float dx = MathF.Abs(x + y) * 0.7071f;
        float dy = MathF.Abs(x - y) * 0.7071f;
        float diagonal = 0.45f * (Ray(dx, dy, 0.035f) + Ray(dy, dx, 0.035f));
        float core = MathF.Exp(-r * r * 30f);
        return (1f, Math.Min(1f, main + diagonal + core));
    });

    /// <summary>A thin bright ring, for shock waves that grow outwards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Ring() => Draw("Fx/Ring", static (x, y, r) =>
    {
        float d = (r - 0.78f) / 0.09f;
        float band = MathF.Exp(-d * d);
        float inner = 0.18f * MathF.Exp(-((r - 0.6f) * (r - 0.6f)) * 20f);
        return (1f, Math.Min(1f, band + inner));
    });

    /// <summary>A lumpy smoke puff: a soft blob broken up by noise and lit from the top left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D SmokePuff() => Draw("Fx/SmokePuff", static (x, y, r) =>
    {
        float n = Texels.Fbm((x + 1f) * 3.1f, (y + 1f) * 3.1f);
        // Noise eats into the rim more than the middle, so the outline is ragged.
        float body = 1f - Sdf.SmoothStep(0.35f + (0.45f * n), 1f, r);
        float alpha = body * (0.55f + (0.45f * n));
        float light = 0.72f + (0.28f * Math.Clamp(0.5f - (0.5f * (x - y)), 0f, 1f));
        return (light, alpha);
    });

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D Draw(string name, Func<float, float, float, (float shade, float alpha)> shade)
    {
        var texture = new Texture2D(Size, Size, name) { repeat = false, filterMode = FilterMode.Bilinear };
        float half = Size / 2f;
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                // Texel centres, -1..1 with y up.
                float x = (px + 0.5f - half) / half;
                float y = (half - (py + 0.5f)) / half;
                float r = MathF.Sqrt((x * x) + (y * y));
                var (light, alpha) = shade(x, y, r);
                // A window that reaches zero before the border keeps quads from showing their corners.
                alpha = Math.Clamp(alpha, 0f, 1f) * (1f - Sdf.SmoothStep(0.82f, 0.98f, r));
                light = Math.Clamp(light, 0f, 1f);
                texture.SetPixel(px, py, new Color(light, light, light, alpha));
            }
        }
        texture.Apply();
        return texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ray(float along, float across, float width)
    {
        float taper = Math.Max(0f, 1f - along);
        float w = width * (0.25f + taper);
        return taper * MathF.Exp(-(across * across) / (w * w));
    }
}
