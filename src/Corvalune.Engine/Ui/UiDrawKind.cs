namespace Corvalune.Engine.Ui;

/// <summary>What a draw item draws.</summary>
public enum UiDrawKind
{
    /// <summary>A sprite, or a solid rectangle when the sprite is null.</summary>
    Image,

    /// <summary>A text.</summary>
    Text,
}
