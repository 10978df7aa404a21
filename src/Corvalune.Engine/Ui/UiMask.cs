namespace Corvalune.Engine.Ui;

/// <summary>
/// Clips everything inside the element to its rectangle: outside it nothing is drawn and
/// nothing is hit. The element's own graphic is drawn unless <see cref="showMaskGraphic"/> is false.
/// </summary>
public sealed class UiMask : Core.Component
{
    /// <summary>False hides the element's own graphic (it still clips and is still hit).</summary>
    public bool showMaskGraphic { get; set; } = true;
}
