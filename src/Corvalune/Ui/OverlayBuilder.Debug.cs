/*
 * Builds two tuning panels, one for the lobby and one for a run, as a heading above rows of equal
 * height. Stepper makes a row with a minus and a plus button around a value label, Toggle makes a
 * row with a caption and one button that carries its state, and both ask RowY how far down the row
 * belongs. The two Build methods hand the controls to UIManager through its fields. They change no
 * setting and attach no click handler, so the controls do nothing until other code uses those
 * fields.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

public static partial class OverlayBuilder
{
    /// <summary>
    /// RowY, the row holders and both panel heights follow from this, so the spacing holds if it
    /// changes. The 88 high buttons do not follow: they must still fit in DebugRow - 12, now 92.
    /// </summary>
    private const float DebugRow = 104f;
    private const float DebugPanelWidth = 640f;

    // Development tuning in the lobby: start road, avatar colour, row spacing, pattern and ads, apply.
    private static void BuildLobbyDebugPanel(UIManager ui, Transform lobby)
    {
        // Six rows, five for the controls and one for the apply button, plus 150 for the heading
        // and edges: 6 * 104 + 150 = 774.
        var panel = UiStyle.CreatePanel("GameTitleDebugPanel", lobby, new Vector2(DebugPanelWidth, (6f * DebugRow) + 150f));
        panel.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(UiStyle.Margin, 80f), panel.rectTransform.sizeDelta);
        var heading = UiStyle.CreateLabel("Heading", panel.transform, "DEBUG", UiStyle.CaptionSize, UiStyle.Gold, bold: true);
        Top(heading.rectTransform, 0f, 56f, new Vector2(500f, 50f));

        (ui.levelText, ui.levelMinusButton, ui.levelPlusButton) = Stepper(panel.transform, 0, "Level", "LevelText", "LevelMinusButton", "LevelPlusButton");
        (ui.skinText, ui.skinMinusButton, ui.skinPlusButton) = Stepper(panel.transform, 1, "Skin", "SkinText", "SkinMinusButton", "SkinPlusButton");
        (ui.itemSpaceText, ui.itemSpaceMinusButton, ui.itemSpacePlusButton) = Stepper(panel.transform, 2, "ItemSpace", "ItemSpaceText", "ItemSpaceMinusButton", "ItemSpacePlusButton");
        ui.havePatternButton = Toggle(panel.transform, 3, "PATTERN", "HavePatternButton");
        ui.haveAdsButton = Toggle(panel.transform, 4, "ADS", "HaveAdsButton");
        var apply = UiStyle.CreateButton("ApplyButton", panel.transform, "APPLY", UiButtonKind.Success, new Vector2(420f, 110f));
        // RowY(5) is 110 + 520 + 52 = 682, so the button's centre lies at 698. At 110 high it
        // spans 643 to 753, clear of the last toggle row, which ends at 624, and of the panel's
        // bottom at 774.
        Top(RectOf(apply), 0f, RowY(5) + 16f, new Vector2(420f, 110f));
        ui.applyButton = apply;
        ui.gameTitleDebugPanel = panel.gameObject;
    }

    // Development tuning in a run: speed and whether the avatar can be hurt.
    private static void BuildRunDebugPanel(UIManager ui, Transform run)
    {
        var panel = UiStyle.CreatePanel("GamePlayDebugPanel", run, new Vector2(DebugPanelWidth, (2f * DebugRow) + 150f));
        panel.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(UiStyle.Margin, -80f), panel.rectTransform.sizeDelta);
        var heading = UiStyle.CreateLabel("Heading", panel.transform, "DEBUG", UiStyle.CaptionSize, UiStyle.Gold, bold: true);
        Top(heading.rectTransform, 0f, 56f, new Vector2(500f, 50f));
        (ui.speedText, ui.speedDownButton, ui.speedUpButton) = Stepper(panel.transform, 0, "Speed", "SpeedText", "SpeedDownButton", "SpeedUpButton");
        // A new avatar can be hurt.
        ui.haveDamageButton = Toggle(panel.transform, 1, "DAMAGE", "HaveDamageButton", "YES");
        ui.gamePlayDebugPanel = panel.gameObject;
    }

    /// <summary>
    /// Distance from the panel's top to the middle of a row counted from 0, hence the added half
    /// row: row 0 gives 162, row 1 gives 266.
    /// </summary>
    private static float RowY(int row) => 110f + (row * DebugRow) + (DebugRow / 2f);

    private static (UiText label, UiButton minus, UiButton plus) Stepper(Transform panel, int row, string rowName, string textName, string minusName, string plusName)
    {
        var holder = UiFactory.CreateRect(rowName, panel);
        Top(holder, 0f, RowY(row), new Vector2(DebugPanelWidth - 60f, DebugRow - 12f));
        var minus = UiStyle.CreateButton(minusName, holder.transform, "-", UiButtonKind.Glass, new Vector2(110f, 88f));
        RectOf(minus).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f, 88f));
        var plus = UiStyle.CreateButton(plusName, holder.transform, "+", UiButtonKind.Glass, new Vector2(110f, 88f));
        RectOf(plus).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110f, 88f));
        var label = UiStyle.CreateLabel(textName, holder.transform, "", UiStyle.CaptionSize, UiStyle.Text, bold: true);
        // The 120 insets clear the 110 wide buttons by 10 on each side, leaving the value 340 of
        // the holder's 580.
        label.rectTransform.Stretch(120f, 0f, 120f, 0f);
        label.wrap = false;
        return (label, minus, plus);
    }

    // The state reads on the button's first child, "YES" or "NO".
    private static UiButton Toggle(Transform panel, int row, string caption, string buttonName, string state = "NO")
    {
        var holder = UiFactory.CreateRect(caption, panel);
        Top(holder, 0f, RowY(row), new Vector2(DebugPanelWidth - 60f, DebugRow - 12f));
        var label = UiStyle.CreateLabel("Caption", holder.transform, caption, UiStyle.CaptionSize, UiStyle.TextMuted, TextAnchor.MiddleLeft, bold: true);
        // The right inset of 240 keeps the caption 20 away from the 220 wide button.
        label.rectTransform.Stretch(10f, 0f, 240f, 0f);
        var button = UiStyle.CreateButton(buttonName, holder.transform, state, UiButtonKind.Secondary, new Vector2(220f, 88f));
        RectOf(button).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(220f, 88f));
        return button;
    }
}
