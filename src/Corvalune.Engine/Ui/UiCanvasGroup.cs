using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Fades and locks a whole panel: its alpha multiplies every graphic inside, and it can make
/// the buttons inside non-interactable or let the pointer pass through them.
/// </summary>
public sealed class UiCanvasGroup : Component
{
    private float alphaValue = 1f;

    /// <summary>Opacity of everything inside, 0 to 1 (nested groups multiply).</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = MathUtil.Clamp01(value);
    }

    /// <summary>False: buttons and sliders inside ignore the pointer (they are still hit and block what lies under them).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False: graphics inside are not hit; the pointer reaches what lies under them.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True when no enabled group on the element or above it forbids interaction.</summary>
    public static bool AllowsInteraction(Transform element)
    {
        for (var t = element; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiCanvasGroup g && g.enabled && !g.isDestroyed && !g.interactable)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
