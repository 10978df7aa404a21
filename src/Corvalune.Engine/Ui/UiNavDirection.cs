namespace Corvalune.Engine.Ui;

/// <summary>A direction the keyboard or gamepad focus moves in.</summary>
public enum UiNavDirection
{
    Up,
    Down,
    Left,
    Right,
}
