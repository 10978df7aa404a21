using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Greys a button out while its condition holds, so a button that would do nothing looks it.
/// The button stays pressable: a press still clicks and reaches the dispatcher, which does
/// nothing with it.
/// </summary>
public sealed class UiDisabledLook : Component
{
    /// <summary>What the button's graphics are multiplied by while it looks disabled.</summary>
    public static readonly Color Dim = new(0.6f, 0.6f, 0.66f, 0.85f);

    private readonly List<(UiGraphic graphic, Color own)> graphics = new();
    private (UiImage image, Engine.Rendering.Sprite? sprite, UiImageType type)? face;

    /// <summary>Tested every frame; null leaves <see cref="looksDisabled"/> to whoever sets it.</summary>
    public Func<bool>? condition;

    /// <summary>True when the keyboard's focus should pass over the button while it looks disabled.</summary>
    public bool skipsFocus;

    /// <summary>True while the button is greyed out.</summary>
    public bool looksDisabled { get; private set; }

    /// <summary>Greys <paramref name="button"/> out whenever <paramref name="when"/> holds.</summary>
    public static UiDisabledLook Follow(UiButton button, Func<bool> when, bool skipsFocus = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        var look = button.GetComponent<UiDisabledLook>() ?? button.gameObject.AddComponent<UiDisabledLook>();
        look.condition = when;
        look.skipsFocus = skipsFocus;
        return look;
    }

    public override void OnEnable() => Update();

    public override void Update()
    {
        if (condition is not null)
        {
            Set(condition());
        }
    }

    /// <summary>Greys the button out or brings back its own colours.</summary>
    public void Set(bool disabled)
    {
        if (disabled == looksDisabled)
        {
            return;
        }
        looksDisabled = disabled;
        // The keyboard's focus passes over an offer that would do nothing when pressed.
        if (skipsFocus && GetComponent<UiButton>() is { } button)
        {
            button.focusable = !disabled;
        }
        if (disabled)
        {
            // The face turns to plain glass: a coloured face still reads as pressable, however dim.
            if (GetComponent<UiImage>() is { } image)
            {
                face = (image, image.sprite, image.imageType);
                var r = image.rectTransform.sizeDelta;
                UiStyle.SetSprite(image, r.X > r.Y * 1.2f ? UiStyle.ButtonSprite(UiButtonKind.Glass) : UiStyle.RoundButtonSprite(UiButtonKind.Glass));
            }
            graphics.Clear();
            foreach (var g in gameObject.GetComponentsInChildren<UiGraphic>(includeInactive: true))
            {
                graphics.Add((g, g.color));
                g.color = new Color(g.color.r * Dim.r, g.color.g * Dim.g, g.color.b * Dim.b, g.color.a * Dim.a);
            }
            return;
        }
        foreach (var (g, own) in graphics)
        {
            if (!g.isDestroyed)
            {
                g.color = own;
            }
        }
        graphics.Clear();
        if (face is { } f && !f.image.isDestroyed)
        {
            f.image.sprite = f.sprite;
            f.image.imageType = f.type;
        }
        face = null;
    }
}
