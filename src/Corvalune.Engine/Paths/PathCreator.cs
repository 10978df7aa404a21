using Corvalune.Engine.Core;

namespace Corvalune.Engine.Paths;

/// <summary>
/// Carries a Bezier curve in its object's space. <see cref="path"/> is the evenly sampled
/// vertex path, answering in world space through the object's current placement.
/// </summary>
public sealed class PathCreator : Component
{
    private BezierPath? bezier;
    private VertexPath? cached;
    private PathCreator? cachedFor;
    private int cachedVersion = -1;
    private float cachedSpacing;

    /// <summary>The curve; setting it rebuilds the vertex path on next use.</summary>
    public BezierPath? bezierPath
    {
        get => bezier;
        set
        {
            bezier = value;
            cached = null;
        }
    }

    /// <summary>Distance between sampled vertices.</summary>
    public float vertexSpacing { get; set; } = 1f;

    /// <summary>The sampled curve in world space, or null when no curve is set.</summary>
    public VertexPath? path
    {
        get
        {
            if (bezier is null)
            {
                return null;
            }
            // A copied component shares the curve but must own its sampling.
            if (cached is null || !ReferenceEquals(cachedFor, this) || cachedVersion != bezier.Version || cachedSpacing != vertexSpacing)
            {
                cached = SampledPaths.Get(bezier, vertexSpacing);
                cachedFor = this;
                cachedVersion = bezier.Version;
                cachedSpacing = vertexSpacing;
            }
            cached.Transform = isAlive && OwnerAttached ? transform.localToWorldMatrix : System.Numerics.Matrix4x4.Identity;
            return cached;
        }
    }

    /// <summary>Drops the sampled path so the next use samples the curve again.</summary>
    public void TriggerPathUpdate() => cached = null;

    /// <summary>Frees the sampled vertices (the curve stays); used for objects that are gone.</summary>
    public void ReleaseSampledPath() => cached = null;

    /// <summary>A destroyed curve holds no vertices: long runs keep old chain entries.</summary>
    public override void OnDestroy()
    {
        cached = null;
        bezier = null;
    }

    private bool OwnerAttached => OwnerOrNull is not null;
}
