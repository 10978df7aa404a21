namespace Corvalune.Engine.Ui;

/// <summary>Which way a slider's value grows.</summary>
public enum UiSliderDirection
{
    /// <summary>Empty at the left, full at the right.</summary>
    LeftToRight,
    /// <summary>Empty at the right, full at the left.</summary>
    RightToLeft,
    /// <summary>Empty at the bottom, full at the top.</summary>
    BottomToTop,
    /// <summary>Empty at the top, full at the bottom.</summary>
    TopToBottom,
}
