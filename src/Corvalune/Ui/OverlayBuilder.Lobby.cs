/*
 * Builds the title screen and stores its controls in UIManager fields for other code to fill and
 * drive. BuildLobby creates the layer and runs from the logo down to the version line, leaving the
 * larger groups to their own builders; the save notice needs the subtitle, so that is made first.
 * The upper half is measured from the screen's top and the play and shop buttons from its bottom,
 * so a change in screen height is taken up between them. Several elements share a place on
 * purpose, and the ones not wanted at first are switched off or folded away here.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

public static partial class OverlayBuilder
{
    /// <summary>
    /// Centre of the planet, measured from the top. The halo, name, arrows, guide and unlock panel
    /// are all placed from it, so changing it moves the whole selector together.
    /// </summary>
    private const float PlanetY = 1090f;

    // The title screen: logo, best score, planet selector, play, shops, settings and version.
    private static void BuildLobby(UIManager ui, Transform root)
    {
        var lobby = Layer("GameTitleUI", root);
        ui.gameTitleUI = lobby.gameObject;

        var glow = UiStyle.CreateIcon("LogoGlow", lobby, AssetPaths.Ui.Glow, 900f);
        // The icon is created square, then stretched to 1100 by 460 behind the logo; keeping the
        // aspect would stop it from filling that wide shape.
        glow.preserveAspect = false;
        glow.color = UiStyle.Violet.WithAlpha(0.4f);
        Top(glow.rectTransform, 0f, 400f, new Vector2(1100f, 460f));
        // The title and subtitle strings come from LaunchCoverLayout, so a change of wording there
        // also changes the lobby.
        var title = UiStyle.CreateLabel("Title", lobby, LaunchCoverLayout.Title, UiStyle.DisplaySize, bold: true);
        title.outlineColor = new Color(0.55f, 0.12f, 0.62f, 0.9f);
        title.outlineWidth = 6f;
        title.wrap = false;
        // With wrapping off, a title too wide for 980 has to shrink, down to HeadingSize at the
        // least.
        title.bestFit = true;
        title.minFontSize = UiStyle.HeadingSize;
        title.maxFontSize = UiStyle.DisplaySize;
        Top(title.rectTransform, 0f, 375f, new Vector2(980f, 190f));
        var subtitle = UiStyle.CreateLabel("Subtitle", lobby, LaunchCoverLayout.Subtitle, UiStyle.CaptionSize, UiStyle.Cyan, bold: true);
        Top(subtitle.rectTransform, 0f, 490f, new Vector2(980f, 56f));
        // Passes the subtitle's object along because the notice covers the same place: the notice
        // spans 454 to 546 from the top, the subtitle 462 to 518.
        BuildSaveProblemNotice(lobby, subtitle.gameObject);

        BuildBestScore(ui, lobby);
        BuildPlanetSelector(ui, lobby);

        var start = UiStyle.CreateButton("StartButton", lobby, "PLAY", UiButtonKind.Primary, new Vector2(640f, 190f), AssetPaths.Ui.IconPlay);
        Bottom(RectOf(start), 0f, 430f, new Vector2(640f, 190f));
        start.gameObject.AddComponent<UIPressButton>();
        ui.startButton = start;

        var shop = UiStyle.CreateButton("ShopButton", lobby, "SHOP", UiButtonKind.Secondary, new Vector2(400f, 150f), AssetPaths.Ui.IconShop);
        // The two 400 wide buttons are centred 220 to either side of the middle, which leaves a
        // gap of 40 between them.
        Bottom(RectOf(shop), -220f, 235f, new Vector2(400f, 150f));
        ui.shopButton = shop;
        var skin = UiStyle.CreateButton("SkinButton", lobby, "SKINS", UiButtonKind.Secondary, new Vector2(400f, 150f), AssetPaths.Ui.IconSkin);
        Bottom(RectOf(skin), 220f, 235f, new Vector2(400f, 150f));
        ui.skinButton = skin;

        var keys = UiStyle.CreateLabel("KeyHintText", lobby, UIManager.KeyHint, 28f, UiStyle.TextMuted, bold: true);
        keys.wrap = false;
        keys.bestFit = true;
        keys.minFontSize = 20f;
        keys.maxFontSize = 28f;
        Bottom(keys.rectTransform, 0f, 112f, new Vector2(1000f, 40f));
        ui.keyHintText = keys;

        var version = UiStyle.CreateLabel("VersionText", lobby, "", UiStyle.CaptionSize, UiStyle.TextMuted);
        // Left empty here; the text is written later through ui.versionText.
        Bottom(version.rectTransform, 0f, 58f, new Vector2(800f, 50f));
        ui.versionText = version;

        BuildSettings(ui, lobby);
        BuildLobbyDebugPanel(ui, lobby);
    }

    // Takes the subtitle's place while progress is not being saved.
    private static void BuildSaveProblemNotice(Transform lobby, SceneObject subtitle)
    {
        var notice = UiStyle.CreatePanel("SaveProblemNotice", lobby, new Vector2(1000f, 92f), AssetPaths.Ui.PanelInner);
        // Ends at 546, only 4 above the best score box, which starts at 550. A higher notice would
        // cover that box.
        Top(notice.rectTransform, 0f, 500f, new Vector2(1000f, 92f));
        notice.color = new Color(0.45f, 0.08f, 0.16f, 0.92f);
        var text = UiStyle.CreateLabel("Text", notice.transform, "", UiStyle.CaptionSize, UiStyle.Gold, bold: true);
        text.rectTransform.Stretch(28f, 10f, 28f, 10f);
        text.wrap = false;
        text.bestFit = true;
        text.minFontSize = 22f;
        text.maxFontSize = UiStyle.CaptionSize;
        // The watcher sits on the lobby and not on the notice, because the notice is switched off
        // below and a component on it would be switched off too, with nothing left to bring it
        // back.
        var watcher = lobby.gameObject.AddComponent<SaveProblemNotice>();
        watcher.panel = notice.gameObject;
        watcher.text = text;
        watcher.subtitle = subtitle;
        notice.gameObject.SetActive(false);
    }

    /// <summary>
    /// Lays out trophy, caption and number from left to right in one box. The trophy is placed by
    /// its centre and covers 36 to 112, the caption starts at 130, and the number takes what is
    /// left.
    /// </summary>
    private static void BuildBestScore(UIManager ui, Transform lobby)
    {
        var box = UiStyle.CreatePanel("GameTitleBestScorePanel", lobby, new Vector2(500f, 120f), AssetPaths.Ui.PanelInner);
        box.raycastTarget = false;
        Top(box.rectTransform, 0f, 610f, new Vector2(500f, 120f));
        var trophy = UiStyle.CreateIcon("Trophy", box.transform, AssetPaths.Ui.IconTrophy, 76f);
        trophy.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(74f, 0f), new Vector2(76f, 76f));
        var label = UiStyle.CreateLabel("Label", box.transform, "BEST", UiStyle.CaptionSize, UiStyle.TextMuted, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(110f, 50f));
        var text = UiStyle.CreateLabel("GameTitleBestScoreText", box.transform, "0", UiStyle.HeadingSize, UiStyle.Gold, TextAnchor.MiddleLeft, bold: true);
        // Insets of 236 and 24 leave 240 of the box's 500. The number stays on one line and
        // shrinks towards BodySize when it grows longer.
        text.rectTransform.Stretch(236f, 8f, 24f, 8f);
        text.wrap = false;
        text.bestFit = true;
        text.minFontSize = UiStyle.BodySize;
        text.maxFontSize = UiStyle.HeadingSize;
        ui.gameTitleBestScorePanel = box.gameObject;
        ui.gameTitleBestScoreText = text;
    }

    /// <summary>
    /// Places the planet with its name above, an arrow on each side, and below it either the
    /// steering guide or the unlock panel. The name and the image start empty, since both depend on
    /// the planet selected.
    /// </summary>
    private static void BuildPlanetSelector(UIManager ui, Transform lobby)
    {
        var halo = UiStyle.CreateIcon("PlanetGlow", lobby, AssetPaths.Ui.Glow, 560f);
        halo.color = UiStyle.Violet.WithAlpha(0.5f);
        Top(halo.rectTransform, 0f, PlanetY, new Vector2(560f, 560f));

        // The planet themes give it the icon of the planet on show.
        var planet = UiFactory.CreateImage("PlanetImage", lobby);
        planet.preserveAspect = true;
        // The image is only a picture; the planet is changed with the arrow buttons.
        planet.raycastTarget = false;
        Top(planet.rectTransform, 0f, PlanetY, new Vector2(330f, 330f));
        ui.planetImage = planet;

        var name = UiStyle.CreateLabel("PlanetNameText", lobby, "", UiStyle.HeadingSize, UiStyle.Text, bold: true);
        name.wrap = false;
        name.outlineWidth = 5f;
        name.outlineColor = new Color(0.3f, 0.1f, 0.45f, 0.9f);
        // The name's box ends 175 above the planet's centre and the image reaches 165 above it,
        // which leaves a gap of 10.
        Top(name.rectTransform, 0f, PlanetY - 225f, new Vector2(700f, 100f));
        ui.planetNameText = name;

        var left = UiStyle.CreateIconButton("SelectPlanetLeftButton", lobby, AssetPaths.Ui.IconArrowLeft, UiButtonKind.Glass, 140f);
        Top(RectOf(left), -330f, PlanetY, new Vector2(140f, 140f));
        ui.selectPlanetLeftButton = left;
        var right = UiStyle.CreateIconButton("SelectPlanetRightButton", lobby, AssetPaths.Ui.IconArrowRight, UiButtonKind.Glass, 140f);
        Top(RectOf(right), 330f, PlanetY, new Vector2(140f, 140f));
        ui.selectPlanetRightButton = right;

        var guide = UiFactory.CreateRect("UserGuidePanel", lobby);
        // Covers nearly the same area as the unlock panel below, 155 to 275 under the planet's
        // centre against 150 to 300. Only one of the two can be read at a time, and the guide is
        // the one left on at first.
        Top(guide, 0f, PlanetY + 215f, new Vector2(900f, 120f));
        var line1 = UiStyle.CreateLabel("Steer", guide.transform, "DRAG SIDEWAYS OR PRESS ← → TO STEER", UiStyle.CaptionSize, UiStyle.Text, bold: true);
        Top(line1.rectTransform, 0f, 34f, new Vector2(900f, 50f));
        var line2 = UiStyle.CreateLabel("Match", guide.transform, "CATCH YOUR COLOUR  ·  DODGE THE REST", UiStyle.CaptionSize, UiStyle.TextMuted, bold: true);
        Top(line2.rectTransform, 0f, 88f, new Vector2(900f, 50f));
        ui.userGuidePanel = guide.gameObject;

        var unlock = UiStyle.CreatePanel("UnlockPanel", lobby, new Vector2(720f, 150f), AssetPaths.Ui.PanelInner);
        unlock.raycastTarget = false;
        Top(unlock.rectTransform, 0f, PlanetY + 225f, new Vector2(720f, 150f));
        var byAchievement = UiStyle.CreateIcon("UnlockMessage", unlock.transform, AssetPaths.Ui.IconLock, 88f);
        // Both unlock icons have this same place and size and neither is switched off here, so
        // code that opens the panel has to choose one through ui.unlockMessage or
        // ui.unlockWatchAd.
        byAchievement.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(88f, 88f));
        var byAd = UiStyle.CreateIcon("UnlockWatchAd", unlock.transform, AssetPaths.Ui.IconAd, 88f);
        byAd.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(88f, 88f));
        var message = UiStyle.CreateLabel("UnlockMessageText", unlock.transform, "", UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleLeft, bold: true);
        // The icon ends at 90 + 44 = 134, so the inset of 160 leaves 26 before the message.
        message.rectTransform.Stretch(160f, 12f, 30f, 12f);
        message.bestFit = true;
        message.minFontSize = UiStyle.CaptionSize;
        message.maxFontSize = UiStyle.BodySize;
        ui.unlockPanel = unlock.gameObject;
        ui.unlockMessage = byAchievement.gameObject;
        ui.unlockWatchAd = byAd.gameObject;
        ui.unlockMessageText = message;
        unlock.gameObject.SetActive(false);
    }

    // The settings button and the drawer it unfolds below itself, closed at first.
    private static void BuildSettings(UIManager ui, Transform lobby)
    {
        const float size = 148f;
        var settings = UiStyle.CreateIconButton("SettingsButton", lobby, AssetPaths.Ui.IconSettings, UiButtonKind.Glass, size);
        RectOf(settings).Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-UiStyle.Margin - (size / 2f), -TopBarY), new Vector2(size, size));
        ui.settingsButton = settings;

        const float button = 128f;
        // The quit button only where the host can end the game (the desktop window).
        bool canQuit = Platform.GameServices.For(lobby.gameObject.world).quit != null;
        int buttons = canQuit ? 3 : 2;
        // One gap above, between and below the buttons, plus 12 at each end. Two buttons need 2 *
        // 128 + 3 gaps + 24, three need 3 * 128 + 4 gaps + 24, so a host without quit gets a
        // shorter drawer with no empty place.
        var drawer = UiStyle.CreatePanel("SettingsArea", lobby, new Vector2(size + 12f, (buttons * button) + ((buttons + 1) * UiStyle.Gap) + 24f));
        drawer.rectTransform.Place(new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-UiStyle.Margin - (size / 2f), -(TopBarY + (size / 2f) + 12f)), drawer.rectTransform.sizeDelta);
        var vibration = UiStyle.CreateIconButton("VibrationButton", drawer.transform, AssetPaths.Ui.SettingsVibration, UiButtonKind.Secondary, button);
        Top(RectOf(vibration), 0f, UiStyle.Gap + 12f + (button / 2f), new Vector2(button, button));
        var sound = UiStyle.CreateIconButton("SoundButton", drawer.transform, AssetPaths.Ui.SettingsSound, UiButtonKind.Secondary, button);
        Top(RectOf(sound), 0f, (2f * UiStyle.Gap) + 12f + (1.5f * button), new Vector2(button, button));
        var quit = UiStyle.CreateIconButton("QuitButton", drawer.transform, AssetPaths.Ui.IconPower, UiButtonKind.Danger, button);
        // Quit has to stay the last row. Where it is hidden, the drawer is too short to hold this
        // position, and a button placed after it would fall outside.
        Top(RectOf(quit), 0f, (3f * UiStyle.Gap) + 12f + (2.5f * button), new Vector2(button, button));
        // The button is built even where it cannot be used, so ui.quitButton is set in either
        // case.
        quit.gameObject.SetActive(canQuit);
        ui.quitButton = quit;
        var animator = drawer.gameObject.AddComponent<Animator>();
        animator.AddState(UiAnimations.DrawerOpen());
        animator.AddState(UiAnimations.DrawerClose());
        // Closed means a height scale of zero, not an inactive object: the drawer stays active
        // with its animator, which has a state for opening and one for closing.
        drawer.transform.localScale = new Vector3(1f, 0f, 1f);
        ui.SettingsArea = drawer.gameObject;
        ui.vibrationButton = vibration;
        ui.soundButton = sound;
    }
}
