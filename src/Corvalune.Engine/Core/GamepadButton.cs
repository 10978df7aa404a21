namespace Corvalune.Engine.Core;

/// <summary>Buttons of a gamepad, by place (the face buttons as on the common layout: A bottom, B right).</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button: press.</summary>
    A,
    /// <summary>The right face button: back.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The top face button.</summary>
    Y,
    /// <summary>Start: pause and resume.</summary>
    Start,
    /// <summary>Back (select, view).</summary>
    Back,
    /// <summary>D-pad up.</summary>
    DpadUp,
    /// <summary>D-pad down.</summary>
    DpadDown,
    /// <summary>D-pad left.</summary>
    DpadLeft,
    /// <summary>D-pad right.</summary>
    DpadRight,
    /// <summary>The left shoulder button (LB).</summary>
    LeftShoulder,
    /// <summary>The right shoulder button (RB).</summary>
    RightShoulder,
}
