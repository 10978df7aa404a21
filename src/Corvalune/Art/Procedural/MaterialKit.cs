using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>The few kinds of surface the generated assets use.</summary>
public static class MaterialKit
{
    /// <summary>A lit surface that also gives off some light of its own.</summary>
    public static Material Solid(string name, Color color, float selfGlow = 0.15f)
        => new(name, color) { emission = (color * selfGlow) with { a = 1 } };

    /// <summary>A surface drawn at full colour whatever the light: neon trims and glowing parts.</summary>
    public static Material Neon(string name, Color color)
        => new(name, color) { lit = false, emission = color };

    /// <summary>Light added over what is behind: halos, beams and ghostly parts.</summary>
    public static Material Additive(string name, Color color, Texture2D? texture = null)
        => new(name, color, texture) { lit = false, blendMode = BlendMode.Additive, doubleSided = true, renderQueue = 10 };

    /// <summary>A see-through surface.</summary>
    public static Material Transparent(string name, Color color, Texture2D? texture = null)
        => new(name, color, texture) { lit = false, blendMode = BlendMode.Transparent, doubleSided = true, renderQueue = 5 };
}
