using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;

namespace Corvalune.Fx;

/// <summary>Puts the particle system on its object into the foreground sorting layer when it starts.</summary>
public sealed class ParticleSortLayerScript : Component
{
    /// <summary>The sorting layer drawn over the road and the avatar.</summary>
    public const string SortingLayer = "Foreground";

    /// <inheritdoc/>
    public override void Start()
    {
        var system = GetComponent<ParticleSystem>();
        if (system is not null)
        {
            system.sortingLayerName = SortingLayer;
        }
    }
}
