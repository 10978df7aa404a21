namespace Corvalune.Engine.Ui;

/// <summary>Space kept free inside a layout's rectangle, in reference pixels.</summary>
public readonly record struct UiPadding(float left, float right, float top, float bottom)
{
    /// <summary>Left plus right.</summary>
    public float horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public float vertical => top + bottom;
}
