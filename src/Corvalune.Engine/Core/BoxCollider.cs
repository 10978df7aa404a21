using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>An oriented box in its object's local space (centre and size scale with the object).</summary>
public sealed class BoxCollider : Collider
{
    // The physics' own state of this collider: a copy of the object starts without it.
    [NotCloned]
    internal int physicsId;
    [NotCloned]
    internal Physics.Entry? physicsEntry;
    [NotCloned]
    internal bool restingAsleep;
    // Found inactive or disabled: not read again until roused (shown, enabled or moved).
    [NotCloned]
    internal bool restingHidden;
    // Resting asleep or hidden: out of the list the physics walks each step until roused.
    [NotCloned]
    internal bool walkedOut;
    // Whether the rigid body above it must be looked up again (true until first read).
    [NotCloned]
    internal bool bodyChanged = true;
    [NotCloned]
    private OrientedBox cachedBox;
    [NotCloned]
    private uint cachedVersion;

    // Bumped whenever the cached box is worked out again, so physics can tell a box it already placed.
    internal uint boxStamp;
    [NotCloned]
    private Vector3 cachedCenter;
    [NotCloned]
    private Vector3 cachedSize;
    [NotCloned]
    private Transform? cachedFor;

    /// <summary>Centre in local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>Full size in local space.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>The box in world space: centre, unit axes and half extents.</summary>
    public OrientedBox GetWorldBox()
    {
        var t = transform;
        // Most colliders stand still: reuse the box until the transform or the shape changes.
        if (ReferenceEquals(cachedFor, t) && t.worldVersion == cachedVersion && center == cachedCenter && size == cachedSize)
        {
            return cachedBox;
        }
        cachedBox = ComputeWorldBox(t);
        boxStamp++;
        cachedFor = t;
        cachedVersion = t.worldVersion;
        cachedCenter = center;
        cachedSize = size;
        return cachedBox;
    }

    private OrientedBox ComputeWorldBox(Transform t)
    {
        var rot = t.rotation;
        var scale = t.lossyScale;
        var c = t.TransformPoint(center);
        var half = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) * 0.5f;
        return new OrientedBox(c, MathUtil.Rotate(rot, MathUtil.Right), MathUtil.Rotate(rot, MathUtil.Up), MathUtil.Rotate(rot, MathUtil.Forward), half);
    }
}
