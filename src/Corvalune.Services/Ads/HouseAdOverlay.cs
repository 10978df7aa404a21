using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Services.Ads;

/// <summary>
/// A full-screen house advertisement: a top canvas over the game with the picture, a
/// count-down on real (unscaled) time and a close button. It survives scene loads, and
/// while it is up the game's world is suspended.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    private LocalAdvertisingSdk? sdk;
    private LocalFullScreenAd? ad;
    private bool ended;
    private bool closed;

    /// <summary>The advertisement shown.</summary>
    public LocalFullScreenAd Ad => ad!;

    /// <summary>What it promotes.</summary>
    public HouseAdCreative Creative { get; private set; } = null!;

    /// <summary>Seconds left on the count-down.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the count-down has run out.</summary>
    public bool HasEnded => ended;

    public UiText Countdown { get; private set; } = null!;

    public UiButton CloseButton { get; private set; } = null!;

    /// <summary>The call to action under the words.</summary>
    public UiButton ActionButton { get; private set; } = null!;

    internal static HouseAdOverlay Build(LocalAdvertisingSdk sdk, LocalFullScreenAd ad, HouseAdCreative creative)
    {
        var world = sdk.GameWorld;
        var canvas = UiFactory.CreateCanvas(world, "HouseAd", sdk.Options.SortingOrder);
        world.scenes.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;

        // The backdrop takes every press, so nothing of the game under it reacts.
        var backdrop = UiFactory.CreateImage("Backdrop", root);
        backdrop.color = creative.Background;
        backdrop.rectTransform.Stretch();

        var tag = Label("AdTag", root, ad.IsTestAd ? "Test ad" : "Ad", 44, TextAnchor.MiddleLeft);
        tag.color = creative.Accent.WithAlpha(0.85f);
        tag.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -48), new Vector2(320, 110));

        var countdown = Label("Countdown", root, ad.CountdownText((int)MathF.Ceiling(ad.Seconds)), 48, TextAnchor.MiddleCenter);
        countdown.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(640, 110));

        var close = UiFactory.CreateButton("Close", root, "X");
        close.GetComponent<UiImage>()!.color = new Color(0, 0, 0, 0.55f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(140, 140));
        StyleLabel(close, 64);

        var picture = UiFactory.CreateImage("Picture", root, creative.Picture());
        picture.preserveAspect = true;
        picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(640, 640));
        var pictureButton = picture.gameObject.AddComponent<UiButton>();

        var title = Label("Title", root, creative.Title, 84, TextAnchor.MiddleCenter);
        title.bold = true;
        title.color = creative.Accent;
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(980, 150));

        var tagline = Label("Tagline", root, creative.Tagline, 46, TextAnchor.MiddleCenter);
        tagline.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(900, 200));

        var action = UiFactory.CreateButton("Action", root, creative.CallToAction);
        action.GetComponent<UiImage>()!.color = creative.Accent;
        action.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -580), new Vector2(560, 150));
        StyleLabel(action, 56);

        var overlay = canvas.gameObject.AddComponent<HouseAdOverlay>();
        overlay.sdk = sdk;
        overlay.ad = ad;
        overlay.Creative = creative;
        overlay.SecondsLeft = ad.Seconds;
        overlay.Countdown = countdown;
        overlay.CloseButton = close;
        overlay.ActionButton = action;
        close.onClick.AddListener(overlay.Close);
        // The game under the advertisement stands still and hears no key or press until it closes.
        world.Suspend(canvas.gameObject);
        pictureButton.onClick.AddListener(ad.Clicked);
        action.onClick.AddListener(ad.Clicked);
        return overlay;
    }

    /// <summary>Takes the advertisement off the screen; before the count-down ends a rewarded one earns nothing.</summary>
    public void Close()
    {
        if (Finish())
        {
            // At the end of the frame: this may run inside the canvas's own press handling.
            world.Destroy(gameObject);
        }
    }

    public override void Update()
    {
        if (closed || ad is null)
        {
            return;
        }
        // Without a mouse, Esc or the gamepad's B is the X: the game's own keys sleep under the ad.
        var input = world.input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.B))
        {
            Close();
            return;
        }
        if (ended)
        {
            return;
        }
        SecondsLeft = MathF.Max(0, SecondsLeft - world.time.unscaledDeltaTime);
        Countdown.text = ad.CountdownText((int)MathF.Ceiling(SecondsLeft));
        if (SecondsLeft <= 0)
        {
            ended = true;
            ad.CountdownEnded(this);
        }
    }

    // Removed some other way: the advertisement still reports that it closed.
    public override void OnDestroy() => Finish();

    private bool Finish()
    {
        if (closed)
        {
            return false;
        }
        closed = true;
        world.Resume(gameObject);
        sdk?.Dismissed(this);
        ad?.Dismissed();
        return true;
    }

    private static UiText Label(string name, Transform parent, string text, float size, TextAnchor alignment)
    {
        var label = UiFactory.CreateText(name, parent, text, size);
        label.alignment = alignment;
        label.color = Color.white;
        label.raycastTarget = false;
        return label;
    }

    private static void StyleLabel(UiButton button, float size)
    {
        if (button.transform.Find("Text")?.gameObject.GetComponent<UiText>() is { } text)
        {
            text.fontSize = size;
            text.bold = true;
            text.color = Color.white;
            text.raycastTarget = false;
        }
    }
}
