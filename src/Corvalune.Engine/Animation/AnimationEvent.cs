namespace Corvalune.Engine.Animation;

/// <summary>
/// A call at a time of a clip: either a public parameterless method, by name, on the
/// components of the animator's object, or a delegate. A time at or past the clip's
/// length fires when the clip finishes (or wraps, when it loops).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>An event that calls the method <paramref name="functionName"/> on the animator's object.</summary>
    public AnimationEvent(float time, string functionName)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            throw new ArgumentException("An event needs a method name.", nameof(functionName));
        }
        this.time = CheckTime(time);
        this.functionName = functionName;
    }

    /// <summary>An event that runs <paramref name="action"/>.</summary>
    public AnimationEvent(float time, Action action)
    {
        this.time = CheckTime(time);
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float time { get; }

    /// <summary>Name of the method to call, or null for a delegate event.</summary>
    public string? functionName { get; }

    /// <summary>The delegate to run, or null for a named event.</summary>
    public Action? action { get; }

    /// <inheritdoc/>
    public override string ToString() => $"AnimationEvent({time}, {functionName ?? "action"})";

    private static float CheckTime(float time)
        => float.IsFinite(time) ? Math.Max(0f, time) : throw new ArgumentException("An event time must be finite.", nameof(time));
}
