using System.Numerics;
using GamepadButton = Corvalune.Engine.Core.GamepadButton;

namespace Corvalune.Desktop.Hosting;

/// <summary>The engine's gamepad buttons and the raylib buttons behind them, and the stick's axes.</summary>
public static class GamepadMap
{
    /// <summary>The gamepad read: the first one connected.</summary>
    public const int Pad = 0;

    /// <summary>Every engine gamepad button with its raylib button.</summary>
    public static readonly IReadOnlyList<(GamepadButton engine, Raylib_cs.GamepadButton raylib)> Pairs = new[]
    {
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    };

    /// <summary>The left stick as the engine reads it (y up) from raylib's axes (y down).</summary>
    public static Vector2 Stick(float axisX, float axisY) => new(axisX, -axisY);
}
