namespace Corvalune.Engine.Animation;

/// <summary>What a track changes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position.</summary>
    LocalPosition,

    /// <summary>The transform's local scale.</summary>
    LocalScale,

    /// <summary>The transform's local rotation, keyed as Euler angles in degrees.</summary>
    LocalRotation,

    /// <summary>The tint of the target's first colour component, alpha included.</summary>
    Color,

    /// <summary>Only the alpha of the target's first colour component.</summary>
    Alpha,

    /// <summary>The target object's own active flag (no tween: each key holds until the next).</summary>
    Active,

    /// <summary>A value handed to a setter of the caller's choice.</summary>
    Custom,
}
