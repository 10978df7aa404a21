using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>Base of what draws in the scene.</summary>
public abstract class Renderer : Component
{
    /// <summary>Draw order among renderers of the same queue (higher later).</summary>
    public int sortingOrder { get; set; }

    /// <summary>Named sorting layer (for example "Default", "Effect").</summary>
    public string sortingLayerName { get; set; } = "Default";

    /// <summary>False hides the renderer without touching the object.</summary>
    public bool visible { get; set; } = true;
}
