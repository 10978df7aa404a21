using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>How a material blends with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind.</summary>
    Opaque,
    /// <summary>Mixed with what is behind by its alpha.</summary>
    Transparent,
    /// <summary>Adds its light to what is behind (glows).</summary>
    Additive,
}

/// <summary>Surface look: colour, texture with tiling and offset, transparency, emission, lighting.</summary>
public sealed class Material
{
    /// <summary>Creates a material.</summary>
    public Material(string name = "", Color? color = null, Texture2D? texture = null)
    {
        this.name = name;
        this.color = color ?? Color.white;
        mainTexture = texture;
    }

    /// <summary>Name (asset name).</summary>
    public string name { get; set; }

    /// <summary>Tint, multiplied with the texture.</summary>
    public Color color { get; set; }

    /// <summary>Texture, or null for a plain colour.</summary>
    public Texture2D? mainTexture { get; set; }

    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Texture shift.</summary>
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Blending.</summary>
    public BlendMode blendMode { get; set; } = BlendMode.Opaque;

    /// <summary>Light given off regardless of lighting (added to the lit colour).</summary>
    public Color emission { get; set; } = Color.black;

    /// <summary>False: drawn at full colour, unaffected by light.</summary>
    public bool lit { get; set; } = true;

    /// <summary>Draw both faces.</summary>
    public bool doubleSided { get; set; }

    /// <summary>Order among transparent draws (higher later).</summary>
    public int renderQueue { get; set; }

    /// <summary>A copy that can be changed on its own.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
