namespace Corvalune.Engine.Core;

/// <summary>Frame timing: scaled and unscaled deltas, the time scale and the clocks.</summary>
public sealed class GameTime
{
    private float timeScaleValue = 1f;

    /// <summary>Seconds of the last frame, times <see cref="timeScale"/>.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Seconds of the last frame, whatever the time scale.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time: 0 pauses, 0.3 is slow motion. Never negative.</summary>
    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public float time => (float)timeAsDouble;

    /// <summary>Scaled seconds since the world started, full precision.</summary>
    public double timeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the world started (sum of frame deltas).</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Unscaled seconds since the world started, full precision.</summary>
    public double unscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start-up, from the host's clock (the frame-delta sum when it has none).</summary>
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Real seconds since start-up, full precision.</summary>
    public double realtimeSinceStartupAsDouble => realClock?.Invoke() ?? unscaledTimeAsDouble;

    /// <summary>Frames begun so far (0 during the first frame).</summary>
    public int frameCount { get; private set; } = -1;

    /// <summary>Frame rate the host aims for; -1 leaves it to the host.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Upper bound of one frame's unscaled delta, so a stall is not one giant step.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The host's real clock in seconds, or null to use the frame-delta sum.</summary>
    public Func<double>? realClock { get; set; }

    /// <summary>True during a frame of a suspended world (see <see cref="World.isSuspended"/>).</summary>
    public bool isFrozen { get; private set; }

    /// <summary>Real seconds the world has spent suspended; real-time waits do not count them.</summary>
    public double suspendedRealSeconds { get; private set; }

    /// <summary>Real seconds since start-up less the time spent suspended: the clock of real-time waits.</summary>
    public double gameRealtimeAsDouble => realtimeSinceStartupAsDouble - suspendedRealSeconds;

    internal void AddSuspendedRealSeconds(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0)
        {
            suspendedRealSeconds += seconds;
        }
    }

    // A frozen frame keeps the game's clocks where they are; only the unscaled delta goes on,
    // for what runs over a suspended world.
    internal void BeginFrame(float unscaledDelta, bool frozen = false)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }
        unscaledDelta = MathF.Min(unscaledDelta, maximumDeltaTime);
        isFrozen = frozen;
        unscaledDeltaTime = unscaledDelta;
        frameCount++;
        if (frozen)
        {
            deltaTime = 0;
            return;
        }
        deltaTime = unscaledDelta * timeScaleValue;
        unscaledTimeAsDouble += unscaledDelta;
        timeAsDouble += deltaTime;
    }
}
