namespace Corvalune.Engine.Effects;

/// <summary>
/// Where particles are born and which way they leave, in the system's local space
/// (x right, y up, z forward).
/// </summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of the shape radius, flying outwards.</summary>
    Sphere,

    /// <summary>The forward (+z) half of the ball, flying outwards.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius in the xy plane, flying forward (+z) and spreading up to the shape angle at the rim (from the centre, spread over the whole angle, when the radius is 0).</summary>
    Cone,

    /// <summary>Inside a disc of the shape radius in the xy plane, flying outwards within the plane.</summary>
    Circle,

    /// <summary>Inside a box of the shape box size, centred on the object, flying forward (+z).</summary>
    Box,
}
