using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// The overlay's look in one place: a deep-space palette (dark translucent panels, neon
/// accents), type sizes for the 1080 × 1920 reference layout that stay readable at half
/// that size, spacing, and builders of styled panels, buttons, labels, icons and bars.
/// The builders load their sprites from the world's assets; a sprite with a border is drawn sliced.
/// </summary>
public static class UiStyle
{
    // Palette.
    public static readonly Color Space = new(0.02f, 0.025f, 0.08f);
    public static readonly Color PanelFill = new(0.055f, 0.07f, 0.19f, 0.92f);
    public static readonly Color Scrim = new(0.01f, 0.01f, 0.05f, 0.7f);
    public static readonly Color Cyan = new(0.3f, 0.88f, 1f);
    public static readonly Color Pink = new(1f, 0.27f, 0.55f);
    public static readonly Color Violet = new(0.5f, 0.4f, 1f);
    public static readonly Color Green = new(0.14f, 0.8f, 0.5f);
    public static readonly Color Red = new(0.94f, 0.24f, 0.3f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Text = new(0.97f, 0.96f, 1f);
    public static readonly Color TextMuted = new(0.68f, 0.7f, 0.92f);
    public static readonly Color TextShadow = new(0.03f, 0.02f, 0.12f, 0.85f);

    // Type sizes, reference pixels (half of each on a 540 × 960 window).
    public const float DisplaySize = 160f;
    public const float TitleSize = 120f;
    public const float HeadingSize = 76f;
    public const float ButtonLabelSize = 62f;
    public const float BodySize = 48f;
    public const float CaptionSize = 34f;

    // Spacing and element sizes, reference pixels.
    public const float Margin = 48f;
    public const float Gap = 24f;
    public const float ButtonHeight = 168f;
    public const float ButtonWidth = 560f;
    public const float IconButtonSize = 148f;
    public const float IconSize = 96f;
    public const float BarHeight = 44f;

    // Room the button sprites keep under the face for the lip and shadow.
    private const float ButtonLip = 7f;

    /// <summary>The sliced sprite of a rectangular button kind.</summary>
    public static string ButtonSprite(UiButtonKind kind) => kind switch
    {
        UiButtonKind.Primary => AssetPaths.Ui.ButtonPrimary,
        UiButtonKind.Secondary => AssetPaths.Ui.ButtonSecondary,
        UiButtonKind.Success => AssetPaths.Ui.ButtonSuccess,
        UiButtonKind.Danger => AssetPaths.Ui.ButtonDanger,
        _ => AssetPaths.Ui.ButtonGlass,
    };

    /// <summary>The sprite of a round button kind.</summary>
    public static string RoundButtonSprite(UiButtonKind kind) => kind switch
    {
        UiButtonKind.Primary => AssetPaths.Ui.RoundPrimary,
        UiButtonKind.Secondary => AssetPaths.Ui.RoundSecondary,
        UiButtonKind.Success => AssetPaths.Ui.RoundSuccess,
        UiButtonKind.Danger => AssetPaths.Ui.RoundDanger,
        _ => AssetPaths.Ui.RoundGlass,
    };

    /// <summary>Puts the sprite at <paramref name="path"/> on an image, sliced with its border when it is a sliced sprite.</summary>
    public static void SetSprite(UiImage image, string path)
    {
        ArgumentNullException.ThrowIfNull(image);
        var sprite = image.gameObject.world.assets.Load<Sprite>(path);
        image.sprite = sprite;
        if (sprite is not null && sprite.border != Vector4.Zero)
        {
            image.imageType = UiImageType.Sliced;
            image.border = sprite.border;
        }
        else
        {
            image.imageType = UiImageType.Simple;
            image.border = Vector4.Zero;
        }
    }

    /// <summary>A dark translucent panel (or another sliced sprite) of a size, centred in its parent.</summary>
    public static UiImage CreatePanel(string name, Transform parent, Vector2 size, string spritePath = AssetPaths.Ui.Panel)
    {
        var image = UiFactory.CreateImage(name, parent);
        SetSprite(image, spritePath);
        image.rectTransform.sizeDelta = size;
        return image;
    }

    /// <summary>A full-screen dim layer that also keeps presses from reaching what lies under a modal panel.</summary>
    public static UiImage CreateScrim(string name, Transform parent)
    {
        var image = UiFactory.CreateImage(name, parent);
        image.color = Scrim;
        image.rectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// A raised button with a centred label child "Text" (and, when <paramref name="iconPath"/>
    /// is given, an "Icon" child before it). It darkens and sinks a little while held.
    /// </summary>
    public static UiButton CreateButton(string name, Transform parent, string label, UiButtonKind kind = UiButtonKind.Primary, Vector2? size = null, string? iconPath = null)
    {
        var button = UiFactory.CreateButton(name, parent, label);
        var image = button.GetComponent<UiImage>()!;
        SetSprite(image, ButtonSprite(kind));
        var box = size ?? new Vector2(ButtonWidth, ButtonHeight);
        image.rectTransform.sizeDelta = box;
        float labelLeft = 36f;
        if (iconPath is not null)
        {
            float iconSize = MathF.Min(IconSize, box.Y * 0.56f);
            var icon = CreateIcon("Icon", button.transform, iconPath, iconSize);
            icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, ButtonLip / 2f), new Vector2(iconSize, iconSize));
            icon.transform.SetAsFirstSibling();
            labelLeft = 44f + iconSize + 16f;
        }
        var text = button.transform.Find("Text")!.gameObject.GetComponent<UiText>()!;
        text.rectTransform.Stretch(labelLeft, ButtonLip + 6f, 36f, 6f);
        StyleLabel(text, ButtonLabelSize, Text, bold: true);
        text.wrap = false;
        text.bestFit = true;
        text.minFontSize = CaptionSize;
        text.maxFontSize = MathF.Min(ButtonLabelSize, box.Y * 0.42f);
        button.gameObject.AddComponent<UiPressFeedback>();
        return button;
    }

    /// <summary>A round raised button holding an icon child "Icon".</summary>
    public static UiButton CreateIconButton(string name, Transform parent, string iconPath, UiButtonKind kind = UiButtonKind.Glass, float size = IconButtonSize)
    {
        var button = UiFactory.CreateButton(name, parent);
        var image = button.GetComponent<UiImage>()!;
        SetSprite(image, RoundButtonSprite(kind));
        image.rectTransform.sizeDelta = new Vector2(size, size);
        float iconSize = size * 0.52f;
        var icon = CreateIcon("Icon", button.transform, iconPath, iconSize);
        icon.rectTransform.anchoredPosition = new Vector2(0f, size * 0.03f);
        button.gameObject.AddComponent<UiPressFeedback>();
        return button;
    }

    /// <summary>A label in the overlay's type: light on dark, with a soft dark outline so it reads over the game.</summary>
    public static UiText CreateLabel(string name, Transform parent, string text, float fontSize = BodySize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.CreateText(name, parent, text, fontSize);
        StyleLabel(label, fontSize, color ?? Text, bold);
        label.alignment = alignment;
        label.rectTransform.sizeDelta = new Vector2(ButtonWidth, fontSize * 1.3f);
        return label;
    }

    /// <summary>Gives a text the overlay's type: size, colour, weight and an outline in proportion to the size.</summary>
    public static void StyleLabel(UiText label, float fontSize, Color color, bool bold)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.outlineColor = TextShadow;
        label.outlineWidth = MathF.Max(1.5f, fontSize / 22f);
    }

    /// <summary>An icon of a size that lets the pointer through.</summary>
    public static UiImage CreateIcon(string name, Transform parent, string iconPath, float size = IconSize)
    {
        var image = UiFactory.CreateImage(name, parent);
        SetSprite(image, iconPath);
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.rectTransform.sizeDelta = new Vector2(size, size);
        return image;
    }

    /// <summary>A progress bar the player cannot drag: a dark groove with a glossy fill in <paramref name="fill"/> (cyan by default).</summary>
    public static UiSlider CreateProgressBar(string name, Transform parent, Vector2 size, Color? fill = null)
    {
        var slider = UiFactory.CreateSlider(name, parent);
        slider.interactable = false;
        var back = slider.GetComponent<UiImage>()!;
        SetSprite(back, AssetPaths.Ui.ProgressBarBack);
        back.raycastTarget = false;
        back.rectTransform.sizeDelta = size;
        float inset = MathF.Max(3f, size.Y * 0.1f);
        slider.transform.Find("Fill Area")!.gameObject.GetComponent<RectTransform>()!.Stretch(inset, inset, inset, inset);
        var fillImage = slider.fillRect!.gameObject.GetComponent<UiImage>()!;
        SetSprite(fillImage, AssetPaths.Ui.ProgressBarFill);
        fillImage.color = fill ?? Cyan;
        return slider;
    }

    /// <summary>
    /// A draining count-down bar: a groove holding the masking element "Mask" (carrying the
    /// returned <see cref="CountDownMask"/>), whose first child "Bar" is the fill.
    /// </summary>
    public static CountDownMask CreateCountDownBar(string name, Transform parent, Vector2 size, float seconds, Color? fill = null, bool start = true)
    {
        var back = CreatePanel(name, parent, size, AssetPaths.Ui.ProgressBarBack);
        back.raycastTarget = false;
        var mask = UiFactory.CreateRect("Mask", back.transform);
        float inset = MathF.Max(3f, size.Y * 0.1f);
        mask.Stretch(inset, inset, inset, inset);
        mask.gameObject.AddComponent<UiMask>();
        var bar = UiFactory.CreateImage("Bar", mask.transform);
        SetSprite(bar, AssetPaths.Ui.ProgressBarFill);
        bar.color = fill ?? Gold;
        bar.raycastTarget = false;
        bar.rectTransform.Stretch();
        var countDown = mask.gameObject.AddComponent<CountDownMask>();
        countDown.waitTime = seconds;
        countDown.didStart = start;
        return countDown;
    }
}
