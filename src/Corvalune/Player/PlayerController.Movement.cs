using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;

namespace Corvalune.Player;

// Steering: a one-finger drag (the mouse stands in for it) moves the avatar across the road
// by the finger's sideways travel; the arrow keys and the gamepad give a steady sideways speed.
public sealed partial class PlayerController
{
    /// <summary>The arrow keys steer as a drag of this many reference pixels per second would.</summary>
    public float keySteerPixelsPerSecond = 1200f;

    /// <summary>
    /// Width of the overlay's reference screen. A drag is measured in its pixels, so the gain
    /// means the same share of the screen at every window size and render scale (on a
    /// 1080-wide phone a screen pixel is one of them).
    /// </summary>
    public const float REFERENCE_WIDTH = 1080f;

    /// <summary>Lateral distance per screen pixel of drag on the current screen.</summary>
    public float screenPixelGain => movingSpeed * (REFERENCE_WIDTH / Math.Max(1, world.input.screenWidth));

    /// <summary>Samples touch or mouse input once per frame.</summary>
    public void HandleGeneralTouch()
    {
        var input = world.input;
        // A press that began on a button belongs to the overlay, not to steering.
        bool overUi = UiEventSystem.For(world).pressStartedOverUi;
        if (input.touchCount > 0)
        {
            if (input.touchCount == 1 && !overUi)
            {
                var touch = input.GetTouch(0);
                HandleTouch(touch.fingerId, new Vector3(touch.position, 15), touch.phase);
            }
            var gm = GameManager.instance;
            if (gm != null)
            {
                gm.idleTime = 0;
            }
            return;
        }
        if (overUi)
        {
            return;
        }
        var pos = new Vector3(input.mousePosition.X, input.mousePosition.Y, 10);
        if (input.GetMouseButtonDown(0))
        {
            HandleTouch(0, pos, TouchPhase.Began);
        }
        if (input.GetMouseButton(0))
        {
            HandleTouch(0, pos, TouchPhase.Moved);
        }
    }

    /// <summary>Applies one pointer sample.</summary>
    public void HandleTouch(int touchFingerId, Vector3 touchPosition, TouchPhase touchPhase)
    {
        switch (touchPhase)
        {
            case TouchPhase.Began:
                prevTouchPos = touchPosition;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                currTouchPos = touchPosition;
                deltaTouchPos = touchPosition - prevTouchPos;
                prevTouchPos = touchPosition;
                if (canSteer())
                {
                    steerBy(deltaTouchPos.X * screenPixelGain);
                }
                break;
        }
    }

    private void HandleSteerKeys()
    {
        var input = world.input;
        float direction = (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight) ? 1 : 0)
            - (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft) ? 1 : 0);
        if (direction == 0)
        {
            direction = StickSteer(input.gamepadStick.X);
        }
        if (direction != 0 && canSteer())
        {
            steerBy(direction * keySteerPixelsPerSecond * Time.deltaTime * movingSpeed);
        }
    }

    // The stick steers in proportion past a small dead zone, at most as fast as the keys.
    private static float StickSteer(float x)
    {
        const float deadZone = 0.2f;
        float a = MathF.Abs(x);
        return a <= deadZone ? 0f : MathF.Sign(x) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    private static bool canSteer()
    {
        var gm = GameManager.instance;
        return gm != null && gm.didStartGame && gm.isPlaying && !gm.isFreezing && !gm.isCountingIn;
    }

    private void steerBy(float dx)
    {
        float half = 0.5f * maxWidth;
        float x = Math.Clamp(transform.localPosition.X + dx, -half, half);
        transform.localPosition = new Vector3(x, 0.6f, 0);
    }
}
