namespace Corvalune.Engine.Core;

/// <summary>Scene-wide look: the sky material, ambient light and fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Material drawn behind everything; null: the camera's background colour.</summary>
    public Rendering.Material? skybox { get; set; }

    /// <summary>Ambient light colour.</summary>
    public Color ambientLight { get; set; } = new(0.35f, 0.35f, 0.45f);

    /// <summary>Distance fog on or off.</summary>
    public bool fog { get; set; }

    /// <summary>Fog colour.</summary>
    public Color fogColor { get; set; } = Color.black;

    /// <summary>Distance where fog starts.</summary>
    public float fogStartDistance { get; set; } = 200f;

    /// <summary>Distance where fog is full.</summary>
    public float fogEndDistance { get; set; } = 900f;
}
