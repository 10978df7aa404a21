namespace Corvalune.Ui;

/// <summary>The looks of the overlay's buttons.</summary>
public enum UiButtonKind
{
    /// <summary>Neon pink: the one main action of a screen (play, retry).</summary>
    Primary,

    /// <summary>Violet: other actions beside the main one.</summary>
    Secondary,

    /// <summary>Green: free rewards and confirmations (watch an advertisement, revive).</summary>
    Success,

    /// <summary>Red: closing, leaving, giving something up.</summary>
    Danger,

    /// <summary>Dark glass with a cyan rim: quiet buttons over the game (settings, pause, shop).</summary>
    Glass,
}
