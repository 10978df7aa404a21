using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Sizes its element to the preferred size of its content: the layout group on the same
/// element, else its text, else its image (see <see cref="UiLayoutUtility.GetPreferredSize"/>).
/// It fits every frame during layout; <see cref="SetLayoutHorizontal"/> and
/// <see cref="SetLayoutVertical"/> fit at once, for code that reads the size right after a change.
/// </summary>
public sealed class UiContentSizeFitter : Component
{
    /// <summary>Fit of the width.</summary>
    public UiFitMode horizontalFit { get; set; } = UiFitMode.Unconstrained;

    /// <summary>Fit of the height.</summary>
    public UiFitMode verticalFit { get; set; } = UiFitMode.Unconstrained;

    /// <summary>Fits the width now (when it is fitted).</summary>
    public void SetLayoutHorizontal() => FitAxis(0);

    /// <summary>Fits the height now (when it is fitted); a wrapped text wraps at the current width.</summary>
    public void SetLayoutVertical() => FitAxis(1);

    /// <summary>Fits the width, then the height.</summary>
    public void Fit()
    {
        FitAxis(0);
        FitAxis(1);
    }

    private void FitAxis(int axis)
    {
        if ((axis == 0 ? horizontalFit : verticalFit) != UiFitMode.PreferredSize)
        {
            return;
        }
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }
        float size = UiLayoutUtility.GetPreferredSize(rt, axis);
        var r = rt.rect;
        if ((axis == 0 ? r.width : r.height) != size)
        {
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
