using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Hosting;

/// <summary>Copies raylib's mouse, wheel, keyboard and first gamepad into the engine's input state, in game pixels.</summary>
public static class RaylibInput
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    /// <summary>Fills this frame's input; <paramref name="letterbox"/> is where the game shows in the window.</summary>
    public static void Poll(InputState input, Rect letterbox, int gameWidth, int gameHeight)
    {
        input.SetMousePosition(WindowLayout.WindowToGame(Raylib.GetMousePosition(), letterbox, gameWidth, gameHeight));
        for (int i = 0; i < Buttons.Length; i++)
        {
            // A click that began and ended between two frames still counts for one frame.
            input.SetMouseButton(i, Raylib.IsMouseButtonDown(Buttons[i]) || Raylib.IsMouseButtonPressed(Buttons[i]));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
        {
            input.AddScroll(wheel);
        }
        foreach (var (engine, raylib) in KeyMap.Pairs)
        {
            input.SetKey(engine, Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib));
        }
        PollGamepad(input);
    }

    private static void PollGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(GamepadMap.Pad);
        if (connected != input.gamepadConnected)
        {
            input.SetGamepadConnected(connected);
        }
        if (!connected)
        {
            return;
        }
        foreach (var (engine, raylib) in GamepadMap.Pairs)
        {
            input.SetGamepadButton(engine, Raylib.IsGamepadButtonDown(GamepadMap.Pad, raylib) || Raylib.IsGamepadButtonPressed(GamepadMap.Pad, raylib));
        }
        input.SetGamepadStick(GamepadMap.Stick(
            Raylib.GetGamepadAxisMovement(GamepadMap.Pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(GamepadMap.Pad, GamepadAxis.LeftY)));
    }
}
