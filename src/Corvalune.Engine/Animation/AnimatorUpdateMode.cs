namespace Corvalune.Engine.Animation;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows with the time scale and stops at 0.</summary>
    Normal,

    /// <summary>Frame time whatever the time scale (overlays that animate during a pause).</summary>
    UnscaledTime,
}
