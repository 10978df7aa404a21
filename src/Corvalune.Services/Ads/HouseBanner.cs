/*
 * Builds and updates the banner strip, a canvas of its own that outlives scene loads. Build lays
 * out the button, picture and text, attaches this component, wires taps to the banner view and
 * shows a first creative. Show can then be called again to swap the content without rebuilding the
 * layout, and Remove takes the whole canvas away.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Services.Ads;

/// <summary>The banner strip at the bottom of the window: a house advertisement on one line, tappable.</summary>
public sealed class HouseBanner : Component
{
    /// <summary>Height of the standard 320 x 50 banner across the 1080 reference width.</summary>
    public const float HEIGHT = 1080f * 50f / 320f;

    private LocalBannerView? banner;

    public HouseAdCreative Creative { get; private set; } = null!;

    public UiButton Button { get; private set; } = null!;

    public UiText Text { get; private set; } = null!;

    private UiImage Picture { get; set; } = null!;

    internal static HouseBanner Build(LocalAdvertisingSdk sdk, LocalBannerView banner)
    {
        // One below the full-screen advertisements, so those cover the strip.
        var canvas = UiFactory.CreateCanvas(sdk.GameWorld, "HouseBanner", sdk.Options.SortingOrder - 1);
        sdk.GameWorld.scenes.DontDestroyOnLoad(canvas.gameObject);
        var button = UiFactory.CreateButton("Strip", canvas.transform);
        // A banner is pressed by hand only: the keys and the gamepad pass it by.
        button.focusable = false;
        var rect = button.GetComponent<RectTransform>()!;
        bool top = banner.Position == Platform.AdPosition.Top;
        // Both anchors share one y and span x from 0 to 1, so the zero width in sizeDelta means
        // full width; the pivot on the same edge keeps the strip inside the window.
        rect.anchorMin = new Vector2(0, top ? 1 : 0);
        rect.anchorMax = new Vector2(1, top ? 1 : 0);
        rect.pivot = new Vector2(0.5f, top ? 1 : 0);
        rect.sizeDelta = new Vector2(0, HEIGHT);
        rect.anchoredPosition = Vector2.Zero;

        var picture = UiFactory.CreateImage("Picture", button.transform);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(HEIGHT - 24, HEIGHT - 24));

        var text = UiFactory.CreateText("Text", button.transform, "", 40);
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        // HEIGHT is 168.75, so the picture ends at 16 + 144.75 = 160.75 and the text begins clear
        // of it at 176.75.
        text.rectTransform.Stretch(HEIGHT + 8, 0, 24, 0);

        var strip = canvas.gameObject.AddComponent<HouseBanner>();
        strip.banner = banner;
        strip.Button = button;
        strip.Text = text;
        strip.Picture = picture;
        button.onClick.AddListener(banner.Tapped);
        // Comes after the fields are set, because Show uses Button, Picture, Text and the banner's
        // test mark.
        strip.Show(sdk.NextCreative());
        return strip;
    }

    /// <summary>Shows another house advertisement in the strip.</summary>
    public void Show(HouseAdCreative creative)
    {
        Creative = creative;
        Button.GetComponent<UiImage>()!.color = creative.Background;
        Picture.sprite = creative.Picture();
        Text.color = creative.Accent;
        Text.text = (banner?.IsTestAd == true ? "Test ad  " : "Ad  ") + creative.Title + " - " + creative.CallToAction;
    }

    internal void Remove()
    {
        // Does nothing when the strip or its object is already gone.
        if (isAlive && gameObject.isAlive)
        {
            world.Destroy(gameObject);
        }
    }
}
