namespace Corvalune.Engine.Ui;

/// <summary>The corner a grid places its first cell in; rows fill from there.</summary>
public enum UiGridCorner
{
    /// <summary>Top left.</summary>
    UpperLeft,
    /// <summary>Top right.</summary>
    UpperRight,
    /// <summary>Bottom left.</summary>
    LowerLeft,
    /// <summary>Bottom right.</summary>
    LowerRight,
}
