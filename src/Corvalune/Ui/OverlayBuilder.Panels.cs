/*
 * Builds the screens that lie over the game: pause, game over, alert and the update notice. Each
 * builder makes a full-screen base, puts its content on top and stores the panel and its buttons
 * in UIManager fields; what a press does is decided elsewhere. Pause, alert and the update notice
 * use fixed positions, while the game over card is laid out by stack components, because its
 * revive offers can come and go. The revive offer is also the one place with live state: a
 * count-down on the advertisement button, which that button's disabled look reads.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

public static partial class OverlayBuilder
{
    /// <summary>Seconds the advertisement revive stays on offer.</summary>
    public const float ReviveOfferTime = 4f;

    /// <summary>
    /// Shared by the pause, game over and update buttons. The width of the revive panel and of the
    /// count-down bar also come from it.
    /// </summary>
    private static readonly Vector2 WideButton = new(640f, 160f);

    /// <summary>
    /// Fixed rows on a 740 high card: the buttons are centred at 400 and 580 and are 160 high, so
    /// they span 320 to 480 and 500 to 660. That leaves 20 between them and 80 below, so another
    /// row needs a higher card.
    /// </summary>
    private static void BuildPause(UIManager ui, Transform root)
    {
        var panel = Layer("PausePanel", root);
        UiStyle.CreateScrim("Scrim", panel);
        var card = UiStyle.CreatePanel("Card", panel, new Vector2(780f, 740f));
        Centre(card.rectTransform, 0f, -40f, new Vector2(780f, 740f));
        var icon = UiStyle.CreateIcon("Icon", card.transform, AssetPaths.Ui.IconPause, 96f);
        Top(icon.rectTransform, 0f, 110f, new Vector2(96f, 96f));
        var title = UiStyle.CreateLabel("Title", card.transform, "PAUSED", UiStyle.TitleSize, UiStyle.Text, bold: true);
        Top(title.rectTransform, 0f, 230f, new Vector2(700f, 150f));
        var resume = UiStyle.CreateButton("ContinueButton", card.transform, "CONTINUE", UiButtonKind.Primary, WideButton, AssetPaths.Ui.IconPlay);
        Top(RectOf(resume), 0f, 400f, WideButton);
        var home = UiStyle.CreateButton("HomeButton", card.transform, "HOME", UiButtonKind.Secondary, WideButton, AssetPaths.Ui.IconHome);
        Top(RectOf(home), 0f, 580f, WideButton);
        ui.pausePanel = panel.gameObject;
        ui.pausePanelContinueButton = resume;
        ui.pausePanelHomeButton = home;
    }

    // Game over: the revive offer (a life, or an advertisement while its bar lasts), retry and home.
    // The card stacks its rows and fits their height, so hidden offers leave no gap.
    private static void BuildGameOver(UIManager ui, Transform root)
    {
        var panel = Layer("GameOverPanel", root);
        var scrim = UiStyle.CreateScrim("Scrim", panel);
        // Replaces the scrim's own opacity with 0.55; its colour is kept.
        scrim.color = UiStyle.Scrim.WithAlpha(0.55f);
        // Only the width of 900 lasts: Stack adds a fitter that sets the height from the rows. By
        // the sizes given here, title, figures and buttons need 140 + 190 + 160, two gaps of 32
        // and 120 of padding, 674 in all; the revive panel adds 480 and one more gap, for 1186.
        var card = UiStyle.CreatePanel("Card", panel, new Vector2(900f, 900f));
        Centre(card.rectTransform, 0f, -190f, new Vector2(900f, 900f));
        Stack(card.gameObject, new UiPadding(0f, 0f, 60f, 60f), 32f);

        var title = UiStyle.CreateLabel("Title", card.transform, "GAME OVER", UiStyle.TitleSize, UiStyle.Pink, bold: true);
        title.wrap = false;
        title.bestFit = true;
        title.minFontSize = UiStyle.HeadingSize;
        title.maxFontSize = UiStyle.TitleSize;
        // Rows of the card get a size but no position, since the stack places them in the order
        // they are created.
        title.rectTransform.sizeDelta = new Vector2(800f, 140f);

        BuildRunFigures(ui, card.transform);

        var revive = UiFactory.CreateRect("RevivePanel", card.transform);
        // The height of 0 is only a start: this panel has its own stack and fitter, and the card
        // then stacks it as one row.
        revive.sizeDelta = new Vector2(WideButton.X, 0f);
        // The spacing and the lower padding also make room for parts that stick out of the
        // buttons. The life badge rises 24 above its button, within the 40, and the count-down bar
        // hangs 18 below the last button, within the 20.
        Stack(revive.gameObject, new UiPadding(0f, 0f, 0f, 20f), 40f);
        var ask = UiStyle.CreateLabel("Title", revive.transform, "KEEP GOING?", UiStyle.BodySize, UiStyle.TextMuted, bold: true);
        ask.rectTransform.sizeDelta = new Vector2(700f, 60f);

        var life = UiStyle.CreateButton("ReviveLifeButton", revive.transform, "USE A LIFE", UiButtonKind.Success, WideButton, AssetPaths.Ui.IconLife);
        var badge = UiStyle.CreatePanel("UseLifeText", life.transform, new Vector2(120f, 64f), AssetPaths.Ui.PanelInner);
        badge.raycastTarget = false;
        // Centred near the button's upper right corner, so it sticks out 30 to the right and 24
        // above. As a child of the button it is not a row of the stack.
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-30f, -8f), new Vector2(120f, 64f));
        var cost = UiStyle.CreateLabel("Text", badge.transform, "-1", UiStyle.BodySize, UiStyle.Pink, bold: true);
        cost.rectTransform.Stretch(0f, 2f, 0f, 0f);

        var ad = UiStyle.CreateButton("RewardAdsButton", revive.transform, "WATCH A VIDEO", UiButtonKind.Secondary, WideButton, AssetPaths.Ui.IconAd);
        // Must come before the disabled look of the advertisement button, whose condition reads
        // this count-down.
        var countDown = BuildReviveCountDown(ad);
        // Both offers stay pressable (a press clicks and does nothing) but look it when they would do nothing.
        UiDisabledLook.Follow(life, static () => Session.GameManager.instance is { numLife: <= 0 }, skipsFocus: true);
        UiDisabledLook.Follow(ad, () => countDown.didFinish, skipsFocus: true);

        var row = UiFactory.CreateRect("Buttons", card.transform);
        // A plain holder that the card stacks as one row, so that the two buttons can stand side
        // by side in it: 370 + 420 leaves a gap of 30 in the 820.
        row.sizeDelta = new Vector2(820f, 160f);
        var home = UiStyle.CreateButton("HomeButton", row.transform, "HOME", UiButtonKind.Glass, new Vector2(370f, 160f), AssetPaths.Ui.IconHome);
        RectOf(home).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(370f, 160f));
        var retry = UiStyle.CreateButton("RetryButton", row.transform, "RETRY", UiButtonKind.Primary, new Vector2(420f, 160f), AssetPaths.Ui.IconRetry);
        RectOf(retry).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(420f, 160f));

        ui.gameOverPanel = panel.gameObject;
        ui.revivePanel = revive.gameObject;
        ui.reviveLifeButton = life;
        ui.rewardAdsButton = ad;
        ui.retryButton = retry;
        ui.homeButton = home;
    }

    // Children one under another, centred, the element as high as they need.
    private static void Stack(SceneObject element, UiPadding padding, float spacing)
    {
        var stack = element.AddComponent<UiStackLayout>();
        stack.axis = UiLayoutAxis.Vertical;
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.padding = padding;
        stack.spacing = spacing;
        // The fitter changes the height only, so the element keeps the width its caller gave it.
        element.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;
    }

    // A bar under the advertisement button that drains while the offer lasts: the groove, then "Mask" holding "Bar".
    private static CountDownMask BuildReviveCountDown(UiButton button)
    {
        // 80 narrower than the button, which gives 560 by 22.
        var size = new Vector2(WideButton.X - 80f, 22f);
        var groove = UiFactory.CreateImage("CountDownBack", button.transform);
        UiStyle.SetSprite(groove, AssetPaths.Ui.ProgressBarBack);
        groove.raycastTarget = false;
        // Hangs from the button's lower edge by its own top edge, raised by 4, so it covers from 4
        // above that edge to 18 below.
        groove.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 4f), size);

        // The count-down puts the bar at the mask's own height, so the mask sits at height 0.
        var mask = UiFactory.CreateRect("Mask", button.transform);
        // 8 smaller than the groove in both directions, 552 by 14. With its top on the button's
        // edge it ends 14 below, which leaves 4 of the groove visible all round.
        mask.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, size - new Vector2(8f, 8f));
        mask.gameObject.AddComponent<UiMask>();
        var bar = UiFactory.CreateImage("Bar", mask.transform);
        UiStyle.SetSprite(bar, AssetPaths.Ui.ProgressBarFill);
        bar.color = UiStyle.Gold;
        bar.raycastTarget = false;
        // Starts at exactly the mask's size and place, so the bar is full when the offer begins.
        bar.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, mask.sizeDelta);
        var countDown = mask.gameObject.AddComponent<CountDownMask>();
        countDown.waitTime = ReviveOfferTime;
        // The count-down is marked as started while it is being built, so no separate start call
        // is made here.
        countDown.didStart = true;
        return countDown;
    }

    // The run in three figures: its score, the best score, and the coins it earned.
    private static void BuildRunFigures(UIManager ui, Transform card)
    {
        var row = UiStyle.CreatePanel("RunFigures", card, new Vector2(780f, 190f), AssetPaths.Ui.PanelInner);
        row.raycastTarget = false;
        row.rectTransform.sizeDelta = new Vector2(780f, 190f);
        // The columns are 260 apart, a third of the row's 780, so the figures sit evenly and their
        // boxes, at most 250 wide, do not touch.
        ui.gameOverScoreText = Figure(row.transform, "Score", "SCORE", -260f, UiStyle.Text);
        ui.gameOverBestText = Figure(row.transform, "Best", "BEST", 0f, UiStyle.Gold);
        ui.gameOverCoinText = Figure(row.transform, "Coins", "COINS", 260f, UiStyle.Gold);
        var coin = UiStyle.CreateIcon("CoinIcon", row.transform, AssetPaths.Ui.IconCoin, 44f);
        // Stands on the caption's line, 80 to the right of the centre of the "COINS" column; the
        // crown does the same at 70 for "BEST". Moving a column means moving its icon too.
        coin.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(340f, -48f), new Vector2(44f, 44f));
        var crown = UiStyle.CreateIcon("BestCrown", row.transform, AssetPaths.Ui.IconCrown, 44f);
        crown.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(70f, -48f), new Vector2(44f, 44f));
        ui.gameOverNewBest = crown.gameObject;
    }

    /// <summary>
    /// Makes one column, a caption above a number, and returns the number's label so that the
    /// caller can store it. The name gives both objects theirs: "Score" makes "ScoreLabel" and
    /// "ScoreText". The caption hangs from the row's top and the number stands on its bottom; at a
    /// height of 190 they cover 23 to 73 and 78 to 174, so a lower row would bring them together.
    /// </summary>
    private static UiText Figure(Transform row, string name, string caption, float x, Color color)
    {
        var label = UiStyle.CreateLabel(name + "Label", row, caption, UiStyle.CaptionSize, UiStyle.TextMuted, bold: true);
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, -48f), new Vector2(240f, 50f));
        var value = UiStyle.CreateLabel(name + "Text", row, "0", UiStyle.HeadingSize, color, bold: true);
        value.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, 64f), new Vector2(250f, 96f));
        value.wrap = false;
        value.bestFit = true;
        value.minFontSize = UiStyle.CaptionSize;
        value.maxFontSize = UiStyle.HeadingSize;
        return value;
    }

    /// <summary>
    /// One dialog for any message: the text starts empty and is set through ui.alertText before the
    /// panel is of use.
    /// </summary>
    private static void BuildAlert(UIManager ui, Transform root)
    {
        var panel = Layer("AlertPanel", root);
        UiStyle.CreateScrim("Scrim", panel);
        var card = UiStyle.CreatePanel("Card", panel, new Vector2(840f, 560f));
        Centre(card.rectTransform, 0f, 0f, new Vector2(840f, 560f));
        var text = UiStyle.CreateLabel("AlertText", card.transform, "", UiStyle.BodySize, UiStyle.Text, bold: true);
        Top(text.rectTransform, 0f, 200f, new Vector2(700f, 260f));
        // The message's length is not known here, so the text may shrink from BodySize to
        // CaptionSize to stay inside its 700 by 260 box.
        text.bestFit = true;
        text.minFontSize = UiStyle.CaptionSize;
        text.maxFontSize = UiStyle.BodySize;
        var close = UiStyle.CreateButton("AlertCloseButton", card.transform, "OK", UiButtonKind.Primary, new Vector2(380f, 150f));
        Bottom(RectOf(close), 0f, 120f, new Vector2(380f, 150f));
        ui.alertPanel = panel.gameObject;
        ui.alertText = text;
        ui.alertCloseButton = close;
    }

    // Covers everything and is never left: its one button opens the store page.
    private static void BuildUpdateScreen(UIManager ui, Transform root)
    {
        // The backdrop is an image stretched over the whole root, in place of the layer and scrim
        // the other panels use, so nothing of the game shows through.
        var screen = UiFactory.CreateImage("NewAppVerScreen", root, root.gameObject.world.assets.Load<Sprite>(AssetPaths.Ui.LaunchBackdrop));
        screen.rectTransform.Stretch();
        var icon = UiStyle.CreateIcon("Icon", screen.transform, AssetPaths.Ui.IconUpdate, 200f);
        // Offsets here count from the screen's middle with up as positive, so icon, title, text
        // and button stay together as a group on a screen of any height.
        Centre(icon.rectTransform, 0f, 300f, new Vector2(200f, 200f));
        var title = UiStyle.CreateLabel("Title", screen.transform, "UPDATE AVAILABLE", UiStyle.HeadingSize, UiStyle.Text, bold: true);
        Centre(title.rectTransform, 0f, 110f, new Vector2(960f, 110f));
        var body = UiStyle.CreateLabel("Text", screen.transform, "A new version of Corvalune is out. Update to keep playing.", UiStyle.BodySize, UiStyle.TextMuted);
        Centre(body.rectTransform, 0f, -40f, new Vector2(820f, 140f));
        var update = UiStyle.CreateButton("AppUpdateButton", screen.transform, "UPDATE", UiButtonKind.Primary, WideButton, AssetPaths.Ui.IconUpdate);
        Centre(RectOf(update), 0f, -260f, WideButton);
        ui.newAppVerScreen = screen.gameObject;
        ui.appUpdateButton = update;
    }
}
