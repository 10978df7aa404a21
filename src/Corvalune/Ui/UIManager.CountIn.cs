using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

// The count-in before a run moves again: "GET READY" over a large beat number that pops
// in on each beat. Made on first use, above the run screen.
public sealed partial class UIManager
{
    private SceneObject? countInPanel;
    private UiText? countInText;
    private CountInPop? countInPop;

    public void showCountIn(int beat)
    {
        if (!ensureCountIn())
        {
            return;
        }
        countInText!.text = number(beat);
        setActive(countInPanel, true);
        placeCountIn();
        countInPop!.pop();
    }

    // Below the avatar, on road already passed, so neither the avatar nor what comes is hidden;
    // above it when the avatar sits too low for that.
    private void placeCountIn()
    {
        var input = world.input;
        var player = Player.PlayerController.instance;
        var cam = Engine.Rendering.Camera.main;
        if (countInPanel == null || player == null || cam == null || input.screenHeight <= 0)
        {
            return;
        }
        var canvas = countInPanel.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : input.screenHeight / 1920f;
        float avatarY = cam.WorldToScreenPoint(player.transform.position).Y;
        float half = CountInHeight / 2f * k;
        float gap = (CountInHeight / 2f + 90f) * k;
        float y = avatarY - gap >= half ? avatarY - gap : MathF.Min(avatarY + gap, input.screenHeight - half);
        countInPanel.transform.position = new Vector3(input.screenWidth / 2f, y, 0f);
    }

    private const float CountInHeight = 460f;

    public void hideCountIn()
    {
        setActive(countInPanel, false);
    }

    private bool ensureCountIn()
    {
        if (countInPanel != null)
        {
            return true;
        }
        if (gamePlayUI == null)
        {
            return false;
        }
        var panel = UiFactory.CreateRect("CountInPanel", gamePlayUI.transform);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(900f, CountInHeight));
        var caption = UiStyle.CreateLabel("CountInCaption", panel.transform, "GET READY", UiStyle.HeadingSize, UiStyle.Text, bold: true);
        caption.wrap = false;
        caption.raycastTarget = false;
        caption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(900f, 110f));
        var beat = UiStyle.CreateLabel("CountInText", panel.transform, "", UiStyle.DisplaySize * 1.6f, UiStyle.Cyan, bold: true);
        beat.wrap = false;
        beat.raycastTarget = false;
        beat.outlineWidth = 10f;
        beat.outlineColor = UiStyle.TextShadow;
        beat.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(600f, 300f));
        countInPanel = panel.gameObject;
        countInText = beat;
        countInPop = beat.gameObject.AddComponent<CountInPop>();
        return true;
    }
}

/// <summary>A beat of the count-in: grows in from large and fades towards its end, on real time (game time stands still).</summary>
public sealed class CountInPop : Component
{
    private const float BeatSeconds = Session.GameManager.COUNT_IN_SECONDS / 3f;
    private float age = BeatSeconds;

    public void pop()
    {
        age = 0;
        apply();
    }

    public override void Update()
    {
        if (age < BeatSeconds)
        {
            age = MathF.Min(BeatSeconds, age + world.time.unscaledDeltaTime);
            apply();
        }
    }

    private void apply()
    {
        float t = age / BeatSeconds;
        float grow = 1f - MathF.Min(1f, t / 0.35f);
        float scale = 1f + (0.6f * grow * grow);
        transform.localScale = new Vector3(scale, scale, 1f);
        if (gameObject.GetComponent<UiText>() is { } text)
        {
            text.color = text.color.WithAlpha(t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f * 0.6f));
        }
    }
}
