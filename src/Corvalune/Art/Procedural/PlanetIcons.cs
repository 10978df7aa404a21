/*
 * Paints square planet icons texel by texel, from distances to shapes rather than from image
 * files. Draw shades the planet and, for snowy looks, lays snowflakes over it; Locked takes a
 * finished icon and paints a dimmed copy with a padlock, so Draw must run first. Both fill a plain
 * colour array with rows in parallel, then ToTexture copies it into a texture on the calling
 * thread. Shapes share one unit space, from -1 to 1, and Cover turns their distances, negative
 * inside, into soft edges.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Art.Procedural;

/// <summary>The lobby's round planet icons, and their locked variant: darkened, with a padlock.</summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class PlanetIcons
{
    public const int Size = 256;

    /// <summary>The icon of a planet's look.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Draw(SkyLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Ring sizes count in planet radii: a ringOuter of 1.85 gives a radius of 0.94 / 1.85,
        // about 0.508, and the ring then ends at 0.94.
        var body = look.icon;
        // A ring needs room: the planet shrinks so the ring's far edge still fits.
        float radius = body.ringOuter > 0f ? 0.94f / body.ringOuter : 0.72f;
        float texel = 2f / Size;
        var flakes = look.snow ? Flakes : Array.Empty<Vector3>();
        // Each row writes only its own Size entries, so the parallel rows need no lock.
        var texels = new Color[Size * Size];
        Parallel.For(0, Size, WarmUpThreads.Rows, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < Size; x++)
            {
                var p = PointAt(x, y);
                var c = Planet(body, p, radius, texel);
                foreach (var flake in flakes)
                {
                    c = Snowflake(c, p, flake, texel);
                }
                texels[(y * Size) + x] = c;
            }
        });
        return ToTexture(texels, "Icon" + look.planet);
    }

    /// <summary>The locked variant of an icon: dimmed and greyed, a padlock over its middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Locked(Texture2D icon, string name)
    {
        ArgumentNullException.ThrowIfNull(icon);
        // The loop below reads the icon at the same x and y it writes, up to Size, so another size
        // would be misread.
        if (icon.width != Size || icon.height != Size)
        {
            throw new ArgumentException("Locked icons are made from " + Size + " px icons.", nameof(icon));
        }
        var texels = new Color[Size * Size];
        float texel = 2f / Size;
        var shackleTop = ArtPalette.Hex("#E4E8F2");
        var shackleBottom = ArtPalette.Hex("#9AA2B6");
        var bodyTop = ArtPalette.Hex("#FFFFFF");
        var bodyBottom = ArtPalette.Hex("#B4BCCE");
        var hole = ArtPalette.Hex("#262A36");
        Parallel.For(0, Size, WarmUpThreads.Rows, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < Size; x++)
            {
                var c = icon.GetPixel(x, y);
                float grey = (c.r * 0.3f) + (c.g * 0.59f) + (c.b * 0.11f);
                // Moves 55% of the way to grey, then keeps 36% of the brightness: pure red (1, 0,
                // 0) has grey 0.3 and ends near (0.22, 0.06, 0.06). The icon's own alpha is put
                // back last, so its outline stays.
                c = (Color.Lerp(c, new Color(grey, grey, grey, c.a), 0.55f) * 0.36f).WithAlpha(c.a);
                var p = PointAt(x, y);
                float shackle = Shackle(p);
                float body = Box(p, new Vector2(0f, -0.21f), new Vector2(0.28f, 0.21f), 0.07f);
                float keyhole = Union(Circle(p, new Vector2(0f, -0.16f), 0.052f), Segment(p, new Vector2(0f, -0.16f), new Vector2(0f, -0.3f), 0.024f));
                // Inside the lock the distance is negative and Max holds it at 0, so the shadow
                // peaks at 0.7; 0.05 outside it has dropped to about 0.26.
                float shadow = 0.7f * MathF.Exp(-MathF.Max(Union(shackle, body), 0f) / 0.05f);
                c = Texels.Over(c, new Color(0f, 0f, 0f, shadow));
                // Painting order matters: the body comes after the shackle and hides the ends of
                // its legs, and the keyhole goes on top of the body.
                c = Texels.Over(c, Color.Lerp(shackleTop, shackleBottom, Math.Clamp((0.26f - p.Y) / 0.4f, 0f, 1f)).WithAlpha(Cover(shackle, texel)));
                c = Texels.Over(c, Color.Lerp(bodyTop, bodyBottom, Math.Clamp(-p.Y / 0.42f, 0f, 1f)).WithAlpha(Cover(body, texel)));
                texels[(y * Size) + x] = Texels.Over(c, hole.WithAlpha(Cover(keyhole, texel)));
            }
        });
        return ToTexture(texels, name);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Shackle(Vector2 p)
    {
        var arcCentre = new Vector2(0f, 0.06f);
        // The second distance is negative only above y = 0.06, which keeps the upper half of the
        // ring. The legs start at that height, 0.19 to either side, where the half ring ends.
        float arc = Intersect(Outline(Circle(p, arcCentre, 0.19f), 0.034f), arcCentre.Y - p.Y);
        float legs = Union(Segment(p, new Vector2(-0.19f, 0.06f), new Vector2(-0.19f, -0.12f), 0.034f), Segment(p, new Vector2(0.19f, 0.06f), new Vector2(0.19f, -0.12f), 0.034f));
        return Union(arc, legs);
    }

    /// <summary>
    /// Turns a distance into coverage over a ramp one texel wide: half a texel inside gives 1, the
    /// edge itself 0.5, half a texel outside 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cover(float d, float texel) => Math.Clamp(0.5f - (d / texel), 0f, 1f);

    // The unit-space point at a texel's centre: x from -1 (left) to 1, y from -1 (bottom) to 1.
    private static Vector2 PointAt(int x, int y) => new((((x + 0.5f) / Size) * 2f) - 1f, 1f - (((y + 0.5f) / Size) * 2f));

    /// <summary>
    /// Undoes the (y * Size) + x packing: entry 300 goes to x 44, y 1. Apply comes after the last
    /// SetPixel so that it takes in the whole picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D ToTexture(Color[] texels, string name)
    {
        var t = new Texture2D(Size, Size, name) { repeat = false };
        for (int i = 0; i < texels.Length; i++)
        {
            t.SetPixel(i % Size, i / Size, texels[i]);
        }
        t.Apply();
        return t;
    }

    // Centre and size of the Xmas icon's snowflakes (z is the size), with their turns.
    private static readonly Vector3[] Flakes = { new(-0.62f, 0.6f, 0.16f), new(0.7f, -0.55f, 0.12f), new(0.62f, 0.7f, 0.08f) };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Planet(BodyLook body, Vector2 p, float radius, float texel)
    {
        // Point and texel size are both divided by the radius, so Shade works in planet radii and
        // its edge still matches one icon texel.
        float cover = PlanetSurface.Shade(body, p.X / radius, p.Y / radius, texel / radius, out var colour, out var glow);
        // Nothing may reach the square's border, or the icon shows its corners.
        glow *= 1f - SkyNoise.Smooth(0.86f, 0.99f, p.Length());
        // The brightest channel serves as the glow's alpha, so dividing by it below cannot push a
        // glow of up to 1 past 1.
        float glowAlpha = MathF.Min(1f, MathF.Max(glow.X, MathF.Max(glow.Y, glow.Z)));
        float alpha = cover + ((1f - cover) * glowAlpha);
        if (alpha <= 0f)
        {
            return Color.clear;
        }
        // Colour and glow are already weighted by their coverage, and the division makes the
        // colour straight again: a glow of (0.2, 0.1, 0.4) with no cover becomes (0.5, 0.25, 1) at
        // alpha 0.4.
        var rgb = (colour + glow) / alpha;
        return new Color(rgb.X, rgb.Y, rgb.Z, alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Snowflake(Color under, Vector2 p, Vector3 flake, float texel)
    {
        var centre = new Vector2(flake.X, flake.Y);
        float size = flake.Z;
        // Skips texels at least 0.1 away from the arms, where the halo would be under about 0.011.
        if (Vector2.Distance(p, centre) > (size * 1.2f) + 0.1f)
        {
            return under;
        }
        // The turn comes from the flake's x, so moving a flake sideways also rotates it.
        float turn = flake.X * 3f;
        float d = float.MaxValue;
        for (int arm = 0; arm < 6; arm++)
        {
            float a = turn + (arm * MathF.PI / 3f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var mid = centre + (dir * size * 0.55f);
            d = MathF.Min(d, Segment(p, centre, centre + (dir * size), size * 0.07f));
            // Two twigs leave each arm at 55% of its length and lean towards the tip; Min merges
            // them all into one distance, so overlaps do not add up.
            d = MathF.Min(d, Segment(p, mid, mid + (((dir * 0.6f) + side) * size * 0.3f), size * 0.055f));
            d = MathF.Min(d, Segment(p, mid, mid + (((dir * 0.6f) - side) * size * 0.3f), size * 0.055f));
        }
        float halo = 0.6f * MathF.Exp(-MathF.Max(d, 0f) / 0.025f);
        var c = Texels.Over(under, ArtPalette.Hex("#9FE8FF").WithAlpha(halo));
        return Texels.Over(c, ArtPalette.Hex("#F4F7FF").WithAlpha(Cover(d, texel)));
    }
}
