namespace Corvalune.Engine.Effects;

/// <summary>How the renderer draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square quad of the particle's size facing the camera, turned by its rotation.</summary>
    Billboard,

    /// <summary>A camera-facing quad stretched along the particle's velocity (length = size + speed × velocity scale).</summary>
    Stretch,
}
