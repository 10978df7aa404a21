/*
 * Builds what the player sees during a run and stores each element that changes later in a
 * UIManager field. BuildRunScreen makes the layer first, because the progress, score, skill and
 * debug builders all attach their elements to it. Positions are fixed offsets from the screen's
 * edges, and the top band is packed tightly: progress, score, combo and praise follow one another
 * with little room between. Elements that belong to a later moment, such as the crowns and the
 * small best score, are built complete and switched off, so showing them needs no building during
 * play.
 */
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

public static partial class OverlayBuilder
{
    // The run screen: road progress, score, combo, praise and titles, pause and the skills.
    private static void BuildRunScreen(UIManager ui, Transform root)
    {
        var run = Layer("GamePlayUI", root);
        ui.gamePlayUI = run.gameObject;
        ui.gameEffectPanel = Layer("GameEffectPanel", run).gameObject;

        BuildProgress(ui, run);
        BuildScore(ui, run);

        // Titles and praise share one line under the combo, above the road's horizon; the
        // notice of a spent life shows under the avatar. Nothing of the run screen lies over
        // the road between the horizon and the avatar.
        ui.roadTitleText = AnimatedLabel("RoadTitleText", run, UiStyle.HeadingSize, UiStyle.Cyan, UiAnimations.RoadTitle);
        // Same place and size as honourText below, so a road title and a praise shown together
        // would overlap.
        Top(ui.roadTitleText.rectTransform, 0f, PraiseLineY, new Vector2(1000f, 110f));
        ui.honourText = AnimatedLabel("HonourText", run, UiStyle.HeadingSize, UiStyle.Gold, UiAnimations.HonourText);
        ui.honourText.outlineColor = new Color(0.5f, 0.08f, 0.3f, 0.9f);
        Top(ui.honourText.rectTransform, 0f, PraiseLineY, new Vector2(1000f, 110f));
        ui.useLifeText = AnimatedLabel("UseLifeText", run, UiStyle.HeadingSize, UiStyle.Pink, UiAnimations.UseLife);
        // This text is fixed here, unlike the road title and the praise, which get no text in this
        // method.
        ui.useLifeText.text = "-1 LIFE";
        Top(ui.useLifeText.rectTransform, 0f, 1790f, new Vector2(800f, 110f));

        const float size = 148f;
        var pause = UiStyle.CreateIconButton("PauseButton", run, AssetPaths.Ui.IconPause, UiButtonKind.Glass, size);
        // The pivot is the button's centre, so half the size is added to the margin to leave
        // exactly UiStyle.Margin between its right edge and the screen's. The lobby's settings
        // button uses the same size and formula, so both sit in the same spot.
        RectOf(pause).Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-UiStyle.Margin - (size / 2f), -TopBarY), new Vector2(size, size));
        ui.pauseButton = pause;

        BuildSkills(ui, run);
        BuildRunDebugPanel(ui, run);
    }

    // The praise line, measured from the top: the lowest row of the run screen's top band.
    private const float PraiseLineY = 590f;

    /// <summary>
    /// Lays out the road labels on either side of the bar: 150 + 580 + 150 = 880 of the panel's
    /// 940, which leaves 60 for the gaps. The texts and the zero value are only starting values.
    /// </summary>
    private static void BuildProgress(UIManager ui, Transform run)
    {
        var panel = UiFactory.CreateRect("ProgressPanel", run);
        Top(panel, 0f, 232f, new Vector2(940f, 60f));
        ui.progressPanel = panel.gameObject;
        var start = UiStyle.CreateLabel("StartPointText", panel.transform, "Road 1", UiStyle.CaptionSize, UiStyle.Text, TextAnchor.MiddleRight, bold: true);
        start.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 50f));
        ui.startPointText = start;
        ui.progressBar = UiStyle.CreateProgressBar("ProgressBar", panel.transform, new Vector2(580f, UiStyle.BarHeight));
        ui.progressBar.value = 0f;
        var end = UiStyle.CreateLabel("EndPointText", panel.transform, "Road 2", UiStyle.CaptionSize, UiStyle.TextMuted, TextAnchor.MiddleLeft, bold: true);
        end.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150f, 50f));
        ui.endPointText = end;
        var track = UiStyle.CreateLabel("TrackText", panel.transform, "", UiStyle.CaptionSize, UiStyle.TextMuted);
        // Anchored to the panel's bottom edge by its own top edge, so it hangs 4 below the panel
        // instead of taking room from the bar.
        track.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(400f, 44f));
        ui.trackText = track;
    }

    /// <summary>
    /// Stacks crown, score and combo from the panel's top, each placed by its centre. The score
    /// spans 65 to 195 and the combo 195 to 265, so making either one higher causes an overlap. The
    /// panel itself starts 260 below the screen's top (415 less half of 310), which puts the
    /// combo's lower edge at 525, just above the praise line's box at 535.
    /// </summary>
    private static void BuildScore(UIManager ui, Transform run)
    {
        var panel = UiFactory.CreateRect("ScorePanel", run);
        Top(panel, 0f, 415f, new Vector2(1000f, 310f));
        ui.scorePanel = panel.gameObject;

        var crown = UiStyle.CreateIcon("BestScoreCrown", panel.transform, AssetPaths.Ui.IconCrown, 60f);
        Top(crown.rectTransform, 0f, 30f, new Vector2(60f, 60f));
        crown.gameObject.SetActive(false);
        ui.bestScoreCrown = crown.gameObject;

        var score = UiStyle.CreateLabel("ScoreText", panel.transform, "0", UiStyle.TitleSize, UiStyle.Text, bold: true);
        // A long score stays on one line; wrapped, it would run down into the combo.
        score.wrap = false;
        score.outlineWidth = 6f;
        Top(score.rectTransform, 0f, 130f, new Vector2(900f, 130f));
        ui.scoreText = score;

        var combo = UiStyle.CreateLabel("ComboText", panel.transform, "", UiStyle.ButtonLabelSize, UiStyle.Cyan, bold: true);
        combo.wrap = false;
        Top(combo.rectTransform, 0f, 230f, new Vector2(700f, 70f));
        ui.comboText = combo;

        var small = UiStyle.CreatePanel("SmallBestScore", panel.transform, new Vector2(300f, 76f), AssetPaths.Ui.PanelInner);
        // Display only, so it must not catch the pointer meant for the steering drag.
        small.raycastTarget = false;
        // Where the combo was: the combo is hidden once the avatar dies, when the best shows.
        Top(small.rectTransform, 30f, 230f, new Vector2(300f, 76f));
        var label = UiStyle.CreateLabel("Label", small.transform, "BEST", UiStyle.CaptionSize, UiStyle.TextMuted, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(100f, 50f));
        var best = UiStyle.CreateLabel("SmallBestScoreText", small.transform, "0", UiStyle.BodySize, UiStyle.Gold, TextAnchor.MiddleLeft, bold: true);
        // Starts where the "BEST" label ends, 28 + 100 = 128, which leaves 152 for the number.
        // That is why it may shrink from BodySize to CaptionSize.
        best.rectTransform.Stretch(128f, 6f, 20f, 6f);
        best.wrap = false;
        best.bestFit = true;
        best.minFontSize = UiStyle.CaptionSize;
        best.maxFontSize = UiStyle.BodySize;
        small.gameObject.SetActive(false);
        ui.smallBestScore = small.gameObject;
        ui.smallBestScoreText = best;

        var smallCrown = UiStyle.CreateIcon("SmallBestScoreCrown", panel.transform, AssetPaths.Ui.IconCrown, 60f);
        // The crown and the small panel are separate objects that read as one group. The panel,
        // centred on 30, begins at -120 and the crown ends at -130, so the pair spans -190 to 180
        // and looks centred.
        Top(smallCrown.rectTransform, -160f, 228f, new Vector2(60f, 60f));
        smallCrown.gameObject.SetActive(false);
        ui.smallBestScoreCrown = smallCrown.gameObject;
    }

    // Wired but never shown: the skills have no way onto the screen yet.
    private static void BuildSkills(UIManager ui, Transform run)
    {
        var panel = UiFactory.CreateRect("SkillPanel", run);
        // Hangs from the lower right corner. The three 130 high buttons are centred at 70, 240 and
        // 410, which leaves gaps of 40 between them and 5 at each end of the 480.
        panel.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-UiStyle.Margin, 260f), new Vector2(140f, 480f));
        ui.starButton = UiStyle.CreateIconButton("StarButton", panel.transform, AssetPaths.Ui.IconStar, UiButtonKind.Secondary, 130f);
        Top(RectOf(ui.starButton), 0f, 70f, new Vector2(130f, 130f));
        ui.freezerButton = UiStyle.CreateIconButton("FreezerButton", panel.transform, AssetPaths.Ui.IconPause, UiButtonKind.Secondary, 130f);
        Top(RectOf(ui.freezerButton), 0f, 240f, new Vector2(130f, 130f));
        ui.ReducerButton = UiStyle.CreateIconButton("ReducerButton", panel.transform, AssetPaths.Ui.IconArrowLeft, UiButtonKind.Secondary, 130f);
        Top(RectOf(ui.ReducerButton), 0f, 410f, new Vector2(130f, 130f));
        ui.skillPanel = panel.gameObject;
    }
}
