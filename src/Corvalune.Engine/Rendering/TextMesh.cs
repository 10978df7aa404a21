using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>Where a text's origin sits.</summary>
public enum TextAnchor
{
    /// <summary>Top left corner.</summary>
    UpperLeft,
    /// <summary>Middle of the top edge.</summary>
    UpperCenter,
    /// <summary>Top right corner.</summary>
    UpperRight,
    /// <summary>Middle of the left edge.</summary>
    MiddleLeft,
    /// <summary>Centre.</summary>
    MiddleCenter,
    /// <summary>Middle of the right edge.</summary>
    MiddleRight,
    /// <summary>Bottom left corner.</summary>
    LowerLeft,
    /// <summary>Middle of the bottom edge.</summary>
    LowerCenter,
    /// <summary>Bottom right corner.</summary>
    LowerRight,
}

/// <summary>Text drawn in the scene, facing the camera, sized in world units.</summary>
public sealed class TextMesh : Renderer, IColorTarget
{
    /// <summary>The text.</summary>
    public string text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float characterSize { get; set; } = 1f;

    /// <summary>Colour.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Origin placement.</summary>
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Bold face.</summary>
    public bool bold { get; set; }

    /// <summary>Outline colour (alpha 0: none).</summary>
    public Color outlineColor { get; set; } = Color.clear;
}
