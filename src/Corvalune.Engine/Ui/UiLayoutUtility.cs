using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>Preferred sizes of elements, as layouts and fitters see them.</summary>
public static class UiLayoutUtility
{
    /// <summary>
    /// Preferred size along an axis (0 width, 1 height): a layout group's, else a text's
    /// (the height wrapped to the current width), else an image's native size, else the
    /// current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform element, int axis)
    {
        UiLayoutGroup? group = null;
        UiGraphic? graphic = null;
        var comps = element.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed || !c.enabled)
            {
                continue;
            }
            if (c is UiLayoutGroup g && group is null)
            {
                group = g;
            }
            else if (c is UiGraphic gr && graphic is null)
            {
                graphic = gr;
            }
        }
        if (group is not null)
        {
            return group.GetPreferredSize(axis);
        }
        switch (graphic)
        {
            case UiText text:
                return axis == 0 ? text.preferredWidth : text.preferredHeight;
            case UiImage image when image.sprite is not null:
                return axis == 0 ? image.nativeSize.X : image.nativeSize.Y;
        }
        var r = element.rect;
        return axis == 0 ? r.width : r.height;
    }

    /// <summary>True when the component is enabled and not destroyed (its object may be inactive).</summary>
    internal static bool IsLive(Component? c) => c is not null && !c.isDestroyed && c.enabled;
}
