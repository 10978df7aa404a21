/*
 * Computes the look of a planet or galaxy at a single point, as a premultiplied colour, a coverage
 * and an additive glow. Shade is the entry: a spiral galaxy goes straight to Spiral and yields
 * only glow, while other bodies get a Frame, an optional Ring sample and a lit Surface, which
 * takes its base colour from Albedo. The layers are then blended back to front, and an atmosphere
 * adds a halo outside the disc. No state is kept between calls, so a point's result rests on the
 * arguments and on the noise seeded from the body.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using static Corvalune.Art.Procedural.SkyNoise;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Paints a planet body by disc coordinates: (0, 0) at its centre, radius 1 at its limb, x to
/// the right, y up. Shared by the sky panoramas and the lobby icons, so both show the same world.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class PlanetSurface
{
    /// <summary>
    /// The body at one point: its colour premultiplied by its coverage (the return value),
    /// plus light added on top (halo, galaxy glow). <paramref name="aa"/> is one texel in disc radii.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Shade(BodyLook b, float x, float y, float aa, out Vector3 color, out Vector3 glow)
    {
        color = Vector3.Zero;
        glow = Vector3.Zero;
        if (b.kind == BodyKind.Spiral)
        {
            glow = Spiral(b, x, y);
            return 0f;
        }
        // Disc space has z pointing at the viewer; the frame holds the body's tilted axes in it.
        var frame = Frame.Of(b);
        float r2 = (x * x) + (y * y);
        float r = MathF.Sqrt(r2);

        // Ring behind the planet, the planet, then the ring in front of it.
        Vector3 backC = Vector3.Zero;
        float backA = 0f;
        Vector3 frontC = Vector3.Zero;
        float frontA = 0f;
        // The ring plane is solved for z by dividing by pole.Z, so an edge-on ring, or one whose
        // pole leans away, is skipped.
        if (b.ringOuter > 0f && frame.pole.Z > 1e-3f)
        {
            // Finds the depth where the ring plane, through the centre and square to the pole,
            // meets this point. With no tilt and a lean of 30 degrees, y = 0.6 gives z = -1.04,
            // behind the planet, and y = -0.6 gives 1.04, in front of the sphere's 0.8.
            float z = -((frame.pole.X * x) + (frame.pole.Y * y)) / frame.pole.Z;
            float a = Ring(b, frame, new Vector3(x, y, z), aa, out var c);
            if (a > 0f)
            {
                // Beyond the limb no sphere can hide the ring, so it counts as in front; this also
                // keeps the square root to points on the disc.
                bool inFront = r2 >= 1f || z > MathF.Sqrt(MathF.Max(0f, 1f - r2));
                if (inFront)
                {
                    frontC = c;
                    frontA = a;
                }
                else
                {
                    backC = c;
                    backA = a;
                }
            }
        }

        Vector3 planetC = Vector3.Zero;
        // Coverage ramps over one texel centred on the limb: 0.5 at r = 1, full at half a texel
        // inside, none at half a texel outside.
        float planetA = Math.Clamp(((1f - r) / aa) + 0.5f, 0f, 1f);
        if (planetA > 0f)
        {
            float nz = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(r2, 1f)));
            var n = new Vector3(x, y, nz);
            // The soft edge reaches just past the limb, where x and y alone are longer than 1, so
            // the normal is scaled back to unit length.
            if (r2 > 1f)
            {
                n /= r;
            }
            planetC = Surface(b, frame, n) * planetA;
        }

        // Colours are already multiplied by their alphas, so each layer is only dimmed by what
        // lies over it. A front ring of alpha 0.5 over a solid planet leaves half the planet's
        // colour and a cover of 1.
        color = frontC + ((1f - frontA) * (planetC + ((1f - planetA) * backC)));
        float cover = frontA + ((1f - frontA) * (planetA + ((1f - planetA) * backA)));

        if (b.atmosphere != Color.black)
        {
            float outside = MathF.Max(r - 1f, 0f);
            var toward = r > 1e-4f ? new Vector2(x / r, y / r) : Vector2.Zero;
            var sunFlat = new Vector2(b.sun.X, b.sun.Y);
            // The halo is strongest on the sunward side and keeps a quarter of its strength
            // opposite. A sun straight along z has no flat direction, and normalising a zero
            // vector would give NaN, hence the test.
            float side = 0.25f + (0.75f * Smooth(-0.6f, 0.8f, Vector2.Dot(toward, sunFlat.LengthSquared() > 0 ? Vector2.Normalize(sunFlat) : Vector2.Zero)));
            float halo = (MathF.Exp(-outside / 0.045f) * 0.55f) + (MathF.Exp(-outside / 0.3f) * 0.12f);
            // The factor 1 - planetA keeps the halo off the disc, where Surface adds its own
            // atmospheric rim.
            glow = Rgb(b.atmosphere) * (halo * side * (1f - planetA));
        }
        return cover;
    }

    /// <summary>
    /// Expects a unit normal with z from 0 to 1; a z above 1 would make the rim's power NaN.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Surface(BodyLook b, in Frame f, Vector3 n)
    {
        // Turns the normal into body axes so the markings tilt with the planet. q stays unit
        // length, and q.Y is the sine of the latitude, 1 at the pole.
        var q = new Vector3(Vector3.Dot(n, f.bx), Vector3.Dot(n, f.pole), Vector3.Dot(n, f.bz));
        var albedo = Albedo(b, q);
        float ndl = Vector3.Dot(n, b.sun);
        // The ramp starts below zero, so light reaches a little past the day-night line.
        float lit = Smooth(-0.14f, 1f, ndl);
        float limb = 0.72f + (0.28f * n.Z);
        var c = albedo * ((0.045f + (1.05f * lit)) * limb);
        if (b.kind == BodyKind.Nebula)
        {
            // The gas glows of its own, so the night side still shows its swirls.
            c += albedo * 0.22f;
        }
        if (b.atmosphere != Color.black)
        {
            // The rim is 0 facing the viewer and 1 at the limb; at n.Z = 0.5 it is about 0.19.
            float fresnel = MathF.Pow(1f - n.Z, 2.4f);
            c += Rgb(b.atmosphere) * (fresnel * (0.12f + (0.88f * Smooth(-0.3f, 0.6f, ndl))) * 0.85f);
        }
        return c;
    }

    /// <summary>
    /// Picks the unlit colour from a body-space unit vector. Offsets from the one seed vary the
    /// noise layers, so changing an offset changes the look of existing worlds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Albedo(BodyLook b, Vector3 q)
    {
        int s = b.seed;
        var light = Rgb(b.light);
        var dark = Rgb(b.dark);
        var accent = Rgb(b.accent);
        switch (b.kind)
        {
            case BodyKind.Banded:
                {
                    float w = q.Y + (0.07f * (Fbm(q * 4f, 3, s) - 0.5f));
                    // Only w varies in the sample, so the noise forms bands around the pole, which
                    // the warp above makes waver.
                    float t = Value(new Vector3(w * 7.5f, 0.5f, 0.5f), s + 1);
                    t = Math.Clamp(t + (0.12f * MathF.Sin(w * 40f)), 0f, 1f);
                    var c = Vector3.Lerp(dark, light, t);
                    c = Vector3.Lerp(c, accent, Smooth(0.55f, 0.8f, Value(new Vector3(w * 3.1f, 2.5f, 0.5f), s + 2)) * 0.7f);
                    return c * (1f - (0.4f * Smooth(0.6f, 0.97f, MathF.Abs(q.Y))));
                }
            case BodyKind.Icy:
                {
                    float t = 0.5f + (0.3f * q.Y) + (0.25f * (Value(new Vector3(q.Y * 6f, 1.5f, 0.5f), s) - 0.5f));
                    var c = Vector3.Lerp(dark, light, Math.Clamp(t, 0f, 1f));
                    // Y is scaled about eight times more than X and Z, which stretches the ridges
                    // into streaks along the latitudes.
                    float streak = Ridged(new Vector3(q.X * 1.4f, q.Y * 11f, q.Z * 1.4f), 3, s + 1);
                    c = Vector3.Lerp(c, accent, Smooth(0.72f, 0.95f, streak) * 0.85f);
                    float lon = MathF.Atan2(q.X, q.Z);
                    // Rounding can push q.Y just past 1, where Asin returns NaN, hence the clamp.
                    float lat = MathF.Asin(Math.Clamp(q.Y, -1f, 1f));
                    // An ellipse in longitude and latitude: 0 at its centre, 1 at 0.32 radians
                    // along or 0.13 up.
                    float spot = Sq((lon + 0.45f) / 0.32f) + Sq((lat + 0.3f) / 0.13f);
                    return c * (1f - (0.55f * Smooth(1.3f, 0.4f, spot)));
                }
            case BodyKind.Dusty:
                {
                    float h = Fbm(q * 2.2f, 5, s);
                    var c = Vector3.Lerp(dark, light, Smooth(0.36f, 0.66f, h));
                    c *= 0.82f + (0.34f * Fbm(q * 9f, 3, s + 1));
                    float cap = Smooth(0.84f, 0.9f, q.Y + (0.05f * (Fbm(q * 6f, 2, s + 2) - 0.5f)));
                    // The southern cap starts nearer its pole than the northern one and has no
                    // noise on its edge.
                    cap = MathF.Max(cap, Smooth(0.9f, 0.95f, -q.Y));
                    return Vector3.Lerp(c, accent, cap * 0.9f);
                }
            case BodyKind.Cratered:
                {
                    var c = Vector3.Lerp(dark, light, 0.3f + (0.7f * Fbm(q * 3f, 4, s)));
                    float mare = Smooth(0.5f, 0.62f, Fbm((q * 1.4f) + new Vector3(5f), 4, s + 1));
                    c = Vector3.Lerp(c, dark * 0.75f, mare * 0.65f);
                    c *= Craters(q * 4.5f, s + 2) * Craters(q * 11f, s + 3);
                    return c;
                }
            case BodyKind.Snowy:
                {
                    var c = Vector3.Lerp(light, accent, Fbm(q * 3f, 3, s) * 0.8f);
                    float land = Smooth(0.56f, 0.62f, Fbm((q * 2.4f) + new Vector3(3f), 5, s + 1));
                    // Land thins out towards both poles, leaving them to the light and accent
                    // colours.
                    land *= 1f - Smooth(0.45f, 0.75f, MathF.Abs(q.Y));
                    c = Vector3.Lerp(c, dark, land);
                    float glint = Smooth(0.9f, 0.97f, Value(q * 55f, s + 2));
                    return c + (new Vector3(0.35f) * glint * (1f - land));
                }
            // Takes Nebula and any kind without a case; Spiral has already returned in Shade. One
            // noise shifts the sample point of the next, which curls the pattern.
            default:
                {
                    float warp = Fbm(q * 2f, 3, s);
                    float n = Fbm((q * 2.5f) + new Vector3(warp * 2.2f), 5, s + 1);
                    var c = Vector3.Lerp(dark, light, Smooth(0.3f, 0.78f, n));
                    float fil = Ridged((q * 3f) + new Vector3(warp), 4, s + 2);
                    return Vector3.Lerp(c, accent, Smooth(0.62f, 0.92f, fil) * 0.8f);
                }
        }
    }

    // Cells of the lattice hold at most one crater each; bowls darken, rims catch the light.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Craters(Vector3 p, int seed)
    {
        var cell = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        float shade = 1f;
        // Craters spill over cell borders, so neighbours are searched too. With a Hash of at most
        // 1, a rim reaches 0.47 × 1.3 = 0.61 of a cell, so one cell each way is enough.
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = (int)cell.X + dx;
                    int cy = (int)cell.Y + dy;
                    int cz = (int)cell.Z + dz;
                    if (Hash(cx, cy, cz, seed) > 0.55f)
                    {
                        continue;
                    }
                    var centre = new Vector3(cx + Hash(cx, cy, cz, seed + 1), cy + Hash(cx, cy, cz, seed + 2), cz + Hash(cx, cy, cz, seed + 3));
                    float radius = 0.15f + (0.32f * Hash(cx, cy, cz, seed + 4));
                    float d = Vector3.Distance(p, centre) / radius;
                    if (d < 1f)
                    {
                        // The bowl rises from 0.74 at the centre to 1 at its edge; the rim then
                        // starts at 1.22 and fades out by 1.3 radii. Factors multiply, so
                        // overlapping craters compound.
                        shade *= 0.74f + (0.26f * d * d);
                    }
                    else if (d < 1.3f)
                    {
                        shade *= 1f + (0.22f * (1f - Smooth(1f, 1.3f, d)));
                    }
                }
            }
        }
        return shade;
    }

    /// <summary>
    /// Returns the ring's alpha at a point on its plane and a colour premultiplied by it, as the
    /// blend in Shade needs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ring(BodyLook b, in Frame f, Vector3 p, float aa, out Vector3 color)
    {
        color = Vector3.Zero;
        float rho = p.Length();
        float edge = MathF.Max(aa * 1.5f, 0.004f);
        float inside = Smooth(b.ringInner - edge, b.ringInner + edge, rho) * (1f - Smooth(b.ringOuter - edge, b.ringOuter + edge, rho));
        if (inside <= 0f)
        {
            return 0f;
        }
        // Runs from 0 at the inner radius to 1 at the outer, slightly beyond in the soft edges.
        float u = (rho - b.ringInner) / (b.ringOuter - b.ringInner);
        float density;
        Vector3 c;
        if (b.ringStripes)
        {
            // Three and a half waves cross the ring, so it starts in ringB at the inner edge and
            // ends in ringA at the outer.
            float stripe = Smooth(-0.25f, 0.25f, MathF.Cos(u * MathF.PI * 2f * 3.5f));
            c = Vector3.Lerp(Rgb(b.ringA), Rgb(b.ringB), stripe);
            density = 0.95f;
        }
        else
        {
            density = 0.55f + (0.45f * Value(new Vector3(u * 46f, 0.5f, 0.5f), b.seed + 7));
            // Cuts a dark gap centred at u = 0.63, where 15% of the density remains; at u = 0.66
            // about 69% does.
            density *= 1f - (0.85f * MathF.Exp(-Sq((u - 0.63f) / 0.03f)));
            density *= 0.75f + (0.25f * Smooth(0f, 0.3f, u));
            c = Vector3.Lerp(Rgb(b.ringA), Rgb(b.ringB), Value(new Vector3(u * 9f, 1.5f, 0.5f), b.seed + 8));
        }
        // The planet's shadow falls across the ring behind it, away from the sun.
        float along = Vector3.Dot(p, b.sun);
        // Tests a cylinder of radius 1 behind the planet, which needs a unit sun vector. With the
        // sun along x, (-1.5, 0, 0.5) is 0.5 off the axis and shaded, while (-1.5, 0, 1.2) is lit.
        bool shadowed = along < 0f && (p - (along * b.sun)).LengthSquared() < 1f;
        float lit = shadowed ? 0.1f : 0.75f + (0.25f * MathF.Abs(Vector3.Dot(f.pole, b.sun)));
        float a = inside * density * b.ringOpacity;
        color = c * (lit * a);
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Spiral(BodyLook b, float x, float y)
    {
        float t = -b.tilt * MathF.PI / 180f;
        float gx = (x * MathF.Cos(t)) - (y * MathF.Sin(t));
        // Undoes the tilt, then the foreshortening, to get flat galaxy coordinates. A lean of 30
        // degrees doubles the upright one; the floor of 0.1 limits the stretch to tenfold when
        // nearly edge-on.
        float gy = ((x * MathF.Sin(t)) + (y * MathF.Cos(t))) / MathF.Max(MathF.Sin(b.poleLean * MathF.PI / 180f), 0.1f);
        float rho = MathF.Sqrt((gx * gx) + (gy * gy));
        if (rho > 1.05f)
        {
            return Vector3.Zero;
        }
        float phi = MathF.Atan2(gy, gx);
        // Two arms along a logarithmic spiral. The 0.02 keeps the logarithm finite at the centre,
        // and the whole factor 2 on phi hides the jump where Atan2 wraps.
        float arm = 0.5f + (0.5f * MathF.Cos(2f * (phi + (2.6f * MathF.Log(rho + 0.02f)))));
        // Raises the arm to the power 2.5 to narrow it: 0.5 becomes about 0.18.
        arm = arm * arm * MathF.Sqrt(arm);
        float clump = Fbm(new Vector3(gx * 6f, gy * 6f, 0.5f), 4, b.seed);
        float disc = MathF.Exp(-rho / 0.3f) * (0.12f + (0.88f * arm * (0.45f + (0.9f * clump)))) * (1f - Smooth(0.75f, 1.02f, rho));
        float bulge = (MathF.Exp(-rho * rho / 0.005f) * 1.1f) + (MathF.Exp(-rho * rho / 0.04f) * 0.3f);
        // Multiplying by arm and disc confines the bright knots to the arms and fades them with
        // the disc.
        float knots = Smooth(0.86f, 0.97f, Value(new Vector3(gx * 38f, gy * 38f, 2.5f), b.seed + 1)) * arm * disc * 2.2f;
        var arms = Vector3.Lerp(Rgb(b.dark), Rgb(b.accent), Smooth(0.12f, 0.65f, rho));
        return (Rgb(b.light) * bulge) + (arms * (disc * 1.3f)) + (Rgb(b.atmosphere) * knots);
    }

    /// <summary>A colour's channels as a vector.</summary>
    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Sq(float v) => v * v;

    /// <summary>The body's axes in disc space: its pole and two equator directions.</summary>
    private readonly struct Frame
    {
        public readonly Vector3 pole;
        public readonly Vector3 bx;
        public readonly Vector3 bz;

        private Frame(Vector3 pole, Vector3 bx)
        {
            this.pole = pole;
            this.bx = bx;
            // This order of the cross product points bz at the viewer when tilt and lean are zero.
            bz = Vector3.Cross(bx, pole);
        }

        public static Frame Of(BodyLook b)
        {
            float t = b.tilt * MathF.PI / 180f;
            float l = b.poleLean * MathF.PI / 180f;
            // Both axes come out unit length and at right angles, which the dot products in
            // Surface rely on. A lean of 0 puts the pole in the picture plane; 90 degrees points
            // it at the viewer.
            var pole = new Vector3(-MathF.Sin(t) * MathF.Cos(l), MathF.Cos(t) * MathF.Cos(l), MathF.Sin(l));
            var bx = new Vector3(MathF.Cos(t), MathF.Sin(t), 0f);
            return new Frame(pole, bx);
        }
    }
}
