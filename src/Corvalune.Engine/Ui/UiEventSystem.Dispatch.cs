/*
 * Delivers pointer events to handler components, passing one shared event data object to them all.
 * Press picks a press target and a drag target and stores them there; Move starts and feeds the
 * drag; Release ends the gesture and clears the targets. FindHandler climbs from the hit graphic
 * to the object that should answer, and Send calls the matching components on that object alone.
 * Move reads the pointer delta without setting it, so it must be up to date before the call.
 * Scroll stands apart from the press state.
 */
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>Sending press, drag, release, click and wheel events to handlers.</summary>
public sealed partial class UiEventSystem
{
    private static bool Alive(SceneObject? o) => o is not null && !o.isDestroyed && o.activeInHierarchy;

    private static SceneObject? FindHandler<THandler>(SceneObject? start)
        where THandler : class
    {
        // The nearest object with an enabled handler wins; a disabled handler is passed over and
        // the climb goes on. A null start gives null.
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is THandler && comps[i].isActiveAndEnabled)
                {
                    return t.gameObject;
                }
            }
        }
        return null;
    }

    private void Send<THandler>(SceneObject? target, Action<THandler, UiPointerEventData> call)
        where THandler : class
    {
        if (!Alive(target))
        {
            return;
        }
        var comps = target!.Components;
        int n = comps.Count;
        // The count taken beforehand keeps components added by a handler out of this event; the
        // second test guards against a list that shrank meanwhile.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is THandler h && comps[i].isActiveAndEnabled)
            {
                call(h, data);
            }
        }
    }

    private void Press(Vector2 pos)
    {
        var hit = FreshRaycast(pos);
        var go = hit?.gameObject;
        // A pointer-down handler anywhere up the chain beats a nearer click handler. The drag
        // target is sought separately, so a press on a button may drag a container around it.
        var press = FindHandler<IUiPointerDownHandler>(go) ?? FindHandler<IUiPointerClickHandler>(go);
        var drag = FindHandler<IUiDragHandler>(go);
        data.pressPosition = pos;
        data.delta = Vector2.Zero;
        data.hitGraphic = hit;
        data.eligibleForClick = true;
        // Reset before OnInitializePotentialDrag, so a handler can clear it there and the drag
        // then starts without the distance test.
        data.useDragThreshold = true;
        data.dragging = false;
        data.pointerPress = press;
        data.pointerDrag = drag;
        pressActive = true;
        // A press on empty space leaves lastPressed as it was.
        if (go is not null)
        {
            lastPressed = press ?? go;
        }
        Send<IUiDragHandler>(drag, static (h, e) => h.OnInitializePotentialDrag(e));
        Send<IUiPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 pos)
    {
        // A target destroyed or hidden during the press is forgotten without an up event. Losing
        // the drag target also ends the drag, so Release sends no OnEndDrag.
        if (data.pointerPress is not null && !Alive(data.pointerPress))
        {
            data.pointerPress = null;
        }
        if (data.pointerDrag is not null && !Alive(data.pointerDrag))
        {
            data.pointerDrag = null;
            data.dragging = false;
        }
        var drag = data.pointerDrag;
        if (drag is null)
        {
            return;
        }
        // Compares squares to avoid a root: with a threshold of 10, a move of (6, 8) gives 100 and
        // starts the drag.
        if (!data.dragging
            && (!data.useDragThreshold || Vector2.DistanceSquared(pos, data.pressPosition) >= dragThreshold * dragThreshold))
        {
            data.dragging = true;
            var press = data.pointerPress;
            // When one object is both targets the press is kept, so it can still be clicked on
            // release.
            if (press is not null && !ReferenceEquals(press, drag))
            {
                // The drag takes the press over: the pressed element is released without a click.
                data.pointerPress = null;
                data.eligibleForClick = false;
                Send<IUiPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            }
            Send<IUiDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        // The move that begins a drag also sends OnDrag if the delta is not zero; a resting
        // pointer sends none.
        if (data.dragging && data.delta != Vector2.Zero)
        {
            Send<IUiDragHandler>(drag, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(Vector2 pos, bool allowClick)
    {
        // Copied first, so handlers that change the shared data cannot alter which events this
        // release sends.
        var press = data.pointerPress;
        var drag = data.pointerDrag;
        bool dragging = data.dragging;
        bool eligible = allowClick && data.eligibleForClick;
        pressActive = false;
        try
        {
            if (press is not null)
            {
                // The click target is found before OnPointerUp runs, as that handler may move or
                // hide elements. A click needs the release over the same object that was pressed;
                // elsewhere it gets only the up event.
                var hit = FreshRaycast(pos);
                data.hitGraphic = hit;
                var clickTarget = FindHandler<IUiPointerClickHandler>(hit?.gameObject);
                Send<IUiPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                if (eligible && ReferenceEquals(clickTarget, press))
                {
                    Send<IUiPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
                }
            }
            if (dragging)
            {
                Send<IUiDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
            }
        }
        finally
        {
            // Runs even when a handler throws, so no stale target or drag reaches the next
            // gesture.
            data.pointerPress = null;
            data.pointerDrag = null;
            data.dragging = false;
            data.eligibleForClick = false;
        }
    }

    private void Scroll(Vector2 wheel)
    {
        var m = world.input.mousePosition;
        var hit = Raycast(new Vector2(m.X, m.Y));
        var target = FindHandler<IUiScrollHandler>(hit?.gameObject);
        if (target is null)
        {
            return;
        }
        data.scrollDelta = wheel;
        try
        {
            Send<IUiScrollHandler>(target, static (h, e) => h.OnScroll(e));
        }
        finally
        {
            // The wheel amount is set just for this send, so later events do not carry it.
            data.scrollDelta = Vector2.Zero;
        }
    }
}
