namespace Corvalune.Engine.Animation;

/// <summary>
/// A value at a time of a clip. <paramref name="ease"/> shapes the tween that arrives at
/// this key from the previous one (the first key's ease is unused).
/// </summary>
/// <param name="time">Seconds from the clip's start.</param>
/// <param name="value">The value at that time.</param>
/// <param name="ease">Shape of the tween from the previous key to this one.</param>
public readonly record struct Keyframe<T>(float time, T value, Ease ease = Ease.Linear)
    where T : struct;
