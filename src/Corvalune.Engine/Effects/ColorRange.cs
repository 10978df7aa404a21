using Corvalune.Engine.Core;

namespace Corvalune.Engine.Effects;

/// <summary>A colour drawn between two colours (one random fraction for all four channels); a single colour converts to a constant.</summary>
/// <param name="min">One end.</param>
/// <param name="max">The other end.</param>
public readonly record struct ColorRange(Color min, Color max)
{
    /// <summary>The constant <paramref name="value"/>.</summary>
    public static implicit operator ColorRange(Color value) => new(value, value);

    /// <summary>True when both ends are equal.</summary>
    public bool isConstant => min == max;

    /// <summary>A colour from the range; draws nothing from <paramref name="random"/> when constant.</summary>
    public Color Sample(RandomSource random) => isConstant ? min : Color.Lerp(min, max, random.value);
}
