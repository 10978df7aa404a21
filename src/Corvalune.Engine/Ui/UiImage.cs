using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// A sprite (or, without one, a plain colour rectangle) drawn over the element's rectangle.
/// A sprite's native size is its texel size at 100 pixels per unit (texels × 100 / pixelsPerUnit).
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Reference pixels per sprite unit: a sprite at 100 pixels per unit shows one texel per reference pixel.</summary>
    public const float referencePixelsPerUnit = 100f;

    private float fillAmountValue = 1f;

    /// <summary>The sprite; null draws the colour as a solid rectangle.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Simple, sliced or filled.</summary>
    public UiImageType imageType { get; set; } = UiImageType.Simple;

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rectangle, placed by the pivot.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>How a filled image grows.</summary>
    public UiFillMethod fillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>Share shown of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = MathUtil.Clamp01(value);
    }

    /// <summary>Where the fill starts; see <see cref="UiFillMethod"/> for the meaning per method.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Nine-slice border in sprite texels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; set; }

    /// <summary>The sprite's size in reference pixels, zero without a sprite.</summary>
    public Vector2 nativeSize
    {
        get
        {
            var s = sprite;
            if (s is null)
            {
                return Vector2.Zero;
            }
            float k = referencePixelsPerUnit / s.pixelsPerUnit;
            return new Vector2(s.rect.width * k, s.rect.height * k);
        }
    }

    /// <inheritdoc/>
    public override Vector2 preferredSize => nativeSize;

    /// <summary>
    /// Sizes the element to the sprite's native size. Stretched anchors are collapsed
    /// onto the lower-left anchor first, so the size is exact.
    /// </summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = nativeSize;
    }
}
