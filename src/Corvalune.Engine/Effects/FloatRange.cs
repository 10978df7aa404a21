using Corvalune.Engine.Core;

namespace Corvalune.Engine.Effects;

/// <summary>A number drawn uniformly between two bounds; a single number converts to a constant range.</summary>
/// <param name="min">Lower bound.</param>
/// <param name="max">Upper bound (a value below <paramref name="min"/> acts as <paramref name="min"/>).</param>
public readonly record struct FloatRange(float min, float max)
{
    /// <summary>The constant <paramref name="value"/>.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>True when both bounds are equal.</summary>
    public bool isConstant => !(max > min);

    /// <summary>A value from the range; draws nothing from <paramref name="random"/> when constant.</summary>
    public float Sample(RandomSource random) => isConstant ? min : random.Range(min, max);
}
