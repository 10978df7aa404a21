namespace Corvalune.Engine.Core;

/// <summary>Buttons of a gamepad, by place (the face buttons as on the common layout: A bottom, B right).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}
