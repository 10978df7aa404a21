using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Moves a <see cref="content"/> rectangle inside a <see cref="viewport"/> (its own rectangle
/// when unset) by dragging and by the mouse wheel; the viewport clips what it holds, for
/// drawing and for the pointer. After a drag the content coasts (inertia) and, when elastic,
/// springs back inside the ends; a content smaller than the viewport rests where its pivot
/// puts it (top for a pivot at the top). The wheel never goes past an end. Motion runs in the
/// canvas layout pass, on unscaled time, so a paused game still scrolls.
/// </summary>
public sealed partial class UiScrollView : Component, IUiDragHandler, IUiScrollHandler
{
    private RectTransform? viewportStore;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;

    /// <summary>The moving rectangle (usually a child of the viewport).</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window; null uses the scroll view's own rectangle.</summary>
    public RectTransform? viewport
    {
        get => viewportStore;
        set
        {
            viewportStore = value;
            ClaimClip();
        }
    }

    /// <summary>Scrolls along x.</summary>
    public bool horizontal { get; set; }

    /// <summary>Scrolls along y.</summary>
    public bool vertical { get; set; } = true;

    /// <summary>Behaviour at the ends.</summary>
    public UiScrollMovement movementType { get; set; } = UiScrollMovement.Elastic;

    /// <summary>Time in seconds an elastic content takes to spring back (roughly).</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>True: the content keeps moving after a drag and slows down.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Current coasting speed in content units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>True while the pointer drags the content.</summary>
    public bool isDragging { get; private set; }

    /// <summary>Listeners run with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Scroll position per axis, 0 (left, bottom) to 1 (right, top).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom end, 1 the top end.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform? viewRect
    {
        get
        {
            if (viewportStore is not null && !viewportStore.isDestroyed)
            {
                return viewportStore;
            }
            return GetComponent<RectTransform>();
        }
    }

    private bool canScroll => isActiveAndEnabled && content is not null && !content.isDestroyed && viewRect is not null;

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The viewport's rectangle on screen (the scroll view's own when it has no viewport).</summary>
    public Rect viewportScreenRect => viewRect?.GetScreenRect() ?? default;

    /// <summary>
    /// Moves the content the least distance that shows <paramref name="screenRect"/> (a part of
    /// the content, screen pixels) whole inside the viewport with <paramref name="margin"/>
    /// pixels to spare, never past the content's ends. Stops coasting.
    /// </summary>
    public void ScrollIntoView(Rect screenRect, float margin = 0f)
    {
        if (!canScroll)
        {
            return;
        }
        var c = content!;
        var view = viewRect!.GetScreenRect();
        var scale = ContentScale();
        var move = new Vector2(
            horizontal ? ShowAlong(screenRect.x, screenRect.max.X, view.x, view.max.X, margin) : 0f,
            vertical ? ShowAlong(screenRect.y, screenRect.max.Y, view.y, view.max.Y, margin) : 0f);
        velocity = Vector2.Zero;
        if (move == Vector2.Zero)
        {
            return;
        }
        var current = c.anchoredPosition;
        var pos = current + (move / scale);
        pos += CalculateOffset(view, c.GetScreenRect(), move) / scale;
        SetContentPosition(pos);
    }

    // Screen distance the content must move along one axis to bring [lo, hi] inside [viewLo, viewHi].
    private static float ShowAlong(float lo, float hi, float viewLo, float viewHi, float margin)
    {
        float room = viewHi - viewLo - (2f * margin);
        if (hi - lo > room)
        {
            // Taller than the view: line its top (or left) edge up with the view's.
            return viewHi - margin - hi;
        }
        if (hi > viewHi - margin)
        {
            return viewHi - margin - hi;
        }
        if (lo < viewLo + margin)
        {
            return viewLo + margin - lo;
        }
        return 0f;
    }

    /// <inheritdoc/>
    public override void OnEnable() => ClaimClip();

    /// <inheritdoc/>
    public override void OnDisable() => isDragging = false;

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(UiPointerEventData eventData) => velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(UiPointerEventData eventData)
    {
        if (!canScroll)
        {
            return;
        }
        pointerStart = eventData.position;
        contentStart = content!.anchoredPosition;
        isDragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(UiPointerEventData eventData)
    {
        if (!isDragging || !canScroll)
        {
            return;
        }
        var c = content!;
        var scale = ContentScale();
        var current = c.anchoredPosition;
        var moved = (eventData.position - pointerStart) / scale;
        var pos = new Vector2(horizontal ? contentStart.X + moved.X : current.X, vertical ? contentStart.Y + moved.Y : current.Y);
        var view = viewRect!.GetScreenRect();
        var offset = CalculateOffset(view, c.GetScreenRect(), (pos - current) * scale);
        pos += offset / scale;
        if (movementType == UiScrollMovement.Elastic)
        {
            if (offset.X != 0)
            {
                pos.X -= RubberDelta(offset.X, view.width) / scale.X;
            }
            if (offset.Y != 0)
            {
                pos.Y -= RubberDelta(offset.Y, view.height) / scale.Y;
            }
        }
        SetContentPosition(pos);
    }

    /// <inheritdoc/>
    public void OnEndDrag(UiPointerEventData eventData) => isDragging = false;

    /// <inheritdoc/>
    public void OnScroll(UiPointerEventData eventData)
    {
        if (!canScroll)
        {
            return;
        }
        var delta = eventData.scrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0;
        }
        else if (!horizontal && !vertical)
        {
            return;
        }
        var c = content!;
        var scale = ContentScale();
        var current = c.anchoredPosition;
        var pos = current + (delta * scrollSensitivity);
        if (movementType != UiScrollMovement.Unrestricted)
        {
            pos += CalculateOffset(viewRect!.GetScreenRect(), c.GetScreenRect(), (pos - current) * scale) / scale;
        }
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    private void ClaimClip()
    {
        if (OwnerOrNull is null)
        {
            return;
        }
        var view = viewRect;
        if (view is not null)
        {
            view.scrollClipOwner = this;
        }
    }

    private float GetNormalized(int axis)
    {
        if (!canScroll)
        {
            return 0f;
        }
        var view = viewRect!.GetScreenRect();
        var c = content!.GetScreenRect();
        float hidden = axis == 0 ? c.width - view.width : c.height - view.height;
        float gap = axis == 0 ? view.x - c.x : view.y - c.y;
        if (hidden <= 0.001f)
        {
            return gap > 0.001f ? 1f : 0f;
        }
        return gap / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!canScroll)
        {
            return;
        }
        var cr = content!;
        var view = viewRect!.GetScreenRect();
        var c = cr.GetScreenRect();
        var scale = ContentScale();
        var pos = cr.anchoredPosition;
        var v = velocity;
        if (axis == 0)
        {
            float hidden = c.width - view.width;
            pos.X += (view.x - (value * hidden) - c.x) / scale.X;
            v.X = 0;
        }
        else
        {
            float hidden = c.height - view.height;
            pos.Y += (view.y - (value * hidden) - c.y) / scale.Y;
            v.Y = 0;
        }
        velocity = v;
        SetContentPosition(pos);
    }

    private void SetContentPosition(Vector2 pos)
    {
        var c = content!;
        if (c.anchoredPosition == pos)
        {
            return;
        }
        c.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }
}
