using System.Collections;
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
        shake.StartSequence(shake.cShake(duration, amount));
    }

    private IEnumerator cShake(float duration, float amount)
    {
        _originalPos = transform.localPosition;
        double end = world.time.timeAsDouble + duration;
        while (world.time.timeAsDouble < end)
        {
            transform.localPosition = _originalPos + (insideUnitSphere() * amount);
            yield return null;
        }
        transform.localPosition = _originalPos;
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
