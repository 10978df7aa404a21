using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Keyboard and gamepad focus. A button can take the focus when it is shown, interactable,
/// focusable and reachable: a click at its centre would press it (nothing covers it), or it
/// lies in a scroll view's content and the scroll view itself is reachable. Arrows move the
/// focus to the nearest such button in their direction, Tab walks them in reading order, and
/// a submit presses the focused one as a click would. When the focused button goes away the
/// focus returns to the last one that can still take it, else to the one of highest
/// <see cref="UiButton.focusPriority"/>. The focus shows only after a navigation key; using
/// the pointer hides it again.
/// </summary>
public sealed partial class UiEventSystem
{
    private const int FocusMemory = 8;
    private const float ScrollMargin = 16f;
    private const int FocusSearchInterval = 6;

    private readonly List<UiButton> focusCandidates = new();
    private readonly List<UiButton> focusHistory = new();
    private readonly List<Transform> walkStack = new();
    private UiButton? focusedValue;
    private Vector2 lastPointerSample;
    private Vector2 lastPointerScreen;
    private bool pointerSampled;
    private int nextFocusSearchFrame = int.MinValue;

    /// <summary>The focused button, or null. It may be hidden or covered until the next navigation.</summary>
    public UiButton? focused => focusedValue is { isDestroyed: false } ? focusedValue : null;

    /// <summary>True once a navigation key was used since the pointer last moved or pressed.</summary>
    public bool focusVisible { get; set; }

    /// <summary>False: the focus is not shown (the game turns it off while a run is being steered).</summary>
    public bool navigationEnabled { get; set; } = true;

    /// <summary>Times a submit pressed a button (a focus mark may flash on it).</summary>
    public int submitCount { get; private set; }

    /// <summary>True when a focus mark should be drawn this frame: shown, enabled and on a button that can take it.</summary>
    public bool showsFocus => focusVisible && navigationEnabled && EnsureFocus(throttled: true) is not null;

    /// <summary>Puts the focus on <paramref name="button"/> (null clears it) and scrolls it into view.</summary>
    public void SetFocus(UiButton? button)
    {
        var current = focused;
        if (ReferenceEquals(current, button))
        {
            return;
        }
        Remember(current);
        if (button is not null)
        {
            focusHistory.Remove(button);
        }
        focusedValue = button;
        if (button is not null)
        {
            ScrollToShow(button);
        }
    }

    /// <summary>True when <paramref name="button"/> can take the focus now.</summary>
    public bool CanFocus(UiButton? button)
    {
        if (button is null || button.isDestroyed || !button.isActiveAndEnabled || !button.focusable || !button.IsInteractable())
        {
            return false;
        }
        var rt = button.GetComponent<RectTransform>();
        if (rt is null || !InShownCanvas(rt.transform))
        {
            return false;
        }
        var rect = rt.GetScreenRect();
        if (rect.width <= 0 || rect.height <= 0)
        {
            return false;
        }
        if (ReferenceEquals(PressedAt(rect.center), button.gameObject))
        {
            return true;
        }
        var scroll = ScrollOf(button);
        if (scroll is null)
        {
            return false;
        }
        var view = scroll.viewportScreenRect;
        var hit = Raycast(view.center);
        return hit is not null && hit.transform.IsChildOf(scroll.transform);
    }

    /// <summary>
    /// The focused button when it can take the focus; otherwise the focus moves to the last
    /// one that can, else to the reachable button of highest priority (the first in reading
    /// order among equals). Null when none can.
    /// </summary>
    public UiButton? EnsureFocus() => EnsureFocus(throttled: false);

    // The mark asks every frame; a screen with nothing to focus (an advertisement counting
    // down) is searched again only every few frames. A key always searches.
    private UiButton? EnsureFocus(bool throttled)
    {
        var current = focused;
        if (current is not null && CanFocus(current))
        {
            return current;
        }
        int frame = world.time.frameCount;
        if (throttled && frame < nextFocusSearchFrame)
        {
            return null;
        }
        // A button only covered for now (by an alert) gets the focus back when it is free again.
        Remember(current);
        for (int i = focusHistory.Count - 1; i >= 0; i--)
        {
            var old = focusHistory[i];
            if (old.isDestroyed)
            {
                focusHistory.RemoveAt(i);
            }
            else if (CanFocus(old))
            {
                ReplaceFocus(old);
                return old;
            }
        }
        GatherCandidates();
        SortReadingOrder(focusCandidates);
        UiButton? best = null;
        foreach (var b in focusCandidates)
        {
            if (best is null || b.focusPriority > best.focusPriority)
            {
                best = b;
            }
        }
        ReplaceFocus(best);
        nextFocusSearchFrame = best is null ? frame + FocusSearchInterval : frame;
        return best;
    }

    /// <summary>
    /// Moves the focus to the nearest button in <paramref name="direction"/>. While the focus
    /// is not shown the first move only shows it where it is. False when nothing can take the focus.
    /// </summary>
    public bool MoveFocus(UiNavDirection direction)
    {
        var from = EnsureFocus();
        if (from is null)
        {
            return false;
        }
        if (!focusVisible)
        {
            focusVisible = true;
            return true;
        }
        GatherCandidates();
        var a = RectOf(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in focusCandidates)
        {
            if (ReferenceEquals(b, from))
            {
                continue;
            }
            float score = DirectionalScore(a, RectOf(b), direction);
            if (score < bestScore - 0.5f || (score < bestScore + 0.5f && best is not null && b.focusPriority > best.focusPriority))
            {
                best = b;
                bestScore = MathF.Min(score, bestScore);
            }
        }
        if (best is not null)
        {
            SetFocus(best);
        }
        return true;
    }

    /// <summary>Moves the focus to the next button in reading order (top to bottom, left to right), wrapping round.</summary>
    public bool FocusNext(bool backwards = false)
    {
        var from = EnsureFocus();
        if (from is null)
        {
            return false;
        }
        if (!focusVisible)
        {
            focusVisible = true;
            return true;
        }
        GatherCandidates();
        SortReadingOrder(focusCandidates);
        int i = focusCandidates.IndexOf(from);
        int n = focusCandidates.Count;
        int next = i < 0 ? (backwards ? n - 1 : 0) : (i + (backwards ? n - 1 : 1)) % n;
        SetFocus(focusCandidates[next]);
        return true;
    }

    /// <summary>Presses the focused button as a click would (down, up, click) and shows the focus from then on. False when nothing has the focus.</summary>
    public bool SubmitFocus()
    {
        var b = EnsureFocus();
        if (b is null)
        {
            return false;
        }
        // Whoever presses Enter plays by keys: the next screen shows its focus.
        focusVisible = true;
        var target = b.gameObject;
        data.pressPosition = RectOf(b).center;
        data.position = data.pressPosition;
        data.delta = Vector2.Zero;
        data.eligibleForClick = true;
        submitCount++;
        Send<IUiPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e));
        Send<IUiPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
        Send<IUiPointerClickHandler>(target, static (h, e) => h.OnPointerClick(e));
        data.eligibleForClick = false;
        return true;
    }

    /// <summary>The focused button's rectangle on screen, when a focus mark should be drawn.</summary>
    public bool TryGetFocusRect(out Rect rect)
    {
        rect = default;
        if (!showsFocus)
        {
            return false;
        }
        rect = RectOf(focusedValue!);
        return true;
    }

    /// <summary>The buttons that can take the focus now, in no set order (a copy).</summary>
    public List<UiButton> FocusCandidates()
    {
        GatherCandidates();
        return new List<UiButton>(focusCandidates);
    }

    // A pointer that moves or presses takes over from the keys. A new screen size moves a
    // resting pointer's pixels without a hand on it (the window's render scale stepped).
    private void NotePointer(Vector2 position, bool pressed, bool touched)
    {
        var screen = new Vector2(world.input.screenWidth, world.input.screenHeight);
        bool moved = pointerSampled && screen == lastPointerScreen && Vector2.DistanceSquared(position, lastPointerSample) > 4f;
        if (pressed || touched || moved)
        {
            focusVisible = false;
        }
        pointerSampled = true;
        lastPointerSample = position;
        lastPointerScreen = screen;
    }

    private void Remember(UiButton? button)
    {
        if (button is null || button.isDestroyed)
        {
            return;
        }
        focusHistory.Remove(button);
        focusHistory.Add(button);
        if (focusHistory.Count > FocusMemory)
        {
            focusHistory.RemoveAt(0);
        }
    }

    private void ReplaceFocus(UiButton? button)
    {
        focusedValue = button;
        if (button is not null)
        {
            focusHistory.Remove(button);
            ScrollToShow(button);
        }
    }

    private SceneObject? PressedAt(Vector2 point) => FindHandler<IUiPointerClickHandler>(Raycast(point)?.gameObject);

    private static UiScrollView? ScrollOf(UiButton button)
    {
        for (var t = button.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<UiScrollView>() is { } sv && sv.isActiveAndEnabled && sv.content is { } content
                && button.transform.IsChildOf(content.transform))
            {
                return sv;
            }
        }
        return null;
    }

    private static void ScrollToShow(UiButton button)
    {
        if (ScrollOf(button) is { } sv)
        {
            sv.ScrollIntoView(RectOf(button), ScrollMargin);
        }
    }

    private static Rect RectOf(UiButton button) => button.GetComponent<RectTransform>()?.GetScreenRect() ?? default;

    private bool InShownCanvas(Transform t)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas && t.IsChildOf(c.transform))
            {
                return true;
            }
        }
        return false;
    }

    private void GatherCandidates()
    {
        Canvas.ForceUpdateCanvases(world);
        focusCandidates.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas)
            {
                continue;
            }
            walkStack.Clear();
            walkStack.Add(c.transform);
            while (walkStack.Count > 0)
            {
                var t = walkStack[^1];
                walkStack.RemoveAt(walkStack.Count - 1);
                if (t.gameObject.GetComponent<UiButton>() is { } b && CanFocus(b))
                {
                    focusCandidates.Add(b);
                }
                var children = t.ChildList;
                for (int k = children.Count - 1; k >= 0; k--)
                {
                    if (children[k].gameObject.activeSelf)
                    {
                        walkStack.Add(children[k]);
                    }
                }
            }
        }
    }

    // Lower is nearer: the gap along the direction plus a heavier gap across it; the centre
    // offset across breaks ties between buttons side by side. MaxValue: not that way at all
    // (its centre is not that way, or it reaches back past this button's near edge).
    private static float DirectionalScore(Rect from, Rect to, UiNavDirection direction)
    {
        var c = from.center;
        var p = to.center;
        float along;
        float acrossGap;
        float acrossCentre;
        switch (direction)
        {
            case UiNavDirection.Up:
                if (p.Y <= c.Y + 1f || to.y < from.max.Y - OverlapAllowed(from.height, to.height))
                {
                    return float.MaxValue;
                }
                along = to.y - from.max.Y;
                acrossGap = Gap(from.x, from.max.X, to.x, to.max.X);
                acrossCentre = MathF.Abs(p.X - c.X);
                break;
            case UiNavDirection.Down:
                if (p.Y >= c.Y - 1f || to.max.Y > from.y + OverlapAllowed(from.height, to.height))
                {
                    return float.MaxValue;
                }
                along = from.y - to.max.Y;
                acrossGap = Gap(from.x, from.max.X, to.x, to.max.X);
                acrossCentre = MathF.Abs(p.X - c.X);
                break;
            case UiNavDirection.Left:
                if (p.X >= c.X - 1f || to.max.X > from.x + OverlapAllowed(from.width, to.width))
                {
                    return float.MaxValue;
                }
                along = from.x - to.max.X;
                acrossGap = Gap(from.y, from.max.Y, to.y, to.max.Y);
                acrossCentre = MathF.Abs(p.Y - c.Y);
                break;
            default:
                if (p.X <= c.X + 1f || to.x < from.max.X - OverlapAllowed(from.width, to.width))
                {
                    return float.MaxValue;
                }
                along = to.x - from.max.X;
                acrossGap = Gap(from.y, from.max.Y, to.y, to.max.Y);
                acrossCentre = MathF.Abs(p.Y - c.Y);
                break;
        }
        return MathF.Max(0f, along) + (3f * acrossGap) + (0.05f * acrossCentre);
    }

    // A button counts as lying that way when it overlaps this one by at most a quarter of the smaller size.
    private static float OverlapAllowed(float a, float b) => 0.25f * MathF.Min(a, b);

    private static float Gap(float lo1, float hi1, float lo2, float hi2) => MathF.Max(0f, MathF.Max(lo2 - hi1, lo1 - hi2));

    // Rows first (y up: higher on screen comes first), then left to right; buttons whose
    // centres lie within half the smaller height of each other share a row.
    private static void SortReadingOrder(List<UiButton> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var r = RectOf(item);
            int j = i;
            while (j > 0 && ComesBefore(r, RectOf(list[j - 1])))
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = item;
        }
    }

    private static bool ComesBefore(Rect a, Rect b)
    {
        float tolerance = MathF.Min(a.height, b.height) / 2f;
        float dy = a.center.Y - b.center.Y;
        if (MathF.Abs(dy) > tolerance)
        {
            return dy > 0;
        }
        return a.center.X < b.center.X;
    }
}
