/*
 * Checks the life of a ParticleSystem: how it emits, ages and removes particles, and when it
 * counts as playing, emitting or alive. Most tests take a world with one configured burst effect
 * from OneShot, change a few settings, call Play and advance time through World.Step or Run, then
 * read the particles back. Simulate advances a system directly, without the frame loop, where a
 * tiny time step or an allocation count matters. Random values derive from the world's seed, so
 * the order and number of draws is part of what is checked, also between a world that presents its
 * effects and one that does not.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;

namespace Corvalune.Engine.Tests.Effects;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a system that does nothing until Play and then emits one burst at time 0, with 1 s of
    /// emission time and 1 s of particle life. The rate is zero, so particle counts come from the
    /// burst alone unless a test sets a rate.
    /// </summary>
    private static (World world, SceneObject obj, ParticleSystem ps) OneShot(int seed = 7, int count = 30)
    {
        var world = new World(seed);
        // Component exceptions are caught by the frame loop, so without this handler a test could
        // go on with a half-updated system.
        world.exceptionCaught += e => throw new Xunit.Sdk.XunitException("frame loop caught: " + e);
        var obj = new SceneObject("CFX3_Hit_Light_B_Air", world);
        var ps = obj.AddComponent<ParticleSystem>();
        // Set before the first step, because a system left at its default starts by itself there.
        ps.playOnAwake = false;
        ps.looping = false;
        ps.duration = 1f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.startLifetime = 1f;
        ps.startSpeed = new FloatRange(1f, 3f);
        ps.startSize = new FloatRange(0.1f, 0.3f);
        ps.startColor = new ColorRange(Color.red, Color.yellow);
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.5f;
        return (world, obj, ps);
    }

    private static void Run(World world, float seconds)
    {
        // Rounds to the nearest whole frame, since a plain cast would lose a frame when the
        // quotient lands just below an integer. For example, 0.45 s gives 27 frames and 0.9 s
        // gives 54.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Destroy)]
    public void A_burst_lives_its_lifetime_and_then_the_stop_action_applies(ParticleStopAction action)
    {
        var (world, obj, ps) = OneShot();
        ps.stopAction = action;
        ps.Play();

        world.Step(Frame);
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        // 1 + 54 frames are 0.917 s, inside the 1 s life. The 12 frames of the next run bring it
        // to 1.117 s, when the particles have died and emission is over.
        Run(world, 0.9f);
        Assert.Equal(30, ps.particleCount);
        Run(world, 0.2f);

        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.Equal(action == ParticleStopAction.Destroy, obj.isDestroyed);
        // A destroyed object must also be gone from the lookup by name, while with None it stays
        // in the world.
        Assert.Equal(action == ParticleStopAction.Destroy, world.Find("CFX3_Hit_Light_B_Air") is null);
    }

    [Fact]
    public void Play_on_awake_starts_an_effect_created_from_a_prefab_where_it_was_placed()
    {
        var world = new World(3);
        var prefab = new Prefab("Puff", w =>
        {
            var o = new SceneObject("Puff", w);
            var ps = o.AddComponent<ParticleSystem>();
            ps.looping = false;
            ps.duration = 0.5f;
            ps.rateOverTime = 0f;
            // No speed and no radius leave each particle exactly on the object, so its position
            // can be compared without a tolerance.
            ps.startSpeed = 0f;
            ps.shapeRadius = 0f;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.bursts = new[] { new ParticleBurst(0f, 5) };
            ps.stopAction = ParticleStopAction.Destroy;
            return o;
        });
        var puff = world.Instantiate(prefab);
        // Moved after Instantiate but before the first step. The particles appear at the new
        // place, so the burst is emitted in the step and not while the copy is made.
        puff.transform.position = new Vector3(4, 5, 6);

        world.Step(Frame);

        var ps = puff.GetComponent<ParticleSystem>()!;
        Assert.Equal(5, ps.particleCount);
        Assert.All(ps.particles.ToArray(), p => Assert.Equal(new Vector3(4, 5, 6), p.position));
    }

    [Fact]
    public void A_copied_system_allocates_nothing_at_its_first_emission_and_draws_its_seed_only_then()
    {
        var prefab = new Prefab("Spark", w =>
        {
            var o = new SceneObject("Spark", w);
            var ps = o.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            // Equal to the count emitted below, so that emission fills the system to its limit.
            ps.maxParticles = 12;
            ps.startSpeed = new FloatRange(1f, 3f);
            ps.shape = ParticleShape.Sphere;
            return o;
        });

        // Made first, emitted after another draw from the world.
        var early = new World(5);
        var ps = early.Instantiate(prefab).GetComponent<ParticleSystem>()!;
        // Drawn between making the system and its first emission. Had Instantiate taken a value
        // from the world, this draw would differ from the one the other world makes before it
        // instantiates.
        uint drawnEarly = early.random.NextUInt();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same draws in the order the world saw them: making the system drew nothing.
        var late = new World(5);
        uint drawnLate = late.random.NextUInt();
        var reference = late.Instantiate(prefab).GetComponent<ParticleSystem>()!;
        reference.Emit(12);

        // A system set up under a hidden object: its first activation and emission allocate nothing either.
        var hidden = new SceneObject("Lines", new World(9));
        // Hidden before the component is added, so the system meets its first activation only at
        // SetActive(true), with maxParticles already set.
        hidden.SetActive(false);
        var lines = hidden.AddComponent<ParticleSystem>();
        lines.playOnAwake = false;
        lines.maxParticles = 200;
        hidden.SetActive(true);
        // Read after the activation, so the difference covers the emission alone.
        before = GC.GetAllocatedBytesForCurrentThread();
        lines.Emit(200);
        long allocatedHidden = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, allocatedHidden);
        Assert.Equal(200, lines.particleCount);
        Assert.Equal(drawnLate, drawnEarly);
        Assert.Equal(reference.particles.ToArray(), ps.particles.ToArray());
        // Equal next values show that both worlds have used up the same number of draws, the seed
        // included.
        Assert.Equal(late.random.NextUInt(), early.random.NextUInt());
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        Particle[] Sample(int seed)
        {
            var (world, _, ps) = OneShot(seed);
            // Adds about 20 particles in 0.5 s to the burst of 30, and none dies before 1 s. A
            // length above 30 therefore proves that the comparison also covers particles emitted
            // by rate.
            ps.rateOverTime = 40f;
            ps.startRotation = new FloatRange(0f, 360f);
            ps.Play();
            Run(world, 0.5f);
            return ps.particles.ToArray();
        }

        var a = Sample(42);
        var b = Sample(42);
        var c = Sample(43);

        Assert.Equal(a.Length, b.Length);
        Assert.True(a.Length > 30);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.position), c.Select(p => p.position));
    }

    [Fact]
    public void Gravity_pulls_particles_down_in_world_space_whatever_the_objects_rotation_and_scale()
    {
        // Returns how far a single particle has moved in world space after half a second. The
        // particle's position is in simulation space, so it goes through simulationToWorld before
        // the object's position is taken off.
        Vector3 Fall(ParticleSimulationSpace space, Quaternion rotation, float scale)
        {
            var (world, obj, ps) = OneShot(count: 1);
            obj.transform.rotation = rotation;
            obj.transform.localScale = new Vector3(scale);
            ps.simulationSpace = space;
            ps.startSpeed = 0f;
            ps.shapeRadius = 0f;
            ps.gravityModifier = 1f;
            ps.Play();
            Run(world, 0.5f);
            var p = ps.particles[0];
            return Vector3.Transform(p.position, ps.simulationToWorld) - obj.transform.position;
        }

        // Turned and scaled cases catch gravity applied along the object's own axes or multiplied
        // by its scale.
        var turned = MathUtil.Euler(90f, 30f, 0f);
        foreach (var (space, rotation, scale) in new[]
        {
            (ParticleSimulationSpace.World, Quaternion.Identity, 1f),
            (ParticleSimulationSpace.Local, Quaternion.Identity, 1f),
            (ParticleSimulationSpace.Local, turned, 2f),
            (ParticleSimulationSpace.World, turned, 2f),
        })
        {
            var d = Fall(space, rotation, scale);
            // Half a second of free fall, with one frame of integration error.
            Assert.InRange(d.Y, -0.5f * 9.81f * 0.25f * 1.05f, -0.5f * 9.81f * 0.25f * 0.95f);
            Assert.Equal(0f, d.X, 3);
            Assert.Equal(0f, d.Z, 3);
        }

        // The counterpart with gravityModifier left at its default: the particle must not move at
        // all.
        var (w, _, still) = OneShot(count: 1);
        still.startSpeed = 0f;
        still.shapeRadius = 0f;
        still.Play();
        Run(w, 0.5f);
        Assert.Equal(Vector3.Zero, still.particles[0].position);
    }

    [Fact]
    public void A_steady_rate_emits_its_count_spread_over_the_frame_even_in_one_long_frame()
    {
        var (world, _, ps) = OneShot();
        ps.bursts = Array.Empty<ParticleBurst>();
        ps.rateOverTime = 20f;
        ps.startLifetime = 10f;
        ps.duration = 0.5f;
        // Raises the limit on a frame's length so that the step of 1 s below is not cut short.
        world.time.maximumDeltaTime = 5f;
        ps.Play();

        world.Step(1f);

        // Emission lasts 0.5 s of the 1 s step, and 20 per second * 0.5 s gives 10.
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isEmitting);
        var ages = ps.particles.ToArray().Select(p => p.age).ToArray();
        // Particles 0.05 s apart were born in the first half of the step, so their ages at its end
        // lie between 0.5 and 1 s. Emitting them together would give a single age.
        Assert.Equal(10, ages.Distinct().Count());
        Assert.InRange(ages.Min(), 0.5f, 0.6f);
        Assert.InRange(ages.Max(), 0.9f, 1f);
    }

    [Fact]
    public void Looping_repeats_the_bursts_each_cycle_and_max_particles_caps_the_count()
    {
        var (world, _, ps) = OneShot(count: 5);
        ps.looping = true;
        ps.duration = 0.5f;
        ps.startLifetime = 10f;
        ps.Play();

        Run(world, 1.2f);
        // Cycles begin at 0, 0.5 and 1 s, so 1.2 s holds three bursts of 5. The life of 10 s keeps
        // them all.
        Assert.Equal(15, ps.particleCount);

        ps.maxParticles = 12;
        // Lowering the limit removes the surplus at once, without a step. The bursts of the
        // following second then find no room.
        Assert.Equal(12, ps.particleCount);
        Run(world, 1f);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void The_start_delay_holds_the_first_burst_back()
    {
        var (world, _, ps) = OneShot();
        ps.startDelay = 0.5f;
        ps.Play();

        Run(world, 0.45f);
        Assert.Equal(0, ps.particleCount);
        // A system waiting out its delay counts as alive although it has no particles yet.
        Assert.True(ps.IsAlive());
        // 27 + 6 frames are 0.55 s, past the delay.
        Run(world, 0.1f);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_not_the_live_particles_and_clear_removes_them()
    {
        var (world, _, ps) = OneShot();
        ps.looping = true;
        ps.rateOverTime = 30f;
        ps.startLifetime = 5f;
        ps.Play();
        Run(world, 0.5f);
        // Read from the system rather than worked out. The life of 5 s rules out deaths, so a
        // changed count after Stop could only come from further emission, about 15 particles in
        // the next half second.
        int before = ps.particleCount;

        ps.Stop();
        Run(world, 0.5f);

        Assert.False(ps.isPlaying);
        Assert.Equal(before, ps.particleCount);
        Assert.True(ps.IsAlive());
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Play_restarts_a_finished_system_but_not_one_that_is_still_emitting()
    {
        var (world, _, ps) = OneShot(count: 4);
        ps.startLifetime = 3f;
        ps.Play();
        world.Step(Frame);
        // Still within the 1 s duration, so this call is ignored. A restart would repeat the burst
        // and give 8.
        ps.Play();
        world.Step(Frame);
        Assert.Equal(4, ps.particleCount);

        // Past the duration but not the 3 s life: emission has ended while the first 4 particles
        // are still there. The restart below adds its burst to them and does not clear them, hence
        // 8.
        Run(world, 1f);
        Assert.False(ps.isEmitting);
        ps.Play();
        world.Step(Frame);

        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void Emit_adds_particles_now_even_when_not_playing()
    {
        var (world, _, ps) = OneShot();
        ps.Emit(3);

        Assert.Equal(3, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Particles from Emit age and die in the frame loop although the system was never played.
        Run(world, 1.1f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Local_particles_follow_the_object_and_world_particles_stay_behind()
    {
        var (world, obj, local) = OneShot(count: 1);
        local.startSpeed = 0f;
        local.shapeRadius = 0f;
        var other = new SceneObject("Other", world);
        var worldPs = other.AddComponent<ParticleSystem>();
        worldPs.playOnAwake = false;
        worldPs.rateOverTime = 0f;
        worldPs.startSpeed = 0f;
        worldPs.shapeRadius = 0f;
        worldPs.simulationSpace = ParticleSimulationSpace.World;
        worldPs.bursts = new[] { new ParticleBurst(0f, 1) };
        local.Play();
        worldPs.Play();
        // Both particles are born while their objects are at the origin. Only the move that
        // follows tells the two spaces apart.
        world.Step(Frame);

        obj.transform.position = new Vector3(10, 0, 0);
        other.transform.position = new Vector3(10, 0, 0);
        world.Step(Frame);

        Assert.Equal(new Vector3(10, 0, 0), Vector3.Transform(local.particles[0].position, local.simulationToWorld));
        Assert.Equal(Vector3.Zero, Vector3.Transform(worldPs.particles[0].position, worldPs.simulationToWorld));
    }

    [Fact]
    public void Size_and_colour_change_over_each_particles_life()
    {
        var (world, _, ps) = OneShot(count: 1);
        ps.startSize = 2f;
        ps.startColor = Color.yellow;
        ps.sizeOverLifetimeStart = 1f;
        ps.sizeOverLifetimeEnd = 0f;
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        ps.Play();

        Run(world, 0.5f);

        var p = ps.particles[0];
        Assert.Equal(0.5f, p.normalizedAge, 2);
        // Halfway through its life the size factor is 0.5, and 0.5 * 2 = 1.
        Assert.Equal(1f, p.size, 2);
        Assert.Equal(0.5f, p.color.a, 2);
        // The colour over life multiplies the start colour, so white leaves yellow's green as it
        // was and only alpha fades.
        Assert.Equal(Color.yellow.g, p.color.g, 3);
    }

    /// <summary>
    /// Takes its cases from the enum, so a new shape is run without a change here. It still needs
    /// its own case in the switch below, which would otherwise check nothing but the count.
    /// </summary>
    public static TheoryData<ParticleShape> Shapes() => new(Enum.GetValues<ParticleShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Particles_are_born_inside_their_shape_and_leave_its_way(ParticleShape shape)
    {
        var (world, _, ps) = OneShot(count: 200);
        ps.shape = shape;
        ps.shapeRadius = 2f;
        ps.shapeAngle = 30f;
        ps.shapeBoxSize = new Vector3(1, 2, 3);
        ps.startSpeed = 1f;
        ps.maxParticles = 200;
        ps.Play();
        // Long enough to emit the burst at time 0, yet at speed 1 a particle moves just a
        // millionth of a unit, so its position is still that of its birth.
        ps.Simulate(1e-6f);

        Assert.Equal(200, ps.particleCount);
        foreach (var p in ps.particles)
        {
            var pos = p.position;
            var dir = Vector3.Normalize(p.velocity);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(pos.Length() <= 2.0001f);
                    break;
                case ParticleShape.Hemisphere:
                    // Born in the half towards +Z and heading that way, with a small margin for
                    // rounding in the position.
                    Assert.True(pos.Length() <= 2.0001f && pos.Z >= -1e-5f && dir.Z >= 0f);
                    break;
                case ParticleShape.Cone:
                    Assert.True(new Vector2(pos.X, pos.Y).Length() <= 2.0001f && MathF.Abs(pos.Z) < 1e-4f);
                    // The clamp matters because rounding can push Z just past 1, where Acos
                    // returns NaN and the comparison would fail.
                    Assert.True(MathF.Acos(Math.Clamp(dir.Z, -1f, 1f)) <= (30f * MathUtil.Deg2Rad) + 1e-3f);
                    break;
                case ParticleShape.Circle:
                    Assert.True(pos.Length() <= 2.0001f && MathF.Abs(dir.Z) < 1e-4f);
                    break;
                case ParticleShape.Box:
                    // The box size is its full extent, so sizes 1, 2 and 3 allow 0.5, 1 and 1.5 to
                    // either side of the centre.
                    Assert.True(MathF.Abs(pos.X) <= 0.5001f && MathF.Abs(pos.Y) <= 1.0001f && MathF.Abs(pos.Z) <= 1.5001f);
                    Assert.Equal(MathUtil.Forward, dir);
                    break;
            }
        }
    }

    [Fact]
    public void A_running_system_allocates_nothing_per_frame()
    {
        var (_, _, ps) = OneShot(count: 50);
        ps.looping = true;
        ps.rateOverTime = 200f;
        ps.maxParticles = 300;
        ps.gravityModifier = 1f;
        ps.Play();
        // A second of warm-up, one whole particle life, so that births and deaths are both under
        // way before anything is measured.
        for (int i = 0; i < 60; i++)
        {
            ps.Simulate(Frame);
        }

        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                ps.Simulate(Frame);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: a system that had stopped emitting would allocate nothing
        // either.
        Assert.True(ps.particleCount > 100);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_unseen_system_keeps_the_same_lives_ends_and_random_draws_as_a_seen_one(ParticleShape shape)
    {
        // A one-shot that removes itself, a later one and a looping one, all drawing their seeds from the world.
        (World world, ParticleSystem[] systems) Make(bool presentation)
        {
            var (world, _, burst) = OneShot(seed: 5, count: 12);
            world.presentation = presentation;
            burst.shape = shape;
            burst.startLifetime = new FloatRange(0.2f, 1.2f);
            burst.rateOverTime = 30f;
            burst.startDelay = 0.1f;
            burst.stopAction = ParticleStopAction.Destroy;
            burst.Play();
            var later = new SceneObject("Later", world).AddComponent<ParticleSystem>();
            later.shape = shape;
            later.looping = false;
            later.duration = 0.5f;
            later.startDelay = 0.4f;
            later.startLifetime = new FloatRange(0.1f, 0.9f);
            later.stopAction = ParticleStopAction.Destroy;
            var loop = new SceneObject("Loop", world).AddComponent<ParticleSystem>();
            loop.shape = shape;
            loop.startLifetime = new FloatRange(0.05f, 0.5f);
            loop.rateOverTime = 45f;
            // 45 per second at a mean life of 0.275 s would keep about 12 alive, so the limit of 8
            // keeps being reached and skipped births are compared too.
            loop.maxParticles = 8;
            loop.transform.position = new Vector3(3, 0, 0);
            return (world, new[] { burst, later, loop });
        }

        var (seenWorld, seen) = Make(true);
        var (unseenWorld, unseen) = Make(false);
        // 150 frames are 2.5 s. The first system can last until 0.1 + 1 + 1.2 = 2.3 s and the
        // second until 0.4 + 0.5 + 0.9 = 1.8 s, so both have time to remove themselves.
        for (int frame = 0; frame < 150; frame++)
        {
            if (frame == 20)
            {
                seen[2].Emit(5);
                unseen[2].Emit(5);
            }
            seenWorld.Step(Frame);
            unseenWorld.Step(Frame);
            for (int i = 0; i < seen.Length; i++)
            {
                var (a, b) = (seen[i], unseen[i]);
                // Compared after each frame, so a mismatch is reported at the frame and system
                // where the two runs first part.
                Assert.True((a.particleCount, a.isPlaying, a.isEmitting, a.isDestroyed) == (b.particleCount, b.isPlaying, b.isEmitting, b.isDestroyed),
                    $"frame {frame}, system {i}: seen {(a.particleCount, a.isPlaying, a.isEmitting, a.isDestroyed)}, unseen {(b.particleCount, b.isPlaying, b.isEmitting, b.isDestroyed)}");
            }
        }

        Assert.True(seen[0].isDestroyed && seen[1].isDestroyed && seen[2].particleCount > 0);
        // The worlds must also have handed out equally many random values, or whatever draws next
        // would differ between them.
        Assert.Equal(seenWorld.random.NextUInt(), unseenWorld.random.NextUInt());
        // What the picture would need is not worked out unseen.
        Assert.All(unseen[2].particles.ToArray(), p => Assert.Equal(Vector3.Zero, p.position));
    }
}
