namespace Corvalune.Engine.Ui;

/// <summary>Direction a stack layout places its children in.</summary>
public enum UiLayoutAxis
{
    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Top to bottom.</summary>
    Vertical,
}
