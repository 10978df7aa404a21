using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Base of what an overlay element draws: a colour and whether the pointer can hit it.
/// One graphic per element; the first enabled one is drawn. Hidden (inactive) or disabled
/// graphics are neither drawn nor hit.
/// </summary>
public abstract class UiGraphic : Component
{
    private RectTransform? rectTransformCache;

    /// <summary>Colour the graphic is tinted with (alpha included).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>True: the pointer hits this graphic and what lies under it is not hit.</summary>
    public bool raycastTarget { get; set; } = true;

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

    /// <summary>Size the graphic would like to have, in reference pixels (zero when it has no opinion).</summary>
    public abstract System.Numerics.Vector2 preferredSize { get; }

    /// <summary>Multiplier a button applies while pressed or not interactable.</summary>
    internal Color tint { get; set; } = Color.white;

    /// <inheritdoc/>
    public override void Awake() => _ = rectTransform;
}
