namespace Corvalune.Engine.Animation;

/// <summary>Shape of a tween between two keys.</summary>
public enum Ease
{
    /// <summary>Constant rate.</summary>
    Linear,

    /// <summary>Starts slow (quadratic).</summary>
    InQuad,

    /// <summary>Ends slow (quadratic).</summary>
    OutQuad,

    /// <summary>Slow at both ends (quadratic).</summary>
    InOutQuad,

    /// <summary>Starts slow (cubic).</summary>
    InCubic,

    /// <summary>Ends slow (cubic).</summary>
    OutCubic,

    /// <summary>Slow at both ends (cubic).</summary>
    InOutCubic,

    /// <summary>Starts slow (sine).</summary>
    InSine,

    /// <summary>Ends slow (sine).</summary>
    OutSine,

    /// <summary>Slow at both ends (sine).</summary>
    InOutSine,

    /// <summary>Pulls back a little before leaving.</summary>
    InBack,

    /// <summary>Overshoots a little, then settles.</summary>
    OutBack,

    /// <summary>Bounces into place.</summary>
    OutBounce,

    /// <summary>Springs past the end and oscillates into place.</summary>
    OutElastic,

    /// <summary>Holds the previous value until the key's time, then jumps.</summary>
    Step,
}
