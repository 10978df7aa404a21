using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Draws the keyboard and gamepad focus: the image on this element is laid round the
/// focused button of the world's <see cref="UiEventSystem"/> every frame, with
/// <see cref="padding"/> to spare, breathing gently and flashing when the button is pressed
/// by a submit. Hidden while the event system shows no focus. The element's parent must be
/// a canvas or an element that fills it; the image never catches the pointer.
/// </summary>
public sealed class UiFocusRing : Component
{
    private UiImage? image;
    private Sprite? rectSprite;
    private bool captured;
    private UiImageType rectType;
    private Vector4 rectBorder;
    private float clock;
    private float flash;
    private int seenSubmits;

    /// <summary>Reference pixels between the button's edge and the ring.</summary>
    public float padding { get; set; } = 12f;

    /// <summary>Drawn instead round a round button, as a simple image; null keeps the one sprite.</summary>
    public Sprite? roundSprite { get; set; }

    /// <summary>Says which buttons are round; without it a button is round when its width and height are within a tenth of each other.</summary>
    public Func<UiButton, bool>? isRound { get; set; }

    /// <summary>Colour of the ring at rest; the alpha breathes between <see cref="minAlpha"/> and this colour's alpha.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Lowest alpha of the breathing, as a share of <see cref="color"/>'s.</summary>
    public float minAlpha { get; set; } = 0.7f;

    /// <summary>Breaths per second.</summary>
    public float pulseRate { get; set; } = 0.9f;

    /// <inheritdoc/>
    public override void Awake()
    {
        image = GetComponent<UiImage>();
        if (image is not null)
        {
            image.raycastTarget = false;
        }
    }

    /// <inheritdoc/>
    public override void LateUpdate()
    {
        image ??= GetComponent<UiImage>();
        var rt = GetComponent<RectTransform>();
        if (image is null || rt is null)
        {
            return;
        }
        var system = UiEventSystem.For(world);
        if (!system.TryGetFocusRect(out var screen))
        {
            image.enabled = false;
            seenSubmits = system.submitCount;
            flash = 0f;
            return;
        }
        float dt = world.time.unscaledDeltaTime;
        clock += dt;
        if (system.submitCount != seenSubmits)
        {
            seenSubmits = system.submitCount;
            flash = 1f;
        }
        flash = MathF.Max(0f, flash - (dt * 4f));
        PickSprite(image, screen, system.focused);
        Place(rt, screen);
        float breath = 0.5f + (0.5f * MathF.Sin(clock * MathF.Tau * pulseRate));
        float alpha = color.a * MathUtil.Lerp(minAlpha, 1f, MathF.Max(breath, flash));
        image.color = color with { a = alpha };
        image.enabled = true;
    }

    private void PickSprite(UiImage target, Rect screen, UiButton? button)
    {
        if (!captured)
        {
            captured = true;
            rectSprite = target.sprite;
            rectType = target.imageType;
            rectBorder = target.border;
        }
        bool round = roundSprite is not null && screen.height > 0
            && (isRound is { } test && button is not null
                ? test(button)
                : MathF.Abs(screen.width - screen.height) <= 0.1f * MathF.Max(screen.width, screen.height));
        var sprite = round ? roundSprite : rectSprite;
        if (!ReferenceEquals(target.sprite, sprite))
        {
            target.sprite = sprite;
            target.imageType = round ? UiImageType.Simple : rectType;
            target.border = round ? Vector4.Zero : rectBorder;
        }
    }

    // The ring's own box in its parent's units, centred on the button and grown by the padding and the flash.
    private void Place(RectTransform rt, Rect screen)
    {
        var parent = rt.parentRectTransform;
        if (parent is null)
        {
            return;
        }
        var a = parent.ScreenToLocal(screen.min);
        var b = parent.ScreenToLocal(screen.max);
        var size = Vector2.Abs(b - a) + new Vector2(2f * padding * (1f + (0.4f * flash)));
        var centre = ((a + b) / 2f) - parent.rect.center;
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
    }
}
