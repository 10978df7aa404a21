using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Autoplay;

/// <summary>
/// The bot's one finger, as the mouse: taps on buttons (down at the button's centre one
/// frame, up the next) and a drag sideways at a fixed height.
/// </summary>
internal sealed class BotFinger
{
    /// <summary>Where the finger rests while it steers, in reference pixels (of 1920) from the bottom: low on the screen, clear of the HUD.</summary>
    public const float FingerHeight = 520f;

    // Closer to the screen's side than this, the finger lifts and starts again in the middle.
    private const float Margin = 40f;

    private readonly World world;
    private bool down;
    private float fingerX;
    private UiButton? clicking;
    private bool clickPressed;

    public BotFinger(World world) => this.world = world;

    /// <summary>A tap on a button: the finger goes down at its centre this frame and lifts there the next.</summary>
    public void Click(UiButton button)
    {
        down = false;
        clicking = button;
        clickPressed = false;
        ContinueClick();
    }

    /// <summary>True while a tap takes this frame.</summary>
    public bool ContinueClick()
    {
        if (clicking == null)
        {
            return false;
        }
        var input = world.input;
        var rect = clicking.isDestroyed ? null : clicking.GetComponent<RectTransform>();
        var at = rect != null ? rect.GetScreenRect().center : new Vector2(input.mousePosition.X, input.mousePosition.Y);
        input.SetMousePosition(at);
        if (!clickPressed)
        {
            clickPressed = true;
            input.SetMouseButton(0, true);
            return true;
        }
        input.SetMouseButton(0, false);
        clicking = null;
        return true;
    }

    /// <summary>Forgets a tap under way (its button went with the scene).</summary>
    public void CancelClick() => clicking = null;

    /// <summary>
    /// True when the finger is on the glass, ready to drag. Otherwise it goes down in the
    /// middle this frame, or first lifts a button held from before (a press must begin
    /// with the button down this frame, or the first sample jumps), and false is returned.
    /// </summary>
    public bool Press()
    {
        if (down)
        {
            return true;
        }
        var input = world.input;
        if (input.GetMouseButton(0))
        {
            input.SetMouseButton(0, false);
            return false;
        }
        down = true;
        fingerX = input.screenWidth * 0.5f;
        Hold();
        return false;
    }

    /// <summary>Drags the finger sideways by <paramref name="px"/> screen pixels; out of room on the glass, it lifts.</summary>
    public void Drag(float px)
    {
        float next = fingerX + px;
        if (next < Margin || next > world.input.screenWidth - Margin)
        {
            Release();
            return;
        }
        fingerX = next;
        Hold();
    }

    /// <summary>Lifts the finger.</summary>
    public void Release()
    {
        if (down || world.input.GetMouseButton(0))
        {
            world.input.SetMouseButton(0, false);
        }
        down = false;
    }

    private void Hold()
    {
        var input = world.input;
        input.SetMousePosition(new Vector2(fingerX, FingerHeight * (input.screenHeight / 1920f)));
        input.SetMouseButton(0, true);
    }
}
