/*
 * Picks where a particle is born and the unit direction it leaves in, both in the emitter's local
 * space. Spawn calls SampleShape after its other draws, then multiplies the direction by the speed
 * and, for World space, applies the object's placement. The draws come from the system's one
 * generator, so changing their number or order here alters every later particle of a seeded
 * system.
 */
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Effects;

public sealed partial class ParticleSystem
{
    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        // A negative or non-finite radius counts as 0, so births collapse to the centre while
        // directions still vary.
        float radius = float.IsFinite(shapeRadius) ? Math.Max(0f, shapeRadius) : 0f;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    direction = RandomDirection(random);
                    // Mirroring keeps the spread even and costs no extra draw; position is
                    // computed afterwards, so it flips too.
                    if (shape == ParticleShape.Hemisphere && direction.Z < 0f)
                    {
                        direction.Z = -direction.Z;
                    }
                    // Cube root: uniform through the volume, not crowded at the centre.
                    position = direction * (radius * MathF.Cbrt(random.value));
                    return;
                }
            case ParticleShape.Circle:
                {
                    float angle = random.Range(0f, 2f * MathF.PI);
                    var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                    // Area grows with the radius squared, so a draw of 0.25 lands at half the
                    // radius.
                    position = radial * (radius * MathF.Sqrt(random.value));
                    direction = radial;
                    return;
                }
            case ParticleShape.Box:
                {
                    var size = shapeBoxSize;
                    position = new Vector3(
                        random.Range(-0.5f, 0.5f) * size.X,
                        random.Range(-0.5f, 0.5f) * size.Y,
                        random.Range(-0.5f, 0.5f) * size.Z);
                    direction = MathUtil.Forward;
                    return;
                }
            default:
                {
                    float spread = Math.Clamp(float.IsFinite(shapeAngle) ? shapeAngle : 0f, 0f, 90f) * MathUtil.Deg2Rad;
                    float around = random.Range(0f, 2f * MathF.PI);
                    float tilt;
                    if (radius > 0f)
                    {
                        float r = MathF.Sqrt(random.value);
                        position = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f) * (radius * r);
                        // Tilt grows with distance from the centre: at 25 degrees, a particle
                        // halfway out leans 12.5.
                        tilt = spread * r;
                    }
                    else
                    {
                        // Uniform over the spherical cap of the cone's angle.
                        position = Vector3.Zero;
                        // With a 90 degree spread, a draw of 0.5 gives cosine 0.5, a 60 degree
                        // tilt.
                        float cos = 1f - (random.value * (1f - MathF.Cos(spread)));
                        tilt = MathF.Acos(Math.Clamp(cos, -1f, 1f));
                    }
                    float s = MathF.Sin(tilt);
                    direction = new Vector3(MathF.Cos(around) * s, MathF.Sin(around) * s, MathF.Cos(tilt));
                    return;
                }
        }
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        // Equal steps in z cover equal areas of a sphere, so uniform z avoids crowding at the
        // poles.
        float z = random.Range(-1f, 1f);
        float angle = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
