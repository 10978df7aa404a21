namespace Corvalune.Engine.Ui;

/// <summary>How a grid picks its number of columns.</summary>
public enum UiGridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,

    /// <summary>Exactly the constraint count of columns.</summary>
    FixedColumnCount,

    /// <summary>Exactly the constraint count of rows.</summary>
    FixedRowCount,
}
