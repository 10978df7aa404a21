using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>Tweens a local position, local scale, local rotation (Euler degrees) or a custom vector.</summary>
public sealed class Vector3Track : AnimationTrack
{
    private readonly Keyframe<Vector3>[] keys;
    private readonly Action<SceneObject, Vector3>? setter;

    /// <summary>A track of a transform property: <see cref="AnimatedProperty.LocalPosition"/>, <see cref="AnimatedProperty.LocalScale"/> or <see cref="AnimatedProperty.LocalRotation"/>.</summary>
    public Vector3Track(string path, AnimatedProperty property, params Keyframe<Vector3>[] keys)
        : base(path, property)
    {
        if (property is not (AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale or AnimatedProperty.LocalRotation))
        {
            throw new ArgumentException($"{property} is not a vector property of a transform.", nameof(property));
        }
        this.keys = Sorted(keys);
    }

    /// <summary>A track whose values go to <paramref name="setter"/> with the target object.</summary>
    public Vector3Track(string path, Action<SceneObject, Vector3> setter, params Keyframe<Vector3>[] keys)
        : base(path, AnimatedProperty.Custom)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.keys = Sorted(keys);
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe<Vector3>> keyframes => keys;

    /// <inheritdoc/>
    public override float lastKeyTime => keys[^1].time;

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector3 Evaluate(float time)
    {
        Locate(keys, time, out int a, out int b, out float u);
        return a == b ? keys[a].value : Vector3.Lerp(keys[a].value, keys[b].value, u);
    }

    internal override void Apply(AnimationBinding target, float time)
    {
        var t = target.transform;
        if (t is null)
        {
            return;
        }
        var v = Evaluate(time);
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
                t.localPosition = v;
                break;
            case AnimatedProperty.LocalScale:
                t.localScale = v;
                break;
            case AnimatedProperty.LocalRotation:
                t.localEulerAngles = v;
                break;
            default:
                setter!(t.gameObject, v);
                break;
        }
    }
}
