using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>Everything the surface shader needs to know about one draw, whether it came from a material or a sprite.</summary>
public readonly record struct SurfaceStyle(
    GpuTexture? texture,
    Color tint,
    Color emission,
    Vector2 uvScale,
    Vector2 uvOffset,
    BlendMode blend,
    bool lit,
    bool doubleSided)
{
    /// <summary>The style of an engine material.</summary>
    public static SurfaceStyle Of(Material material, GpuCache cache) => new(
        material.mainTexture is { } t ? cache.Get(t) : null,
        material.color,
        material.emission,
        material.mainTextureScale,
        material.mainTextureOffset,
        material.blendMode,
        material.lit,
        material.doubleSided);

    /// <summary>True when drawn after the opaque pass, back to front, without depth writes.</summary>
    public bool isBlended => blend != BlendMode.Opaque;
}
