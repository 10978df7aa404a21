/*
 * Tests how UiNavigationInput turns held keys, gamepad buttons and the stick into moves and
 * commands, frame by frame. Run plays a number of frames and records the move of each, with null
 * for none; the same InputState and UiNavigationInput can go through several runs, so what was
 * held in one carries over to the next. The last two tests skip Run and check a single update, and
 * the input state itself.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class NavigationInputTests
{
    // Binary-exact steps, so the repeat frames are exact.
    private const float Dt = 0.125f;

    /// <summary>
    /// BeginFrame must come before the callback, so that presses set there belong to the frame that
    /// Update then reads. The callback gets the frame number, counted from zero in each run.
    /// </summary>
    private static List<UiNavDirection?> Run(InputState input, UiNavigationInput nav, int frames, Action<int>? each = null)
    {
        var moves = new List<UiNavDirection?>();
        for (int f = 0; f < frames; f++)
        {
            input.BeginFrame();
            each?.Invoke(f);
            nav.Update(input, Dt);
            moves.Add(nav.move);
        }
        return moves;
    }

    [Fact]
    public void A_held_arrow_moves_once_then_repeats_after_the_delay()
    {
        var input = new InputState();
        // At 0.125 a frame the delay is four frames and the interval two, so a key pressed in
        // frame 0 moves at 0, 4, 6 and 8.
        var nav = new UiNavigationInput { repeatDelay = 0.5f, repeatInterval = 0.25f };
        var moves = Run(input, nav, 9, f =>
        {
            if (f == 0)
            {
                input.SetKey(KeyCode.DownArrow, true);
            }
        });
        var at = moves.Select((m, i) => (m, i)).Where(x => x.m is not null).Select(x => x.i);
        Assert.Equal(new[] { 0, 4, 6, 8 }, at);
        Assert.All(moves.Where(m => m is not null), m => Assert.Equal(UiNavDirection.Down, m));

        // Let go and tap another: one move at once.
        moves = Run(input, nav, 2, f =>
        {
            input.SetKey(KeyCode.DownArrow, false);
            if (f == 1)
            {
                input.TapKey(KeyCode.LeftArrow);
            }
        });
        Assert.Equal(new UiNavDirection?[] { null, UiNavDirection.Left }, moves);
    }

    [Fact]
    public void An_arrow_held_while_ignored_moves_nothing_until_let_go()
    {
        var input = new InputState();
        var nav = new UiNavigationInput { repeatDelay = 0.25f, repeatInterval = 0.125f };
        // Held to steer: the game ignores it every frame.
        Run(input, nav, 3, _ => input.SetKey(KeyCode.RightArrow, true));
        // The next run lasts 1 second, well past the 0.25 delay, so a key that was merely waiting
        // for its repeat would show up.
        nav.IgnoreHeld();
        // The menu opens with the arrow still down: no repeats.
        var moves = Run(input, nav, 8);
        Assert.All(moves, m => Assert.Null(m));
        // Released in frame 0 and pressed again in frame 1: the release ends the ignoring, and the
        // new press moves at once.
        moves = Run(input, nav, 2, f => input.SetKey(KeyCode.RightArrow, f == 1));
        Assert.Equal(new UiNavDirection?[] { null, UiNavDirection.Right }, moves);
    }

    [Fact]
    public void The_stick_moves_past_its_threshold_and_does_not_chatter_near_it()
    {
        var input = new InputState();
        input.SetGamepadConnected(true);
        // The delay is far longer than the six frames, so a second Right can't be a repeat.
        var nav = new UiNavigationInput { repeatDelay = 10f };
        // After 0.6 has moved, 0.45 and 0.55 give nothing new, since the stick has not come back
        // far enough. 0.2 lets go, so 0.7 moves again. The last sample turns straight to Down
        // without passing the centre.
        var sticks = new[] { new Vector2(0.6f, 0), new Vector2(0.45f, 0), new Vector2(0.55f, 0.1f), new Vector2(0.2f, 0), new Vector2(0.7f, 0), new Vector2(0.1f, -0.8f) };
        var moves = Run(input, nav, sticks.Length, f => input.SetGamepadStick(sticks[f]));
        Assert.Equal(new UiNavDirection?[] { UiNavDirection.Right, null, null, null, UiNavDirection.Right, UiNavDirection.Down }, moves);
    }

    [Theory]
    [InlineData(KeyCode.Return, null, "submit")]
    [InlineData(KeyCode.Escape, null, "cancel")]
    [InlineData(KeyCode.None, GamepadButton.A, "submit")]
    [InlineData(KeyCode.None, GamepadButton.B, "cancel")]
    [InlineData(KeyCode.None, GamepadButton.Start, "start")]
    [InlineData(KeyCode.None, GamepadButton.DpadUp, "up")]
    [InlineData(KeyCode.Tab, null, "tab")]
    public void Keys_and_buttons_give_their_command(KeyCode key, GamepadButton? button, string expected)
    {
        var input = new InputState();
        input.SetGamepadConnected(true);
        input.BeginFrame();
        if (key != KeyCode.None)
        {
            input.TapKey(key);
        }
        if (button is { } b)
        {
            input.TapGamepadButton(b);
        }
        var nav = new UiNavigationInput();
        nav.Update(input, Dt);
        // Collecting the commands in a list also catches a key that gives a second one of them by
        // mistake.
        var got = new List<string>();
        if (nav.submit) got.Add("submit");
        if (nav.cancel) got.Add("cancel");
        if (nav.start) got.Add("start");
        if (nav.tab == 1) got.Add("tab");
        if (nav.move == UiNavDirection.Up) got.Add("up");
        Assert.Equal(new[] { expected }, got);
    }

    [Fact]
    public void Shift_tab_goes_back_and_a_lost_gamepad_lets_go_of_its_buttons()
    {
        var input = new InputState();
        input.SetKey(KeyCode.LeftShift, true);
        input.TapKey(KeyCode.Tab);
        var nav = new UiNavigationInput();
        nav.Update(input, Dt);
        Assert.Equal(-1, nav.tab);

        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.DpadLeft, true);
        input.SetGamepadStick(new Vector2(3f, -2f));
        // The stick is clamped on each axis by itself, so (3, -2) becomes (1, -1).
        Assert.Equal(new Vector2(1f, -1f), input.gamepadStick);
        input.BeginFrame();
        // Losing the gamepad counts as letting go: the held button reports its release in this
        // frame, and the stick returns to zero.
        input.SetGamepadConnected(false);
        Assert.False(input.GetGamepadButton(GamepadButton.DpadLeft));
        Assert.True(input.GetGamepadButtonUp(GamepadButton.DpadLeft));
        Assert.Equal(Vector2.Zero, input.gamepadStick);
    }
}
