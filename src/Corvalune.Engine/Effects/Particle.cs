using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Effects;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space
/// (<see cref="ParticleSystem.simulationToWorld"/> maps them to the world); size is in the
/// same space's units (times <see cref="ParticleSystem.simulationScale"/> in the world).
/// </summary>
public struct Particle
{
    /// <summary>Position in simulation space.</summary>
    public Vector3 position;

    /// <summary>Velocity in simulation space, units per second.</summary>
    public Vector3 velocity;

    /// <summary>Size drawn now (start size times the size over lifetime).</summary>
    public float size;

    /// <summary>Size at birth.</summary>
    public float startSize;

    /// <summary>Colour drawn now (start colour times the colour over lifetime).</summary>
    public Color color;

    /// <summary>Colour at birth.</summary>
    public Color startColor;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float rotation;

    /// <summary>Rotation speed, degrees per second.</summary>
    public float angularVelocity;

    /// <summary>Seconds the particle lives in all.</summary>
    public float lifetime;

    /// <summary>Seconds since birth.</summary>
    public float age;

    /// <summary>Age as a fraction of the lifetime, 0 at birth.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;

    /// <summary>Seconds left to live.</summary>
    public readonly float remainingLifetime => lifetime - age;
}
