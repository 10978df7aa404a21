namespace Corvalune.Engine.Core;

/// <summary>Yielded by a sequence: resume after N seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    /// <summary>Creates the wait.</summary>
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    /// <summary>Scaled seconds to wait; read when yielded, so a routine may keep one and set it before each yield.</summary>
    public float seconds { get; set; }
}

/// <summary>Yielded by a sequence: resume after N seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Creates the wait.</summary>
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    /// <summary>Real seconds to wait; read when yielded, so a routine may keep one and set it before each yield.</summary>
    public float seconds { get; set; }
}

/// <summary>Yielded by a sequence: resume on the first frame the condition holds (tested once per frame).</summary>
public sealed class WaitUntil
{
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) => this.condition = condition;

    /// <summary>The condition.</summary>
    public Func<bool> condition { get; }
}
