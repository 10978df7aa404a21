namespace Corvalune.Engine.Animation;

/// <summary>
/// Keyframes of one property of one object, found by a path of names relative to the
/// animator's object ("" is the object itself, "Panel/Title" a grandchild).
/// </summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path, AnimatedProperty property)
    {
        this.path = path ?? "";
        this.property = property;
    }

    /// <summary>Path of the target object below the animator's object; "" is the object itself.</summary>
    public string path { get; }

    /// <summary>What the track changes.</summary>
    public AnimatedProperty property { get; }

    /// <summary>Time of the last key in seconds (0 without keys).</summary>
    public abstract float lastKeyTime { get; }

    /// <summary>Writes the value at <paramref name="time"/> to the bound target.</summary>
    internal abstract void Apply(AnimationBinding target, float time);

    /// <summary>A sorted copy of the keys; at least one key, all times finite.</summary>
    private protected static Keyframe<T>[] Sorted<T>(Keyframe<T>[]? keys)
        where T : struct
    {
        if (keys is null || keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.time))
            {
                throw new ArgumentException("Key times must be finite.", nameof(keys));
            }
        }
        // OrderBy is stable: keys of equal time keep their order.
        return keys.OrderBy(static k => k.time).ToArray();
    }

    /// <summary>
    /// Finds the keys around <paramref name="time"/>: <paramref name="from"/> and
    /// <paramref name="to"/> are equal outside the keyed range; <paramref name="u"/> is the
    /// eased progress between them.
    /// </summary>
    private protected static void Locate<T>(Keyframe<T>[] keys, float time, out int from, out int to, out float u)
        where T : struct
    {
        int last = keys.Length - 1;
        if (time <= keys[0].time)
        {
            from = to = 0;
            u = 0f;
            return;
        }
        if (time >= keys[last].time)
        {
            from = to = last;
            u = 0f;
            return;
        }
        int lo = 0;
        int hi = last;
        // Invariant: keys[lo].time < time < keys[hi].time is bracketed by lo..hi.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        from = lo;
        to = hi;
        float span = keys[hi].time - keys[lo].time;
        float raw = span > 0f ? (time - keys[lo].time) / span : 1f;
        u = Easing.Evaluate(keys[hi].ease, raw);
    }
}
