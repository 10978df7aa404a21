using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;

namespace Corvalune.Desktop.Demo;

/// <summary>Rides a vertex path at a steady speed, looping over a stretch of it, a little above the surface.</summary>
public sealed class PathRider : Component
{
    public VertexPath? path { get; set; }

    public float speed { get; set; } = 8f;

    public float startDistance { get; set; }

    public float loopLength { get; set; } = 60f;

    public float height { get; set; } = 0.5f;

    private float travelled;

    public override void Update()
    {
        if (path is null)
        {
            return;
        }
        travelled = (travelled + (speed * world.time.deltaTime)) % MathF.Max(1f, loopLength);
        float d = startDistance + travelled;
        transform.position = path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + (Vector3.UnitY * height);
        transform.rotation = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
    }
}
