using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Base of the layouts that place an element's active children. Placed children are
/// anchored to the parent's upper-left corner; inactive children and children without a
/// rectangle are left alone. Layout runs every frame after the updates (and on
/// <see cref="UiLayout.RebuildImmediate"/>), so code may change any setting at any time.
/// </summary>
public abstract class UiLayoutGroup : Component
{
    private RectTransform? rectTransformCache;

    /// <summary>Space kept free inside the rectangle.</summary>
    public UiPadding padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller (or larger) than the rectangle.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The element's rectangle (added when missing).</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.isDestroyed)
            {
                rectTransformCache = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            }
            return rectTransformCache;
        }
    }

    /// <summary>Number of children the layout places.</summary>
    public int layoutChildCount
    {
        get
        {
            int n = 0;
            var children = transform.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                if (LayoutChild(children[i]) is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Preferred size along an axis (0 width, 1 height) in reference pixels.</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Sizes children the layout controls, before they lay out their own content.</summary>
    internal virtual void SizeChildren()
    {
    }

    /// <summary>Positions the children inside the rectangle.</summary>
    internal abstract void Arrange();

    /// <summary>The child's rectangle when the layout places it, else null.</summary>
    internal static RectTransform? LayoutChild(Transform child)
        => child.gameObject.activeSelf ? child.gameObject.rectTransformComponent : null;

    /// <summary>Offset along an axis of a block that needs <paramref name="required"/> (padding excluded).</summary>
    internal float StartOffset(int axis, float required, Rect own)
    {
        float available = axis == 0 ? own.width : own.height;
        float needed = required + (axis == 0 ? padding.horizontal : padding.vertical);
        float alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        return (axis == 0 ? padding.left : padding.top) + ((available - needed) * alignment);
    }

    /// <summary>Anchors a child to the upper-left corner and places its top-left corner at an offset (x right, y down).</summary>
    internal static void Place(RectTransform child, Vector2 topLeftOffset, Vector2 size)
    {
        var pivot = child.pivot;
        child.Place(
            new Vector2(0f, 1f),
            pivot,
            new Vector2(topLeftOffset.X + (size.X * pivot.X), -topLeftOffset.Y - (size.Y * (1f - pivot.Y))),
            size);
    }
}
