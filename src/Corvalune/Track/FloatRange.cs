namespace Corvalune.Track;

/// <summary>A span of reals from <c>min</c> to <c>max</c>.</summary>
public readonly record struct FloatRange(float min, float max);
