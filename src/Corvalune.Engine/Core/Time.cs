namespace Corvalune.Engine.Core;

/// <summary>Shortcuts to the current world's <see cref="GameTime"/>.</summary>
public static class Time
{
    /// <summary>Scaled frame delta.</summary>
    public static float deltaTime => World.Current.time.deltaTime;

    /// <summary>Unscaled frame delta.</summary>
    public static float unscaledDeltaTime => World.Current.time.unscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float time => World.Current.time.time;

    /// <summary>Real seconds since start-up.</summary>
    public static float realtimeSinceStartup => World.Current.time.realtimeSinceStartup;

    /// <summary>Frames begun so far.</summary>
    public static int frameCount => World.Current.time.frameCount;

    /// <summary>The global time scale.</summary>
    public static float timeScale
    {
        get => World.Current.time.timeScale;
        set => World.Current.time.timeScale = value;
    }
}
