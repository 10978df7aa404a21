using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>Tweens the tint of the target's first colour component, alpha included.</summary>
public sealed class ColorTrack : AnimationTrack
{
    private readonly Keyframe<Color>[] keys;

    /// <summary>A colour track for the object at <paramref name="path"/>.</summary>
    public ColorTrack(string path, params Keyframe<Color>[] keys)
        : base(path, AnimatedProperty.Color)
    {
        this.keys = Sorted(keys);
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe<Color>> keyframes => keys;

    /// <inheritdoc/>
    public override float lastKeyTime => keys[^1].time;

    /// <summary>The colour at <paramref name="time"/> seconds.</summary>
    public Color Evaluate(float time)
    {
        Locate(keys, time, out int a, out int b, out float u);
        if (a == b)
        {
            return keys[a].value;
        }
        // Unclamped so overshooting eases still reach past the keys, then clamped per channel.
        var x = keys[a].value;
        var y = keys[b].value;
        return new Color(
            MathUtil.Clamp01(MathUtil.Lerp(x.r, y.r, u)),
            MathUtil.Clamp01(MathUtil.Lerp(x.g, y.g, u)),
            MathUtil.Clamp01(MathUtil.Lerp(x.b, y.b, u)),
            MathUtil.Clamp01(MathUtil.Lerp(x.a, y.a, u)));
    }

    internal override void Apply(AnimationBinding target, float time)
    {
        var color = target.color;
        if (target.transform is not null && color is not null)
        {
            color.value = Evaluate(time);
        }
    }
}
