using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Turns the keyboard and the gamepad into this frame's navigation commands: a move (arrow
/// keys, d-pad or left stick, repeating while held), Tab or Shift+Tab, submit (Enter, A),
/// cancel (Esc, B) and start (the gamepad's Start). Repeats count real time, so they run on
/// a paused screen too. Call <see cref="Update"/> once a frame.
/// </summary>
public sealed class UiNavigationInput
{
    private UiNavDirection? repeatDirection;
    private UiNavDirection? stickDirection;
    private float repeatTimer;
    private UiNavDirection? lastHeld;

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float repeatDelay { get; set; } = 0.4f;

    /// <summary>Seconds between repeats.</summary>
    public float repeatInterval { get; set; } = 0.12f;

    /// <summary>Stick deflection that counts as a direction (it lets go below two thirds of it).</summary>
    public float stickThreshold { get; set; } = 0.5f;

    /// <summary>The direction to move in this frame, or null.</summary>
    public UiNavDirection? move { get; private set; }

    /// <summary>1: Tab, -1: Shift+Tab, 0: neither.</summary>
    public int tab { get; private set; }

    /// <summary>Enter or the gamepad's A went down.</summary>
    public bool submit { get; private set; }

    /// <summary>Esc or the gamepad's B went down.</summary>
    public bool cancel { get; private set; }

    /// <summary>The gamepad's Start went down.</summary>
    public bool start { get; private set; }

    /// <summary>Any command this frame.</summary>
    public bool any => move is not null || tab != 0 || submit || cancel || start;

    /// <summary>Reads this frame's commands from <paramref name="input"/>; <paramref name="unscaledDelta"/> drives the repeats.</summary>
    public void Update(InputState input, float unscaledDelta)
    {
        ArgumentNullException.ThrowIfNull(input);
        move = null;
        tab = input.GetKeyDown(KeyCode.Tab) ? (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1) : 0;
        submit = input.GetKeyDown(KeyCode.Return) || input.GetGamepadButtonDown(GamepadButton.A);
        cancel = input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.B);
        start = input.GetGamepadButtonDown(GamepadButton.Start);

        stickDirection = StickDirection(input.gamepadStick, stickDirection);
        var edge = Edge(input);
        var held = Held(input) ?? stickDirection;
        lastHeld = held;
        if (edge is not null)
        {
            move = edge;
            repeatDirection = held == edge ? edge : null;
            repeatTimer = repeatDelay;
        }
        else if (held != repeatDirection)
        {
            repeatDirection = held;
            move = held;
            repeatTimer = repeatDelay;
        }
        else if (held is not null)
        {
            repeatTimer -= unscaledDelta;
            if (repeatTimer <= 0f)
            {
                move = held;
                repeatTimer += repeatInterval;
                if (repeatTimer <= 0f)
                {
                    repeatTimer = repeatInterval;
                }
            }
        }
    }

    /// <summary>
    /// The direction held now (an arrow steering a run) moves nothing more until it is let
    /// go, so a menu that opens under a held key does not start scrolling by itself.
    /// </summary>
    public void IgnoreHeld()
    {
        repeatDirection = lastHeld;
        repeatTimer = float.PositiveInfinity;
    }

    private static UiNavDirection? Edge(InputState input)
    {
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp))
        {
            return UiNavDirection.Up;
        }
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown))
        {
            return UiNavDirection.Down;
        }
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))
        {
            return UiNavDirection.Left;
        }
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight))
        {
            return UiNavDirection.Right;
        }
        return null;
    }

    private static UiNavDirection? Held(InputState input)
    {
        if (input.GetKey(KeyCode.UpArrow) || input.GetGamepadButton(GamepadButton.DpadUp))
        {
            return UiNavDirection.Up;
        }
        if (input.GetKey(KeyCode.DownArrow) || input.GetGamepadButton(GamepadButton.DpadDown))
        {
            return UiNavDirection.Down;
        }
        if (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft))
        {
            return UiNavDirection.Left;
        }
        if (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight))
        {
            return UiNavDirection.Right;
        }
        return null;
    }

    // The stick's stronger axis past the threshold; a direction already held lets go only
    // below two thirds of it, so a stick resting near the threshold does not chatter.
    private UiNavDirection? StickDirection(Vector2 stick, UiNavDirection? previous)
    {
        float ax = MathF.Abs(stick.X);
        float ay = MathF.Abs(stick.Y);
        float keep = stickThreshold * 2f / 3f;
        if (previous is { } p)
        {
            float along = p switch
            {
                UiNavDirection.Up => stick.Y,
                UiNavDirection.Down => -stick.Y,
                UiNavDirection.Left => -stick.X,
                _ => stick.X,
            };
            if (along >= keep)
            {
                return p;
            }
        }
        if (MathF.Max(ax, ay) < stickThreshold)
        {
            return null;
        }
        return ax >= ay
            ? (stick.X > 0 ? UiNavDirection.Right : UiNavDirection.Left)
            : (stick.Y > 0 ? UiNavDirection.Up : UiNavDirection.Down);
    }
}
