namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Where a draw pass runs in a frame, in this order. The first four run with the scene
/// camera's 3D matrices set and the depth test on; the last two draw 2D at the overlay's own
/// pixels (x right, y down), which in a window are the window's, whatever the 3D target's size.
/// </summary>
public enum RenderStage
{
    /// <summary>Behind everything. (The built-in sky is drawn after the opaque surfaces, on the far plane.)</summary>
    Background,

    /// <summary>Opaque meshes and sprites, depth written, then the sky where they left it open.</summary>
    Opaque,

    /// <summary>Transparent and additive surfaces, back to front, no depth writes.</summary>
    Transparent,

    /// <summary>Particles and trails, after the transparent surfaces.</summary>
    Effects,

    /// <summary>3D text, projected to the screen, far to near.</summary>
    SceneText,

    /// <summary>The overlay UI, on top of everything.</summary>
    Overlay,
}
