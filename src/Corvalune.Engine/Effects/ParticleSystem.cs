using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Effects;

/// <summary>
/// A CPU-simulated particle emitter: bursts and a steady rate over an emission cycle,
/// particles with a random lifetime, speed, size, colour and spin, pulled by gravity and
/// changed in size and colour over their lives. Simulated once per frame in
/// <see cref="LateUpdate"/>, so it sees where its object ended up that frame. Particles live
/// in a preallocated array of <see cref="maxParticles"/>; nothing is allocated per frame.
/// Random numbers come from a generator seeded once from the world's
/// <see cref="World.random"/> (or from <see cref="randomSeed"/>), so a seeded world gives
/// the same particles every run.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    /// <summary>World gravity before <see cref="gravityModifier"/>, units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private readonly ParticleStore store = new();
    private float durationValue = 5f;
    private int maxParticlesValue = 1000;
    private bool capacityChosen;
    private float simulationSpeedValue = 1f;

    /// <summary>Length of one emission cycle, seconds (at least 0.001).</summary>
    public float duration
    {
        get => durationValue;
        set => durationValue = float.IsFinite(value) ? Math.Max(value, 0.001f) : 5f;
    }

    /// <summary>True: emission cycles repeat until <see cref="Stop"/>; false: one cycle.</summary>
    public bool looping { get; set; } = true;

    /// <summary>
    /// Plays whenever the component becomes active and enabled (unless it is already
    /// emitting). The play happens at the next simulation step, so settings made right
    /// after adding the component still apply to it.
    /// </summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first cycle.</summary>
    public float startDelay { get; set; }

    /// <summary>Seconds each particle lives; a drawn value of 0 or less emits nothing.</summary>
    public FloatRange startLifetime { get; set; } = 5f;

    /// <summary>Speed at birth along the shape's direction, units per second.</summary>
    public FloatRange startSpeed { get; set; } = 5f;

    /// <summary>Size at birth, units.</summary>
    public FloatRange startSize { get; set; } = 1f;

    /// <summary>Rotation at birth, degrees.</summary>
    public FloatRange startRotation { get; set; } = 0f;

    /// <summary>Rotation speed, degrees per second.</summary>
    public FloatRange angularVelocity { get; set; } = 0f;

    /// <summary>Colour at birth: constant or between two colours.</summary>
    public ColorRange startColor { get; set; } = Color.white;

    /// <summary>Multiple of <see cref="Gravity"/> that pulls the particles (0: none; negative lifts).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Local (particles follow the object) or World.</summary>
    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>True: runs on unscaled frame time, so it keeps going while the game is paused.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Playback rate; negative or non-finite values count as 0.</summary>
    public float simulationSpeed
    {
        get => simulationSpeedValue;
        set => simulationSpeedValue = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Most particles alive at once; emission beyond it is dropped. Setting it makes the array (keeping the oldest live particles).</summary>
    public int maxParticles
    {
        get => maxParticlesValue;
        set
        {
            maxParticlesValue = Math.Max(0, value);
            capacityChosen = true;
            // Made where the system is set up (scene load), not at its first activation or emission.
            store.EnsureCapacity(maxParticlesValue);
        }
    }

    /// <summary>What happens once emission is over and the last particle died.</summary>
    public ParticleStopAction stopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Seed of this system's generator; 0 draws one from the world's generator at the first emission.</summary>
    public int randomSeed { get; set; }

    /// <summary>Particles per second during a cycle.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle. Assign a new array to change them.</summary>
    public ParticleBurst[] bursts { get; set; } = Array.Empty<ParticleBurst>();

    /// <summary>Emission shape.</summary>
    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere, hemisphere, circle or cone base, units.</summary>
    public float shapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone, degrees (0 to 90).</summary>
    public float shapeAngle { get; set; } = 25f;

    /// <summary>Size of the box shape, units.</summary>
    public Vector3 shapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Size multiplier at birth (size over lifetime).</summary>
    public float sizeOverLifetimeStart { get; set; } = 1f;

    /// <summary>Size multiplier at death (size over lifetime).</summary>
    public float sizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Shape of the size change over a particle's life.</summary>
    public Ease sizeOverLifetimeEase { get; set; } = Ease.Linear;

    /// <summary>Colour multiplier at birth, alpha included (colour over lifetime).</summary>
    public Color colorOverLifetimeStart { get; set; } = Color.white;

    /// <summary>Colour multiplier at death, alpha included (colour over lifetime).</summary>
    public Color colorOverLifetimeEnd { get; set; } = Color.white;

    /// <summary>Material the renderer draws every particle with (its texture and blending); null: plain quads.</summary>
    public Material? material { get; set; }

    /// <summary>How each particle is drawn.</summary>
    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretch mode: extra length per unit of speed.</summary>
    public float velocityScale { get; set; } = 0.1f;

    /// <summary>Named sorting layer of the particles' draw (for example "Foreground").</summary>
    public string sortingLayerName { get; set; } = "Default";

    /// <summary>Draw order within the sorting layer (higher later).</summary>
    public int sortingOrder { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-cycle system has emitted everything and its last particle died.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while the system is waiting out its start delay or running a cycle.</summary>
    public bool isEmitting { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    /// <summary>Number of live particles.</summary>
    public int particleCount => store.count;

    /// <summary>
    /// The live particles, oldest first; valid until the next simulation step. In a world
    /// without <see cref="World.presentation"/> they carry only their ages and lifetimes.
    /// </summary>
    public ReadOnlySpan<Particle> particles => store.items.AsSpan(0, store.count);

    /// <summary>Maps particle positions to world space: identity in World space, the object's matrix in Local space.</summary>
    public Matrix4x4 simulationToWorld => simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    /// <summary>Factor from particle sizes to world units: 1 in World space, the object's mean absolute scale in Local space.</summary>
    public float simulationScale => simulationSpace == ParticleSimulationSpace.World ? 1f : UniformScale();

    /// <summary>True while emitting or while any particle lives. (A method: <see cref="EngineObject.isAlive"/> means "not destroyed".)</summary>
    public bool IsAlive() => isEmitting || store.count > 0;

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, store.count);
        store.items.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>
    /// Starts a new emission from the start delay. Does nothing while the system is
    /// emitting; restarts one that was stopped or has finished its cycle.
    /// </summary>
    public void Play()
    {
        autoPlayPending = false;
        if (isEmitting)
        {
            return;
        }
        isPlaying = true;
        isEmitting = true;
        hasRun = true;
        destroyQueued = false;
        time = 0f;
        delayLeft = float.IsFinite(startDelay) ? Math.Max(0f, startDelay) : 0f;
        rateCarry = 0f;
        emitterMoved = false;
    }

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop()
    {
        autoPlayPending = false;
        isEmitting = false;
        isPlaying = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => store.count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, at the object's current placement, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }
        hasRun = true;
        var frame = world.presentation ? Frame.Capture(this) : Frame.Unseen;
        for (int i = 0; i < count; i++)
        {
            Spawn(in frame, frame.position, 0f);
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (times <see cref="simulationSpeed"/>), as a frame would.</summary>
    public void Simulate(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
        {
            Step(seconds * simulationSpeedValue);
        }
    }

    /// <summary>
    /// Makes the particle array when the object is made (a copy included), so the first
    /// emission allocates nothing. Only for a chosen <see cref="maxParticles"/>: the default
    /// is a ceiling most systems never reach.
    /// </summary>
    public override void Awake()
    {
        if (capacityChosen && store.items.Length == 0)
        {
            store.EnsureCapacity(maxParticlesValue);
        }
    }

    /// <inheritdoc/>
    public override void OnEnable()
    {
        autoPlayPending = playOnAwake;
    }

    /// <summary>Simulates this frame and applies the stop action.</summary>
    public override void LateUpdate()
    {
        if (autoPlayPending && playOnAwake)
        {
            Play();
        }
        var clock = world.time;
        float dt = (useUnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime) * simulationSpeedValue;
        if (dt > 0f)
        {
            Step(dt);
        }
        if (hasRun && !isEmitting && store.count == 0)
        {
            isPlaying = false;
            if (stopAction == ParticleStopAction.Destroy && !destroyQueued)
            {
                destroyQueued = true;
                world.Destroy(gameObject);
            }
        }
    }

    private float UniformScale()
    {
        var s = transform.lossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }
}
