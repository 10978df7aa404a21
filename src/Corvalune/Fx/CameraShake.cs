using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;

namespace Corvalune.Fx;

/// <summary>Jitters its object around a rest position for a while; a new shake replaces a running one.</summary>
public sealed class CameraShake : Component
{
    // The most recently created shake, kept per world so games side by side never shake each other.
    private static readonly ConditionalWeakTable<World, CameraShake> _instance = new();

    public Vector3 _originalPos;

    /// <summary>The current world's most recently created shake (it does the shaking).</summary>
    public static CameraShake? instance
        => World.HasCurrent && _instance.TryGetValue(World.Current, out var shake) && shake.isAlive ? shake : null;

    public override void Awake()
    {
        _originalPos = transform.localPosition;
        _instance.AddOrUpdate(world, this);
    }

    /// <summary>Shakes the recorded rig for <paramref name="duration"/> scaled seconds by up to <paramref name="amount"/> units.</summary>
    public static void Shake(float duration, float amount)
    {
        var shake = instance;
        if (shake is null)
        {
            return;
        }
        shake.StopAllSequences();
        // The stop above ends the kept routine, so it is free to run again.
        var routine = shake.shaking is { running: false } ? shake.shaking : new ShakeRoutine();
        shake.shaking = routine;
        routine.Arm(shake, duration, amount);
        shake.RunSequence(routine);
    }

    private ShakeRoutine? shaking;

    // Jitters every frame until the time is up, then puts the rig back.
    private sealed class ShakeRoutine : ReusableRoutine
    {
        private CameraShake? owner;
        private float amount;
        private float duration;
        private double end;
        private bool begun;

        public bool running { get; private set; }

        public void Arm(CameraShake shake, float seconds, float by)
        {
            owner = shake;
            duration = seconds;
            amount = by;
            begun = false;
            running = true;
        }

        public override bool MoveNext()
        {
            if (owner is null)
            {
                return false;
            }
            var t = owner.transform;
            if (!begun)
            {
                begun = true;
                owner._originalPos = t.localPosition;
                end = owner.world.time.timeAsDouble + duration;
            }
            if (owner.world.time.timeAsDouble < end)
            {
                t.localPosition = owner._originalPos + (owner.insideUnitSphere() * amount);
                Current = null;
                return true;
            }
            t.localPosition = owner._originalPos;
            return false;
        }

        protected override void OnFinished()
        {
            running = false;
            owner = null;
        }
    }

    private Vector3 insideUnitSphere()
    {
        var random = world.random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
