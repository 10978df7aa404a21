using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>A body moved by the physics step at its velocity (world units per scaled second).</summary>
public sealed class Rigidbody : Component
{
    /// <summary>World velocity.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>A kinematic body is moved only by code, never by its velocity.</summary>
    public bool isKinematic { get; set; }

    /// <summary>Adds gravity (-9.81 on y) to the velocity each step.</summary>
    public bool useGravity { get; set; }
}
