namespace Corvalune.Engine.Ui;

/// <summary>A direction the keyboard or gamepad focus moves in.</summary>
public enum UiNavDirection
{
    /// <summary>Towards the top of the screen.</summary>
    Up,
    /// <summary>Towards the bottom of the screen.</summary>
    Down,
    /// <summary>Towards the left edge.</summary>
    Left,
    /// <summary>Towards the right edge.</summary>
    Right,
}
