using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Track;

/// <summary>Turns its object about its own up axis.</summary>
public sealed class SpinItem : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 10f;

    public float rotY;

    public override void Update() => transform.Rotate(new Vector3(0, rotateSpeed * world.time.deltaTime, 0));
}
