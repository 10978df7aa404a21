namespace Corvalune.Engine.Animation;

/// <summary>Shorthand for keyframes: <c>Key.At(0.5f, Vector3.One, Ease.OutBack)</c>.</summary>
public static class Key
{
    /// <summary>A keyframe of <paramref name="value"/> at <paramref name="time"/> seconds.</summary>
    public static Keyframe<T> At<T>(float time, T value, Ease ease = Ease.Linear)
        where T : struct => new(time, value, ease);
}
