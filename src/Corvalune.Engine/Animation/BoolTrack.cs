namespace Corvalune.Engine.Animation;

/// <summary>Switches the target object on and off: each key's value holds until the next key.</summary>
public sealed class BoolTrack : AnimationTrack
{
    private readonly Keyframe<bool>[] keys;

    /// <summary>An active-flag track for the object at <paramref name="path"/>.</summary>
    public BoolTrack(string path, params Keyframe<bool>[] keys)
        : base(path, AnimatedProperty.Active)
    {
        this.keys = Sorted(keys);
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe<bool>> keyframes => keys;

    /// <inheritdoc/>
    public override float lastKeyTime => keys[^1].time;

    /// <summary>The flag at <paramref name="time"/> seconds: the value of the last key at or before it.</summary>
    public bool Evaluate(float time)
    {
        bool v = keys[0].value;
        foreach (var k in keys)
        {
            if (k.time > time)
            {
                break;
            }
            v = k.value;
        }
        return v;
    }

    internal override void Apply(AnimationBinding target, float time)
    {
        target.transform?.gameObject.SetActive(Evaluate(time));
    }
}
