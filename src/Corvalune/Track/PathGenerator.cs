using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;

namespace Corvalune.Track;

/// <summary>
/// Scene decoration: when it starts, lays a new curve through every vertex of
/// <see cref="targetPathCreator"/>'s curve, in order, and puts it on this object in a path
/// component of its own. The vertices are taken where the target stands and used as this
/// object's own points, so a generator at the origin traces the target exactly.
/// </summary>
public sealed class PathGenerator : Component
{
    public PathCreator? targetPathCreator;
    public bool closedLoop = true;

    public override void Start()
    {
        var source = targetPathCreator is { isAlive: true } target ? target.path : null;
        if (source is null)
        {
            return;
        }
        if (source.NumPoints < 2)
        {
            Debug.LogWarning($"{gameObject.name}: PathGenerator's target has {source.NumPoints} vertex points; a curve needs two");
            return;
        }
        var points = new Vector3[source.NumPoints];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = source.GetPoint(i);
        }
        var bezier = new BezierPath(points, closedLoop) { GlobalNormalsAngle = 90 };
        gameObject.AddComponent<PathCreator>().bezierPath = bezier;
    }
}
