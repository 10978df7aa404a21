using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>Tweens the alpha of the target's colour, or a custom number.</summary>
public sealed class FloatTrack : AnimationTrack
{
    private readonly Keyframe<float>[] keys;
    private readonly Action<SceneObject, float>? setter;

    /// <summary>A track of the target's alpha (its first colour component).</summary>
    public FloatTrack(string path, params Keyframe<float>[] keys)
        : base(path, AnimatedProperty.Alpha)
    {
        this.keys = Sorted(keys);
    }

    /// <summary>A track whose values go to <paramref name="setter"/> with the target object.</summary>
    public FloatTrack(string path, Action<SceneObject, float> setter, params Keyframe<float>[] keys)
        : base(path, AnimatedProperty.Custom)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.keys = Sorted(keys);
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe<float>> keyframes => keys;

    /// <inheritdoc/>
    public override float lastKeyTime => keys[^1].time;

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        Locate(keys, time, out int a, out int b, out float u);
        return a == b ? keys[a].value : MathUtil.Lerp(keys[a].value, keys[b].value, u);
    }

    internal override void Apply(AnimationBinding target, float time)
    {
        var t = target.transform;
        if (t is null)
        {
            return;
        }
        float v = Evaluate(time);
        if (setter is not null)
        {
            setter(t.gameObject, v);
            return;
        }
        var color = target.color;
        if (color is not null)
        {
            color.value = color.value.WithAlpha(v);
        }
    }
}
