using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>Stage of a touch.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
    /// <summary>The system took the touch away (the window lost focus).</summary>
    Canceled,
}

/// <summary>One finger on the screen: pixel position with y up from the bottom.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>Keys the game listens to.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None,
    // The rest are named by what is printed on their caps.
#pragma warning disable CS1591
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
#pragma warning restore CS1591
}

/// <summary>
/// Input of the current frame, filled by the host before the frame runs: touches,
/// mouse, keys, the gamepad and the accelerometer. Screen positions are pixels, y up from the bottom.
/// </summary>
public sealed partial class InputState
{
    private readonly List<Touch> touches = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] padHeld = new bool[GamepadButtonCount];
    private readonly bool[] padDown = new bool[GamepadButtonCount];
    private readonly bool[] padUp = new bool[GamepadButtonCount];

    /// <summary>Mouse position in screen pixels, y up.</summary>
    public Vector3 mousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y: positive scrolls up).</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Accelerometer reading in g (the desktop has none: zero unless a host fakes one).</summary>
    public Vector3 acceleration { get; private set; }

    /// <summary>Width of the screen in pixels, as the game sees it.</summary>
    public int screenWidth { get; private set; } = 1080;

    /// <summary>Height of the screen in pixels, as the game sees it.</summary>
    public int screenHeight { get; private set; } = 1920;

    /// <summary>Number of touches this frame.</summary>
    public int touchCount => touches.Count;

    /// <summary>Touch by index.</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Touches this frame.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Mouse button held (0 primary).</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && mouseHeld[button];

    /// <summary>Mouse button pressed this frame.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && mouseDown[button];

    /// <summary>Mouse button released this frame.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && mouseUp[button];

    /// <summary>Key held.</summary>
    public bool GetKey(KeyCode key) => held.Contains(key);

    /// <summary>Key pressed this frame.</summary>
    public bool GetKeyDown(KeyCode key) => down.Contains(key);

    /// <summary>Key released this frame.</summary>
    public bool GetKeyUp(KeyCode key) => up.Contains(key);

    /// <summary>True when any key or button went down this frame.</summary>
    public bool anyKeyDown => down.Count > 0 || mouseDown[0] || mouseDown[1] || mouseDown[2] || Array.IndexOf(padDown, true) >= 0;

    /// <summary>True while a gamepad is connected.</summary>
    public bool gamepadConnected { get; private set; }

    /// <summary>The gamepad's left stick, each axis -1 to 1, x right and y up (zero without a gamepad).</summary>
    public Vector2 gamepadStick { get; private set; }

    /// <summary>Gamepad button held.</summary>
    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)GamepadButtonCount && padHeld[(int)button];

    /// <summary>Gamepad button pressed this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)GamepadButtonCount && padDown[(int)button];

    /// <summary>Gamepad button released this frame.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < (uint)GamepadButtonCount && padUp[(int)button];

    /// <summary>Sets the screen size the game sees.</summary>
    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    /// <summary>Clears this frame's edges (down/up/scroll/touches); held state carries over.</summary>
    public void BeginFrame()
    {
        down.Clear();
        up.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
        mouseScrollDelta = Vector2.Zero;
        touches.Clear();
    }

    /// <summary>Moves the mouse.</summary>
    public void SetMousePosition(Vector2 position) => mousePosition = new Vector3(position, 0);

    /// <summary>Sets the primary/secondary button state; edges are derived from the previous state.</summary>
    public void SetMouseButton(int button, bool isHeld)
    {
        if ((uint)button >= 3)
        {
            return;
        }
        if (isHeld && !mouseHeld[button])
        {
            mouseDown[button] = true;
        }
        else if (!isHeld && mouseHeld[button])
        {
            mouseUp[button] = true;
        }
        mouseHeld[button] = isHeld;
    }

    /// <summary>Sets a key's state; edges are derived from the previous state.</summary>
    public void SetKey(KeyCode key, bool isHeld)
    {
        if (isHeld && held.Add(key))
        {
            down.Add(key);
        }
        else if (!isHeld && held.Remove(key))
        {
            up.Add(key);
        }
    }

    /// <summary>Connects or disconnects the gamepad; a disconnect releases its buttons and centres the stick.</summary>
    public void SetGamepadConnected(bool connected)
    {
        gamepadConnected = connected;
        if (!connected)
        {
            for (int i = 0; i < GamepadButtonCount; i++)
            {
                SetGamepadButton((GamepadButton)i, false);
            }
            gamepadStick = Vector2.Zero;
        }
    }

    /// <summary>Sets a gamepad button's state; edges are derived from the previous state.</summary>
    public void SetGamepadButton(GamepadButton button, bool isHeld)
    {
        int i = (int)button;
        if ((uint)i >= (uint)GamepadButtonCount)
        {
            return;
        }
        if (isHeld && !padHeld[i])
        {
            padDown[i] = true;
        }
        else if (!isHeld && padHeld[i])
        {
            padUp[i] = true;
        }
        padHeld[i] = isHeld;
    }

    /// <summary>Presses and releases a gamepad button within this frame.</summary>
    public void TapGamepadButton(GamepadButton button)
    {
        if ((uint)button < (uint)GamepadButtonCount)
        {
            padDown[(int)button] = true;
            padUp[(int)button] = true;
        }
    }

    /// <summary>Sets the left stick, each axis clamped to -1 to 1 (y up).</summary>
    public void SetGamepadStick(Vector2 value) => gamepadStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>Presses and releases a key within this frame (a tap).</summary>
    public void TapKey(KeyCode key)
    {
        down.Add(key);
        up.Add(key);
    }

    /// <summary>Adds a touch for this frame.</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Adds wheel movement for this frame.</summary>
    public void AddScroll(Vector2 delta) => mouseScrollDelta += delta;

    /// <summary>Sets the accelerometer reading.</summary>
    public void SetAcceleration(Vector3 value) => acceleration = value;
}
