using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>Draws a sprite as a quad in the object's xy plane, or facing the camera.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    /// <summary>The sprite; null draws nothing.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Tint.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Mirror horizontally.</summary>
    public bool flipX { get; set; }

    /// <summary>Mirror vertically.</summary>
    public bool flipY { get; set; }

    /// <summary>True: always faces the camera.</summary>
    public bool billboard { get; set; }

    /// <summary>Blending.</summary>
    public BlendMode blendMode { get; set; } = BlendMode.Transparent;
}
