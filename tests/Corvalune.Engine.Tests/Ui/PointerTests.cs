/*
 * Tests which graphic the pointer hits and how presses, releases and drags reach buttons and
 * sliders. Hit tests call Raycast on the scene's event system directly; the others feed mouse or
 * touch input through the scene and look at click counts, pressed state or slider values.
 * UiScene's Press, MoveTo and Release stand for whole pointer actions, while tests that need finer
 * control call BeginFrame, set the input and step the world themselves, in that order.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class PointerTests
{
    [Fact]
    public void Hit_testing_picks_the_topmost_shown_raycast_target()
    {
        var scene = new UiScene();
        var a = scene.Image("A", scene.root, 500, 500, 200, 200);
        var b = scene.Image("B", scene.root, 550, 500, 200, 200);
        // A spans x 400 to 600 and B 450 to 650, so this point lies in both, and B is on top as
        // the later sibling. At x 420 there is just A.
        var at = new Vector2(520, 500);

        Assert.Same(b, scene.events.Raycast(at));
        Assert.Same(a, scene.events.Raycast(new Vector2(420, 500)));
        Assert.Null(scene.events.Raycast(new Vector2(900, 900)));

        // This and the next switches are each turned off and then back on, so that every check
        // depends on one condition alone.
        b.raycastTarget = false;
        Assert.Same(a, scene.events.Raycast(at));
        b.raycastTarget = true;

        b.gameObject.SetActive(false);
        Assert.Same(a, scene.events.Raycast(at));
        b.gameObject.SetActive(true);

        b.enabled = false;
        Assert.Same(a, scene.events.Raycast(at));
        b.enabled = true;

        // A group that lets the pointer through, and the sibling order itself.
        var group = b.gameObject.AddComponent<UiCanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Same(a, scene.events.Raycast(at));
        group.blocksRaycasts = true;
        a.transform.SetAsLastSibling();
        Assert.Same(a, scene.events.Raycast(at));

        // Labels do not block by default.
        var label = UiFactory.CreateText("Label", b.transform, "Go");
        label.rectTransform.Stretch();
        // Puts A underneath again; otherwise it would take the hit and the label over B would not
        // be tested.
        a.transform.SetAsFirstSibling();
        Assert.Same(b, scene.events.Raycast(at));
    }

    [Fact]
    public void Higher_sorting_canvases_are_hit_first_and_clipped_areas_are_not_hit()
    {
        var scene = new UiScene();
        var top = UiFactory.CreateCanvas(scene.world, "Top", sortingOrder: 5);
        var low = UiFactory.CreateCanvas(scene.world, "Low", sortingOrder: -1);
        var onTop = scene.Image("OnTop", top.transform, 300, 300, 100, 100);
        scene.Image("OnLow", low.transform, 300, 300, 100, 100);
        scene.Image("OnMain", scene.root, 300, 300, 100, 100);
        Assert.Same(onTop, scene.events.Raycast(new Vector2(300, 300)));
        // Drops the canvas from the front to behind the other two, which leaves the main one in
        // front of Low at -1.
        top.sortingOrder = -5;
        Assert.Equal("OnMain", scene.events.Raycast(new Vector2(300, 300))!.name);

        var window = UiFactory.CreateRect("Window", scene.root);
        window.Place(Vector2.Zero, Vector2.Zero, new Vector2(600, 1000), new Vector2(200, 200));
        window.gameObject.AddComponent<UiMask>();
        // Placed from the window's corner at (600, 1000), the image spans x 650 to 850, while the
        // window ends at 800. The point at 820 is therefore in the image but cut off by the mask.
        var inside = scene.Image("Inside", window.transform, 150, 100, 200, 50);
        Assert.Same(inside, scene.events.Raycast(new Vector2(700, 1100)));
        // Part of the image sticks out of the window: that part is not hit.
        Assert.Null(scene.events.Raycast(new Vector2(820, 1100)));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var scene = new UiScene();
        var a = UiFactory.CreateButton("A", scene.root, "A");
        a.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(200, 100));
        var b = UiFactory.CreateButton("B", scene.root);
        b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(700, 300), new Vector2(200, 100));
        int clicksA = 0, clicksB = 0, downsA = 0;
        a.onClick.AddListener(() => clicksA++);
        a.onPointerDown.AddListener(() => downsA++);
        b.onClick.AddListener(() => clicksB++);

        scene.Press(300, 300);
        Assert.Equal(1, downsA);
        Assert.Equal(0, clicksA);
        Assert.True(a.isPressed);
        Assert.Same(a.gameObject, scene.events.lastPressed);
        // Holding for some frames must not click; that waits for the release.
        scene.Step(3);
        Assert.Equal(0, clicksA);
        // The release is 10 pixels off in both directions but still on A, so it counts as a click.
        scene.Release(310, 290);
        Assert.Equal(1, clicksA);
        Assert.False(a.isPressed);

        // Press on A, release on B: neither clicks.
        scene.Press(300, 300);
        scene.MoveTo(700, 300);
        scene.Release(700, 300);
        Assert.Equal(1, clicksA);
        Assert.Equal(0, clicksB);
        Assert.Equal(2, downsA);

        // Press on B, slide off and back, release on B: a click.
        scene.Press(700, 300);
        scene.MoveTo(900, 900);
        // What counts is where the press began and where it ends, not the path between.
        scene.Release(690, 310);
        Assert.Equal(1, clicksB);

        // A press and release inside one frame still clicks; a button that is not interactable does not.
        scene.world.input.BeginFrame();
        scene.world.input.SetMousePosition(new Vector2(700, 300));
        // Both changes fall between BeginFrame and one step, so the button is already up when the
        // frame runs; the press has to be noticed from the edges and not from the held state.
        scene.world.input.SetMouseButton(0, true);
        scene.world.input.SetMouseButton(0, false);
        scene.world.Step(UiScene.Dt);
        Assert.Equal(2, clicksB);
        b.interactable = false;
        scene.Press(700, 300);
        scene.Release(700, 300);
        Assert.Equal(2, clicksB);
    }

    [Fact]
    public void Touches_drive_the_pointer_and_a_hidden_button_gets_no_click()
    {
        var scene = new UiScene();
        var button = UiFactory.CreateButton("Start", scene.root);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var handler = button.gameObject.AddComponent<PressRecorder>();
        var centre = new Vector2(540, 960);

        scene.world.input.BeginFrame();
        scene.world.input.AddTouch(new Touch(0, centre, Vector2.Zero, TouchPhase.Began));
        scene.world.Step(UiScene.Dt);
        Assert.Equal(1, handler.downs);
        Assert.True(scene.events.pressStartedOverUi);
        scene.world.input.BeginFrame();
        scene.world.input.AddTouch(new Touch(0, centre, Vector2.Zero, TouchPhase.Ended));
        scene.world.Step(UiScene.Dt);
        Assert.Equal(1, clicks);

        // Hidden while held: the release does nothing.
        scene.Press(540, 960);
        // The frame run while the button is hidden drops the press. Showing it again before the
        // release does not bring the press back.
        button.gameObject.SetActive(false);
        scene.Step();
        button.gameObject.SetActive(true);
        scene.Release(540, 960);
        Assert.Equal(1, clicks);

        scene.Step();
        // Starts on empty screen. Sliding onto the button while held changes IsPointerOverUi, but
        // pressStartedOverUi keeps the answer from the moment of the press.
        scene.Press(100, 100);
        Assert.False(scene.events.pressStartedOverUi);
        Assert.False(scene.events.IsPointerOverUi);
        scene.MoveTo(540, 960);
        Assert.True(scene.events.IsPointerOverUi);
        Assert.False(scene.events.pressStartedOverUi);
    }

    [Fact]
    public void The_pressed_look_darkens_the_drawn_colour_and_restores_it()
    {
        var scene = new UiScene();
        var button = UiFactory.CreateButton("B", scene.root);
        var image = button.GetComponent<UiImage>()!;
        image.color = new Color(1f, 0.5f, 1f, 1f);

        scene.Press(540, 960);
        // Single also fails if the image is drawn twice or not at all.
        var pressed = scene.Draw().Single(i => ReferenceEquals(i.graphic, image)).color;
        // Red, green and blue are multiplied by 0.78, so 0.5 becomes 0.39, and alpha stays 1. The
        // tint goes into the drawn colour; the image's own colour is untouched, so nothing has to
        // be put back on release.
        Assert.Equal(new Color(0.78f, 0.39f, 0.78f, 1f), pressed);
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), image.color);
        scene.Release(540, 960);
        Assert.Equal(image.color, scene.Draw().Single(i => ReferenceEquals(i.graphic, image)).color);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value()
    {
        var scene = new UiScene();
        var slider = UiFactory.CreateSlider("Bar", scene.root);
        var rt = slider.GetComponent<RectTransform>()!;
        // The bar runs from x 100 to 900, so a press at 300 is a quarter of the way along, or 2.5
        // on the scale from 0 to 10.
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 500), new Vector2(800, 40));
        slider.minValue = 0;
        slider.maxValue = 10;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        scene.Press(300, 520);
        Assert.Equal(2.5f, slider.value, 3);
        // y 600 is above the bar, which ends at 540, but a drag that began on it goes on following
        // x.
        scene.MoveTo(700, 600);
        Assert.Equal(7.5f, slider.value, 3);
        // Far past the right end the value stops at the maximum.
        scene.MoveTo(2000, 520);
        Assert.Equal(10f, slider.value);
        scene.Release(2000, 520);
        // One event for each change; the release at the same spot adds none.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);
        // The fill follows the value.
        Assert.Equal(800, slider.fillRect!.GetScreenRect().width, 2);

        slider.wholeNumbers = true;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        // Clamped to the minimum like any other value, but without an event: the fourth entry in
        // seen comes from setting 3.4, which was rounded to 3.
        slider.SetValueWithoutNotify(-4);
        Assert.Equal(0f, slider.value);
        Assert.Equal(4, seen.Count);
        // At the minimum the fill shrinks to no width and keeps its left edge and height.
        RectAssert.Near(new Corvalune.Engine.Rendering.Rect(100, 500, 0, 40), slider.fillRect.GetScreenRect());
    }

    private sealed class PressRecorder : Component, IUiPointerDownHandler
    {
        public int downs { get; private set; }

        public void OnPointerDown(UiPointerEventData eventData) => downs++;
    }
}
