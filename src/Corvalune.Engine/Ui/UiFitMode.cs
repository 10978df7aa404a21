namespace Corvalune.Engine.Ui;

/// <summary>What a content-size fitter does along one axis.</summary>
public enum UiFitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,

    /// <summary>Sets the size to the content's preferred size.</summary>
    PreferredSize,
}
