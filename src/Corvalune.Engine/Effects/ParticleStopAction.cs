namespace Corvalune.Engine.Effects;

/// <summary>What a particle system does once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>Destroys its object (with its children) at the end of that frame: a one-shot effect removes itself.</summary>
    Destroy,
}
