using System.Numerics;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Places the active children one after another, left to right or top to bottom, with
/// <see cref="spacing"/> between them; across the axis each child is aligned by
/// <see cref="UiLayoutGroup.childAlignment"/>. Children keep their own size unless
/// <see cref="controlChildSize"/> asks for their preferred size.
/// </summary>
public sealed class UiStackLayout : UiLayoutGroup
{
    /// <summary>Direction of the stack.</summary>
    public UiLayoutAxis axis { get; set; } = UiLayoutAxis.Vertical;

    /// <summary>Gap between neighbours.</summary>
    public float spacing { get; set; }

    /// <summary>True: each child is sized to its preferred size (text, image or layout) on both axes.</summary>
    public bool controlChildSize { get; set; }

    /// <inheritdoc/>
    public override float GetPreferredSize(int axis)
    {
        int main = this.axis == UiLayoutAxis.Horizontal ? 0 : 1;
        float total = 0f;
        int n = 0;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child is null)
            {
                continue;
            }
            var s = ChildSize(child);
            float along = axis == 0 ? s.X : s.Y;
            total = axis == main ? total + along : MathF.Max(total, along);
            n++;
        }
        if (axis == main && n > 1)
        {
            total += spacing * (n - 1);
        }
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    /// <inheritdoc/>
    internal override void SizeChildren()
    {
        if (!controlChildSize)
        {
            return;
        }
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child is not null)
            {
                child.anchorMax = child.anchorMin;
                child.sizeDelta = new Vector2(UiLayoutUtility.GetPreferredSize(child, 0), UiLayoutUtility.GetPreferredSize(child, 1));
            }
        }
    }

    /// <inheritdoc/>
    internal override void Arrange()
    {
        var own = rectTransform.rect;
        bool horizontal = axis == UiLayoutAxis.Horizontal;
        int main = horizontal ? 0 : 1;
        float length = GetPreferredSize(main) - (horizontal ? padding.horizontal : padding.vertical);
        float cursor = StartOffset(main, length, own);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child is null)
            {
                continue;
            }
            var s = ChildSize(child);
            if (horizontal)
            {
                Place(child, new Vector2(cursor, StartOffset(1, s.Y, own)), s);
                cursor += s.X + spacing;
            }
            else
            {
                Place(child, new Vector2(StartOffset(0, s.X, own), cursor), s);
                cursor += s.Y + spacing;
            }
        }
    }

    // A child with its own fitter counts at its fitted size even before that fitter has run.
    private static Vector2 ChildSize(RectTransform child)
    {
        var r = child.rect;
        var size = new Vector2(r.width, r.height);
        var fitter = child.gameObject.GetComponent<UiContentSizeFitter>();
        if (UiLayoutUtility.IsLive(fitter))
        {
            if (fitter!.horizontalFit == UiFitMode.PreferredSize)
            {
                size.X = UiLayoutUtility.GetPreferredSize(child, 0);
            }
            if (fitter.verticalFit == UiFitMode.PreferredSize)
            {
                size.Y = UiLayoutUtility.GetPreferredSize(child, 1);
            }
        }
        return size;
    }
}
