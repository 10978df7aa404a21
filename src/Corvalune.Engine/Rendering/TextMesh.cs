using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>Where a text's origin sits.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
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
