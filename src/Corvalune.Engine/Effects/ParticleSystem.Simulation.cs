using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Effects;

public sealed partial class ParticleSystem
{
    // More whole cycles than this in one frame would only repeat the same bursts.
    private const int MaxCyclesPerStep = 1000;

    private bool hasRun;
    private bool autoPlayPending;
    private bool destroyQueued;
    private float delayLeft;
    private float rateCarry;
    private Vector3 lastEmitterPosition;
    private bool emitterMoved;

    private void Step(float dt)
    {
        // Unseen, a particle is only its age and lifetime: births still draw every number, so
        // when the system ends (and what reuses it) stays as it would be on screen.
        bool seen = world.presentation;
        var frame = seen ? Frame.Capture(this) : Frame.Unseen;
        if (seen)
        {
            AgeParticles(dt, frame.gravity);
        }
        else
        {
            AgeUnseen(dt);
        }
        // Right after Play the object may have been placed since; there is no path to spread births along.
        var from = emitterMoved ? lastEmitterPosition : frame.position;
        lastEmitterPosition = frame.position;
        emitterMoved = true;
        if (!isEmitting)
        {
            return;
        }
        float elapsed = 0f;
        if (delayLeft > 0f)
        {
            float wait = Math.Min(delayLeft, dt);
            delayLeft -= wait;
            elapsed += wait;
        }
        int cycles = 0;
        while (elapsed < dt && isEmitting)
        {
            float step = Math.Min(dt - elapsed, durationValue - time);
            float t0 = time;
            float t1 = time + step;
            foreach (var burst in bursts)
            {
                float at = Math.Max(0f, burst.time);
                // Half-open, so a burst on a cycle boundary belongs to the cycle it starts.
                if (burst.count > 0 && at >= t0 && at < t1)
                {
                    float bornAt = elapsed + (at - t0);
                    var origin = Vector3.Lerp(from, frame.position, bornAt / dt);
                    for (int i = 0; i < burst.count && store.count < maxParticlesValue; i++)
                    {
                        Spawn(in frame, origin, dt - bornAt);
                    }
                }
            }
            if (rateOverTime > 0f && float.IsFinite(rateOverTime))
            {
                float carry = rateCarry;
                rateCarry += rateOverTime * step;
                int n = (int)MathF.Floor(rateCarry);
                rateCarry -= n;
                for (int j = 1; j <= n && store.count < maxParticlesValue; j++)
                {
                    // Each particle is born when the running count crosses j, not all at the frame's end.
                    float bornAt = elapsed + Math.Clamp((j - carry) / rateOverTime, 0f, step);
                    var origin = Vector3.Lerp(from, frame.position, bornAt / dt);
                    Spawn(in frame, origin, dt - bornAt);
                }
            }
            time = t1;
            elapsed += step;
            if (time >= durationValue)
            {
                if (looping && ++cycles < MaxCyclesPerStep)
                {
                    time = 0f;
                }
                else if (looping)
                {
                    time = 0f;
                    break;
                }
                else
                {
                    time = durationValue;
                    isEmitting = false;
                }
            }
        }
    }

    private void AgeParticles(float dt, Vector3 gravity)
    {
        var items = store.items;
        int write = 0;
        // Compacting in place keeps birth order, which the renderer's blending depends on.
        for (int read = 0; read < store.count; read++)
        {
            var p = items[read];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                continue;
            }
            Move(ref p, dt, gravity);
            items[write++] = p;
        }
        store.count = write;
    }

    private void AgeUnseen(float dt)
    {
        var items = store.items;
        int write = 0;
        for (int read = 0; read < store.count; read++)
        {
            float age = items[read].age + dt;
            if (age >= items[read].lifetime)
            {
                continue;
            }
            // Unseen particles carry nothing else, so the compaction moves two numbers, not the whole particle.
            items[write].lifetime = items[read].lifetime;
            items[write++].age = age;
        }
        store.count = write;
    }

    private void Spawn(in Frame frame, Vector3 emitterPosition, float age)
    {
        if (store.count >= maxParticlesValue)
        {
            return;
        }
        if (store.items.Length != maxParticlesValue)
        {
            store.EnsureCapacity(maxParticlesValue);
        }
        var random = store.random;
        if (!store.seeded)
        {
            // The seed is drawn here, at the first particle, so the world's sequence is untouched by when the system was made.
            random.Reseed(randomSeed != 0 ? randomSeed : unchecked((int)world.random.NextUInt()));
            store.seeded = true;
        }
        float lifetime = startLifetime.Sample(random);
        float speed = startSpeed.Sample(random);
        float size = startSize.Sample(random);
        var color = startColor.Sample(random);
        float rotation = startRotation.Sample(random);
        float spin = angularVelocity.Sample(random);
        SampleShape(random, out var localPosition, out var localDirection);
        if (!(lifetime > 0f) || age >= lifetime)
        {
            return;
        }
        if (frame.unseen)
        {
            store.items[store.count++] = new Particle { lifetime = lifetime, age = age };
            return;
        }
        var p = new Particle
        {
            lifetime = lifetime,
            startSize = size,
            startColor = color,
            rotation = rotation,
            angularVelocity = spin,
        };
        if (frame.world)
        {
            p.position = Vector3.Transform(localPosition, frame.localToWorld) - frame.position + emitterPosition;
            p.velocity = MathUtil.Rotate(frame.rotation, localDirection) * (speed * frame.scale);
            p.startSize = size * frame.scale;
        }
        else
        {
            p.position = localPosition;
            p.velocity = localDirection * speed;
        }
        p.age = age;
        Move(ref p, age, frame.gravity);
        store.items[store.count++] = p;
    }

    private void Move(ref Particle p, float dt, Vector3 gravity)
    {
        p.velocity += gravity * dt;
        p.position += p.velocity * dt;
        p.rotation += p.angularVelocity * dt;
        float f = p.normalizedAge;
        p.size = p.startSize * MathUtil.Lerp(sizeOverLifetimeStart, sizeOverLifetimeEnd, Easing.Evaluate(sizeOverLifetimeEase, f));
        p.color = p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, f);
    }

    /// <summary>The object's placement for one step, read once.</summary>
    private readonly struct Frame
    {
        public readonly Matrix4x4 localToWorld;
        public readonly Quaternion rotation;
        public readonly Vector3 position;
        public readonly Vector3 gravity;
        public readonly float scale;
        public readonly bool world;
        public readonly bool unseen;

        private Frame(Matrix4x4 localToWorld, Quaternion rotation, Vector3 position, Vector3 gravity, float scale, bool world, bool unseen = false)
        {
            this.unseen = unseen;
            this.localToWorld = localToWorld;
            this.rotation = rotation;
            this.position = position;
            this.gravity = gravity;
            this.scale = scale;
            this.world = world;
        }

        /// <summary>No placement: nobody looks, so births keep only their ages.</summary>
        public static Frame Unseen => new(Matrix4x4.Identity, Quaternion.Identity, Vector3.Zero, Vector3.Zero, 1f, false, unseen: true);

        public static Frame Capture(ParticleSystem system)
        {
            var t = system.transform;
            float scale = system.UniformScale();
            bool world = system.simulationSpace == ParticleSimulationSpace.World;
            var g = Gravity * system.gravityModifier;
            if (!world)
            {
                // Local particles are scaled and turned by the object, so gravity is turned and scaled back.
                g = scale > 0f ? MathUtil.Rotate(Quaternion.Inverse(t.rotation), g) / scale : Vector3.Zero;
            }
            return new Frame(t.localToWorldMatrix, t.rotation, t.position, g, scale, world);
        }
    }
}
