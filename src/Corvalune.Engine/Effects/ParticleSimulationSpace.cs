namespace Corvalune.Engine.Effects;

/// <summary>Which space live particles are kept in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>The system's own space: particles move with the object.</summary>
    Local,

    /// <summary>World space: particles stay where they were born when the object moves.</summary>
    World,
}
