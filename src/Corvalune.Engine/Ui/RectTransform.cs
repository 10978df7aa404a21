using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// The rectangle of an overlay element, placed inside its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of its own rectangle), an anchored position
/// and a size delta. The element's <see cref="Transform"/> carries the result: its local
/// position is the pivot's place in the parent's space, so world positions of overlay
/// elements are screen pixels (y up) and the transform's local scale scales the element
/// about its pivot. Writes to the transform's position (flying icons, re-parenting that
/// keeps the screen position) are taken over into <see cref="anchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // The local position this component wrote last: anything else was written by someone else.
    private Vector2 lastLocal;
    private Transform? cachedParentTransform;
    private RectTransform? cachedParent;

    /// <summary>Set by a scroll view whose viewport this is: the viewport clips what it holds.</summary>
    internal UiScrollView? scrollClipOwner;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            Absorb();
            anchorMinValue = value;
            Apply();
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            Absorb();
            anchorMaxValue = value;
            Apply();
        }
    }

    /// <summary>The point the element is placed, scaled and rotated about, as a fraction of its own rectangle.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            Absorb();
            pivotValue = value;
            Apply();
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Absorb();
            return anchoredPositionValue;
        }
        set
        {
            anchoredPositionValue = value;
            Apply();
        }
    }

    /// <summary>Size beyond the span of the anchors (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            Absorb();
            sizeDeltaValue = value;
            Apply();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
            Apply();
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (which sits at the origin).</summary>
    public Rect rect => ComputeRect(ParentRect());

    /// <summary>The nearest ancestor's rectangle transform, or null for a root.</summary>
    public RectTransform? parentRectTransform
    {
        get
        {
            var p = transform.parent;
            if (p is null)
            {
                return null;
            }
            if (ReferenceEquals(p, cachedParentTransform) && cachedParent is not null && !cachedParent.isDestroyed)
            {
                return cachedParent;
            }
            for (var t = p; t is not null; t = t.parent)
            {
                var rt = t.gameObject.rectTransformComponent;
                if (rt is not null)
                {
                    // Only a direct parent is remembered: a grouping object may gain its own rectangle later.
                    cachedParentTransform = ReferenceEquals(t, p) ? p : null;
                    cachedParent = ReferenceEquals(t, p) ? rt : null;
                    return rt;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// The rectangle in screen pixels (y up from the bottom), after every parent's placement
    /// and every scale on the way; a rotated element gives the box around its corners.
    /// </summary>
    public Rect GetScreenRect()
    {
        SyncUp();
        var r = rect;
        var m = transform.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.x + r.width, r.y), m);
        var c = Vector2.Transform(new Vector2(r.x, r.y + r.height), m);
        var d = Vector2.Transform(new Vector2(r.x + r.width, r.y + r.height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Converts a screen point (pixels, y up) to this element's own units (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        SyncUp();
        var p = transform.InverseTransformPoint(new Vector3(screenPoint, transform.position.Z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the screen point lies inside <see cref="GetScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size();
        Absorb();
        if (axis == 0)
        {
            sizeDeltaValue.X = size - (parentSize.X * (anchorMaxValue.X - anchorMinValue.X));
        }
        else
        {
            sizeDeltaValue.Y = size - (parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        }
        Apply();
    }

    /// <summary>Anchors to all four sides of the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = new Vector2(-(left + right), -(bottom + top));
        anchoredPositionValue = new Vector2(
            (left * (1 - pivotValue.X)) - (right * pivotValue.X),
            (bottom * (1 - pivotValue.Y)) - (top * pivotValue.Y));
        Apply();
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMinValue = anchor;
        anchorMaxValue = anchor;
        pivotValue = pivotPoint;
        anchoredPositionValue = position;
        sizeDeltaValue = size;
        Apply();
    }

    /// <summary>The rectangle given the parent's rectangle.</summary>
    internal Rect ComputeRect(Rect parentRect)
    {
        var size = (parentRect.Size() * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;
        return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The parent's rectangle, the screen-filling one for a root canvas, empty for an orphan.</summary>
    internal Rect ParentRect()
    {
        var p = parentRectTransform;
        return p is null ? default : p.OwnRect();
    }

    internal Rect OwnRect()
    {
        var canvas = RootCanvas();
        return canvas is not null ? canvas.canvasRect : ComputeRect(ParentRect());
    }

    /// <summary>The canvas this element is the root of, when it is one.</summary>
    internal Canvas? RootCanvas()
    {
        if (transform.parent is not null && parentRectTransform is not null)
        {
            return null;
        }
        var c = gameObject.GetComponent<Canvas>();
        return c is not null && c.enabled ? c : null;
    }

    /// <summary>Brings the transform in line with the anchors for a known parent rectangle.</summary>
    internal void Sync(Rect parentRect)
    {
        var lp = transform.localPosition;
        var reference = AnchorReference(parentRect);
        if (lp.X != lastLocal.X || lp.Y != lastLocal.Y)
        {
            anchoredPositionValue = new Vector2(lp.X, lp.Y) - reference;
            lastLocal = new Vector2(lp.X, lp.Y);
            return;
        }
        var desired = reference + anchoredPositionValue;
        if (desired.X != lp.X || desired.Y != lp.Y)
        {
            transform.localPosition = new Vector3(desired, lp.Z);
            lastLocal = desired;
        }
    }

    /// <summary>Syncs every ancestor from the root down, then this one.</summary>
    internal void SyncUp()
    {
        var canvas = RootCanvas();
        if (canvas is not null)
        {
            canvas.ApplyScreen();
            return;
        }
        var p = parentRectTransform;
        p?.SyncUp();
        Sync(p is null ? default : p.OwnRect());
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var anchor = Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
        return parentRect.min + (parentRect.Size() * anchor);
    }

    // Takes over a position someone else wrote to the transform before the anchors change.
    private void Absorb()
    {
        if (!HasOwner() || RootCanvas() is not null)
        {
            return;
        }
        var lp = transform.localPosition;
        if (lp.X != lastLocal.X || lp.Y != lastLocal.Y)
        {
            anchoredPositionValue = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect());
            lastLocal = new Vector2(lp.X, lp.Y);
        }
    }

    private void Apply()
    {
        if (!HasOwner() || RootCanvas() is not null)
        {
            return;
        }
        var lp = transform.localPosition;
        var desired = AnchorReference(ParentRect()) + anchoredPositionValue;
        lastLocal = desired;
        if (desired.X != lp.X || desired.Y != lp.Y)
        {
            transform.localPosition = new Vector3(desired, lp.Z);
        }
    }

    private bool HasOwner() => OwnerOrNull is not null && !isDestroyed;
}
