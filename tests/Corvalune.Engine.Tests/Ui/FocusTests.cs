/*
 * Tests how arrows, Tab and submit move the focus among UI buttons, and when that focus is shown.
 * All but the list test build a Menu, which places five buttons in a scene and steps it; they then
 * drive scene.events directly and often read the result back through Focused. A move made while
 * the focus is hidden reveals it and goes nowhere, so tests about where a move lands set
 * focusVisible first. Where covers or layouts change, the scene is stepped before candidates or
 * rects are read.
 */
using System.Globalization;
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class FocusTests
{
    // A menu on a 1080 × 1920 screen (one screen pixel per reference pixel):
    //          [   Top   ]
    //   [L]       [M]       [R]
    //   [        Wide         ]
    private sealed class Menu
    {
        public readonly UiScene scene = new();
        public readonly Dictionary<string, UiButton> buttons = new();

        public Menu()
        {
            Add("Top", 540, 1500, 600, 150);
            Add("L", 240, 1000, 200, 200);
            Add("M", 540, 1000, 200, 200);
            Add("R", 840, 1000, 200, 200);
            Add("Wide", 540, 600, 900, 150);
            scene.Step();
        }

        public UiEventSystem events => scene.events;

        public UiButton this[string name] => buttons[name];

        /// <summary>
        /// Anchors to the parent's bottom-left corner with a centred pivot, so x and y give the
        /// button's centre measured from that corner. A second button of the same name would
        /// replace the first in the lookup.
        /// </summary>
        public UiButton Add(string name, float x, float y, float w, float h, Transform? parent = null)
        {
            var b = UiFactory.CreateButton(name, parent ?? scene.root);
            b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
            buttons[name] = b;
            return b;
        }

        public string? Focused => events.focused?.name;
    }

    /// <summary>
    /// In the last row, R lies to the right and below, yet its left edge at 740 is inside Top,
    /// which ends at 840, so it does not count as being to the right.
    /// </summary>
    [Theory]
    [InlineData("M", UiNavDirection.Up, "Top")]
    [InlineData("M", UiNavDirection.Down, "Wide")]
    [InlineData("M", UiNavDirection.Left, "L")]
    [InlineData("M", UiNavDirection.Right, "R")]
    [InlineData("L", UiNavDirection.Up, "Top")]
    [InlineData("R", UiNavDirection.Down, "Wide")]
    [InlineData("R", UiNavDirection.Left, "M")]
    [InlineData("Top", UiNavDirection.Down, "M")]
    [InlineData("Wide", UiNavDirection.Up, "M")]
    // Nothing that way: the focus stays.
    [InlineData("L", UiNavDirection.Left, "L")]
    [InlineData("Top", UiNavDirection.Up, "Top")]
    [InlineData("Wide", UiNavDirection.Down, "Wide")]
    // A button up and to the side that reaches back over this one is not "left" of it.
    [InlineData("Wide", UiNavDirection.Left, "Wide")]
    [InlineData("Top", UiNavDirection.Right, "Top")]
    public void Arrows_move_to_the_nearest_button_that_way(string from, UiNavDirection direction, string expected)
    {
        var menu = new Menu();
        menu.events.focusVisible = true;
        menu.events.SetFocus(menu[from]);
        // The result is true even in the rows where the focus stays put, so it does not tell
        // whether the focus moved.
        Assert.True(menu.events.MoveFocus(direction));
        Assert.Equal(expected, menu.Focused);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps_both_ways()
    {
        var menu = new Menu();
        menu.events.focusVisible = true;
        menu.events.SetFocus(menu["Top"]);
        var order = new List<string?>();
        // The first four moves visit the other buttons and the fifth wraps to Top; one step
        // backwards from there wraps to Wide.
        for (int i = 0; i < 5; i++)
        {
            menu.events.FocusNext();
            order.Add(menu.Focused);
        }
        Assert.Equal(new[] { "L", "M", "R", "Wide", "Top" }, order);
        menu.events.FocusNext(backwards: true);
        Assert.Equal("Wide", menu.Focused);
    }

    [Fact]
    public void The_first_key_only_shows_the_focus_and_the_pointer_hides_it()
    {
        var menu = new Menu();
        menu.scene.MoveTo(100, 100);
        menu.events.SetFocus(menu["M"]);
        Assert.False(menu.events.showsFocus);
        // The focus is set but hidden, so this move just reveals it on M; the next identical move
        // goes on to Wide.
        menu.events.MoveFocus(UiNavDirection.Down);
        Assert.Equal("M", menu.Focused);
        Assert.True(menu.events.showsFocus);
        menu.events.MoveFocus(UiNavDirection.Down);
        Assert.Equal("Wide", menu.Focused);

        // A resting pointer whose pixels move with a new screen size is no hand on the mouse.
        menu.scene.world.input.SetScreenSize(810, 1440);
        // 75 of 810 is the same share of the width as 100 of 1080, and 75 of 1440 the same as 100
        // of 1920, so relative to the screen the pointer has not moved.
        menu.scene.MoveTo(75, 75);
        Assert.True(menu.events.showsFocus);
        menu.scene.world.input.SetScreenSize(1080, 1920);
        menu.scene.MoveTo(100, 100);
        menu.scene.MoveTo(300, 300);
        Assert.False(menu.events.showsFocus);
        Assert.Equal("Wide", menu.Focused);
        menu.events.focusVisible = true;
        // showsFocus needs navigation enabled as well as focusVisible: here focusVisible is true
        // and the focus still does not show.
        menu.events.navigationEnabled = false;
        Assert.False(menu.events.showsFocus);
    }

    [Fact]
    public void Only_shown_interactable_focusable_buttons_take_the_focus()
    {
        var menu = new Menu();
        menu["L"].interactable = false;
        menu["R"].focusable = false;
        menu["Top"].gameObject.SetActive(false);
        var names = menu.events.FocusCandidates().Select(b => b.name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "M", "Wide" }, names);

        menu.events.focusVisible = true;
        menu.events.SetFocus(menu["M"]);
        // L on the left and Top above have both dropped out, so neither move has a target and M
        // keeps the focus.
        menu.events.MoveFocus(UiNavDirection.Left);
        Assert.Equal("M", menu.Focused);
        menu.events.MoveFocus(UiNavDirection.Up);
        Assert.Equal("M", menu.Focused);
    }

    [Fact]
    public void A_modal_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var menu = new Menu();
        menu["Wide"].focusPriority = 5;
        // With nothing focused the screen's main action is picked.
        Assert.Equal("Wide", menu.events.EnsureFocus()?.name);
        menu.events.SetFocus(menu["L"]);

        // A full-screen blocker with one button, drawn over the menu.
        var blocker = menu.scene.Image("Modal", menu.scene.root, 540, 960, 1080, 1920);
        // Ok is a child of the blocker, so hiding the blocker hides it too. The blocker's
        // bottom-left corner is the screen's, so screen coordinates still apply.
        var ok = menu.Add("Ok", 540, 960, 300, 120, blocker.transform);
        menu.scene.Step();
        Assert.Equal(new[] { "Ok" }, menu.events.FocusCandidates().Select(b => b.name));
        // L is still active but lies under the blocker, so EnsureFocus leaves it for the one
        // candidate there is.
        Assert.Same(ok, menu.events.EnsureFocus());

        blocker.gameObject.SetActive(false);
        menu.scene.Step();
        // The remembered L wins, though Wide's priority would win a fresh pick.
        Assert.Equal("L", menu.events.EnsureFocus()?.name);
    }

    [Fact]
    public void A_partly_covered_button_is_passed_over_when_its_centre_is_covered()
    {
        var menu = new Menu();
        // A panel over M's centre (a toast, a card) makes it unreachable by the pointer too.
        menu.scene.Image("Cover", menu.scene.root, 540, 1000, 120, 120);
        // The cover spans x 480 to 600 and y 940 to 1060. M spans 440 to 640 and 900 to 1100, so
        // its edges still show but its centre does not.
        menu.scene.Step();
        menu.events.focusVisible = true;
        menu.events.SetFocus(menu["L"]);
        menu.events.MoveFocus(UiNavDirection.Right);
        Assert.Equal("R", menu.Focused);
    }

    [Fact]
    public void Submit_presses_the_focused_button_as_a_click_would()
    {
        var menu = new Menu();
        int clicks = 0;
        menu["M"].onClick.AddListener(() => clicks++);
        int downs = 0;
        menu["M"].onPointerDown.AddListener(() => downs++);
        var pressHandler = menu["M"].gameObject.AddComponent<DownCounter>();
        menu.events.SetFocus(menu["M"]);

        Assert.True(menu.events.SubmitFocus());
        Assert.Equal((1, 1, 1), (clicks, downs, pressHandler.downs));
        // Press and release both happen inside SubmitFocus, so no pressed state is left behind.
        Assert.False(menu["M"].isPressed);
        Assert.Equal(1, menu.events.submitCount);

        // With one button hidden the focus could pass to another; with all of them hidden there is
        // nothing to press.
        foreach (var b in menu.buttons.Values)
        {
            b.gameObject.SetActive(false);
        }
        Assert.False(menu.events.SubmitFocus());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Moving_into_a_clipped_list_scrolls_the_focused_tile_into_view()
    {
        var scene = new UiScene();
        var scroll = UiFactory.CreateScrollView("List", scene.root);
        scroll.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540, 800), new Vector2(400, 600));
        var content = scroll.content!;
        var stack = content.gameObject.AddComponent<UiGridLayout>();
        stack.cellSize = new Vector2(400, 150);
        stack.constraint = UiGridConstraint.FixedColumnCount;
        stack.constraintCount = 1;
        // Grows the content to the height of its ten rows, at least 1500 against a view of 600,
        // which gives the list something to scroll.
        content.gameObject.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;
        var rows = Enumerable.Range(0, 10).Select(i => UiFactory.CreateButton("Row" + i, content.transform, i.ToString(CultureInfo.InvariantCulture))).ToList();
        scene.Step();
        // Rows below the view are clipped, yet can take the focus: their list is reachable.
        Assert.Null(scene.events.Raycast(rows[6].GetComponent<RectTransform>()!.GetScreenRect().center));
        Assert.True(scene.events.CanFocus(rows[6]));

        scene.events.focusVisible = true;
        scene.events.SetFocus(rows[0]);
        // Row 6 starts at least 900 below the top of the content, so reaching it must scroll the
        // 600-high view.
        for (int i = 0; i < 6; i++)
        {
            scene.events.MoveFocus(UiNavDirection.Down);
        }
        Assert.Same(rows[6], scene.events.focused);
        scene.Step();
        var view = scroll.viewportScreenRect;
        var row = rows[6].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(row.y >= view.y - 0.01f && row.max.Y <= view.max.Y + 0.01f, $"{row} outside {view}");
        Assert.True(scroll.verticalNormalizedPosition < 1f);

        // Back up to the top: the list scrolls back and stops at its end.
        for (int i = 0; i < 8; i++)
        {
            // Six moves reach row 0; the last two have nowhere to go and must leave the focus
            // there.
            scene.events.MoveFocus(UiNavDirection.Up);
        }
        scene.Step();
        Assert.Same(rows[0], scene.events.focused);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_ring_lies_round_the_focus_and_hides_without_it()
    {
        var menu = new Menu();
        var round = new Sprite(new Texture2D(4, 4), "round", 100f);
        var image = UiFactory.CreateImage("Ring", menu.scene.root);
        var ring = image.gameObject.AddComponent<UiFocusRing>();
        ring.padding = 10f;
        ring.roundSprite = round;
        var wideSprite = image.sprite;
        menu.events.SetFocus(menu["Wide"]);
        menu.scene.Step();
        Assert.False(image.enabled);

        menu.events.focusVisible = true;
        menu.scene.Step();
        Assert.True(image.enabled);
        // The ring lies over the button, so as a raycast target it would take the pointer hits
        // meant for it.
        Assert.False(image.raycastTarget);
        // Wide spans x 90 to 990 and y 525 to 675; a padding of 10 on each side gives this rect.
        RectAssert.Near(new Rect(80, 515, 920, 170), image.rectTransform.GetScreenRect());
        Assert.Same(wideSprite, image.sprite);

        // A square button gets the round ring.
        menu.events.SetFocus(menu["M"]);
        menu.scene.Step();
        RectAssert.Near(new Rect(430, 890, 220, 220), image.rectTransform.GetScreenRect());
        Assert.Same(round, image.sprite);
        // Unless the game says which buttons are round: a square card keeps the box.
        ring.isRound = b => b.name == "L";
        menu.scene.Step();
        Assert.Same(wideSprite, image.sprite);

        menu.scene.MoveTo(10, 10);
        menu.scene.MoveTo(200, 200);
        Assert.False(image.enabled);
    }

    private sealed class DownCounter : Component, IUiPointerDownHandler
    {
        public int downs;

        public void OnPointerDown(UiPointerEventData eventData) => downs++;
    }
}
