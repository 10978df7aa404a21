using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Demo;

/// <summary>Turns its object steadily, in degrees per scaled second about each axis.</summary>
public sealed class Spin : Component
{
    public Vector3 degreesPerSecond { get; set; } = new(0, 45, 0);

    public override void Update() => transform.Rotate(degreesPerSecond * world.time.deltaTime);
}
