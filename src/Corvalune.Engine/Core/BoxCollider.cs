using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>An oriented box in its object's local space (centre and size scale with the object).</summary>
public sealed class BoxCollider : Collider
{
    internal int physicsId;

    /// <summary>Centre in local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>Full size in local space.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>The box in world space: centre, unit axes and half extents.</summary>
    public OrientedBox GetWorldBox()
    {
        var t = transform;
        var rot = t.rotation;
        var scale = t.lossyScale;
        var c = t.TransformPoint(center);
        var half = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) * 0.5f;
        return new OrientedBox(c, MathUtil.Rotate(rot, MathUtil.Right), MathUtil.Rotate(rot, MathUtil.Up), MathUtil.Rotate(rot, MathUtil.Forward), half);
    }
}
