using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Fx;

/// <summary>Gives its rigid body a constant drift of 4 units per second along world z.</summary>
public sealed class MoveCamera : Component
{
    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = new Vector3(0, 0, 4);
        }
    }
}
