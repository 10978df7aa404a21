/*
 * Presses and releases a styled button through the rig's pointer, and checks both the press-down
 * event and the way the button sinks and recovers. Setup builds the button, adds UIPressButton to
 * the same object and works out the button's centre on screen as the point to touch. onPressDown
 * fires on the press itself, while the button's own onClick waits for the release, so the two can
 * be told apart in one log.
 */
using System.Numerics;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class UIPressButtonTests
{
    private static (OverlayRig rig, UiButton button, UIPressButton press, Vector2 at) Setup()
    {
        var rig = new OverlayRig();
        var button = UiStyle.CreateButton("startButton", rig.root, "TAP TO START");
        var press = button.gameObject.AddComponent<UIPressButton>();
        var at = rig.ScreenCentre(button.GetComponent<RectTransform>()!);
        return (rig, button, press, at);
    }

    [Fact]
    public void Press_down_acts_on_the_touch_before_any_release()
    {
        var (rig, button, press, at) = Setup();
        var log = new List<string>();
        press.onPressDown = new UiEvent();
        press.onPressDown.AddListener(() => log.Add("down"));
        button.onClick.AddListener(() => log.Add("click"));

        rig.Press(at);
        Assert.Equal(new[] { "down" }, log);
        // Holding for three frames must not repeat the event.
        rig.Step(3);
        Assert.Equal(new[] { "down" }, log);
        rig.Release(at);
        Assert.Equal(new[] { "down", "click" }, log);
    }

    [Fact]
    public void A_press_beside_the_button_or_on_a_hidden_one_does_nothing()
    {
        var (rig, button, press, at) = Setup();
        int downs = 0;
        press.onPressDown = new UiEvent();
        press.onPressDown.AddListener(() => downs++);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        // Twenty pixels left of the button's left edge at the same height, so only the horizontal
        // position misses.
        var beside = new Vector2(rect.x - 20f, at.Y);
        rig.Press(beside);
        rig.Release(beside);
        button.gameObject.SetActive(false);
        rig.Press(at);
        rig.Release(at);
        Assert.Equal(0, downs);
    }

    [Fact]
    public void Without_an_event_a_press_is_harmless()
    {
        var (rig, button, _, at) = Setup();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Press(at);
        rig.Release(at);
        // Errors are read from the world's counter, and the click must still arrive although
        // onPressDown was left unset.
        Assert.Equal(0, rig.world.exceptionCount);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_styled_button_sinks_while_held_even_when_paused_and_comes_back_after_release()
    {
        var (rig, button, _, at) = Setup();
        // With game time stopped, the sinking can only move if it does not depend on scaled time.
        rig.world.time.timeScale = 0f;
        rig.Press(at);
        rig.Step(10);
        Assert.True(button.transform.localScale.X < 0.97f);
        Assert.True(button.isPressed);
        rig.Release(at);
        rig.Step(10);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void A_button_hidden_while_held_comes_back_at_rest()
    {
        var (rig, button, _, at) = Setup();
        rig.Press(at);
        rig.Step(3);
        Assert.True(button.transform.localScale.X < 1f);
        button.gameObject.SetActive(false);
        rig.Release(at);
        button.gameObject.SetActive(true);
        // Checked before any step, so hiding or showing the button must itself restore the scale;
        // no animation frame has had a chance to. The three steps that follow show that the old
        // press, released while the button was hidden, does not make it sink again.
        Assert.Equal(Vector3.One, button.transform.localScale);
        rig.Step(3);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }
}
