namespace Corvalune.Engine.Ui;

/// <summary>The corner a grid places its first cell in; rows fill from there.</summary>
public enum UiGridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
