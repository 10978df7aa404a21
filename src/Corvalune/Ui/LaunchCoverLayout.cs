/*
 * Assembles the cover's element tree in one static call and returns the LaunchScreen component
 * that carries its timing. The root image holds the black fill, and all the artwork and text hang
 * under a single stretched Content layer. An AlphaFollower on that layer copies the root image's
 * alpha to the layer's canvas group in each LateUpdate, so changing the root's colour is enough to
 * fade everything.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Builds the launch cover: a black full-screen element carrying <see cref="LaunchScreen"/>,
/// with the starry sky, the title "CORVALUNE", a subtitle and the version line on a layer
/// that fades together with the cover's own colour.
/// </summary>
public static class LaunchCoverLayout
{
    public const string Title = "CORVALUNE";
    public const string Subtitle = "RIDE THE ROAD  ·  MATCH YOUR COLOUR";

    /// <summary>Seconds the cover stays before it fades.</summary>
    public const float WaitTime = 0.8f;

    /// <summary>Seconds the fade takes.</summary>
    public const float FadeDuration = 0.6f;

    /// <summary>Builds the cover under <paramref name="parent"/> (a canvas); it covers and blocks the whole screen.</summary>
    public static LaunchScreen Build(Transform parent, bool showVersion = true)
    {
        var cover = UiFactory.CreateImage("LaunchScreen", parent);
        cover.color = Color.black;
        cover.rectTransform.Stretch();

        var content = UiFactory.CreateRect("Content", cover.transform);
        content.Stretch();
        // AlphaFollower looks for this group on its own object and does nothing without it, so
        // both belong on Content. Raycast blocking is left to the cover image.
        content.gameObject.AddComponent<UiCanvasGroup>().blocksRaycasts = false;
        content.gameObject.AddComponent<AlphaFollower>().source = cover;

        var sky = UiFactory.CreateImage("Backdrop", content.transform);
        sky.sprite = cover.gameObject.world.assets.Load<Sprite>(AssetPaths.Ui.LaunchBackdrop);
        sky.raycastTarget = false;
        sky.rectTransform.Stretch();

        // The explicit size below replaces the 900 given here; with preserveAspect off the picture
        // stretches to 1100 by 560, a wide halo behind the title.
        var glow = UiStyle.CreateIcon("Glow", content.transform, AssetPaths.Ui.Glow, 900f);
        glow.preserveAspect = false;
        glow.color = UiStyle.Violet.WithAlpha(0.45f);
        glow.rectTransform.anchoredPosition = new Vector2(0f, 220f);
        glow.rectTransform.sizeDelta = new Vector2(1100f, 560f);

        var title = UiStyle.CreateLabel("Title", content.transform, Title, UiStyle.DisplaySize, bold: true);
        title.outlineColor = new Color(0.55f, 0.12f, 0.62f, 0.9f);
        title.outlineWidth = 6f;
        title.wrap = false;
        title.bestFit = true;
        title.minFontSize = UiStyle.HeadingSize;
        title.maxFontSize = UiStyle.DisplaySize;
        title.rectTransform.anchoredPosition = new Vector2(0f, 240f);
        title.rectTransform.sizeDelta = new Vector2(1000f, 200f);

        // With centred pivots the title box spans 140 to 340 and the subtitle box 40 to 100, so
        // the rule at 128 falls in the gap between them.
        var line = UiFactory.CreateImage("Rule", content.transform);
        line.color = UiStyle.Cyan.WithAlpha(0.8f);
        line.raycastTarget = false;
        line.rectTransform.anchoredPosition = new Vector2(0f, 128f);
        line.rectTransform.sizeDelta = new Vector2(420f, 5f);

        var subtitle = UiStyle.CreateLabel("Subtitle", content.transform, Subtitle, UiStyle.CaptionSize, UiStyle.Cyan, bold: true);
        subtitle.rectTransform.anchoredPosition = new Vector2(0f, 70f);
        subtitle.rectTransform.sizeDelta = new Vector2(1000f, 60f);

        // The label is made, empty, even when showVersion is false; only the flag handed to
        // LaunchScreen differs.
        var version = UiStyle.CreateLabel("VersionText", content.transform, "", UiStyle.CaptionSize, UiStyle.TextMuted);
        version.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(800f, 50f));

        // The wait and the fade add up to 0.8 + 0.6 = 1.4 seconds.
        var screen = cover.gameObject.AddComponent<LaunchScreen>();
        screen.fadeOutStartEnable = true;
        screen.fadeOutWaitTime = WaitTime;
        screen.fadeOutDuration = FadeDuration;
        screen.versionEnable = showVersion;
        screen.versionText = version;
        return screen;
    }
}
