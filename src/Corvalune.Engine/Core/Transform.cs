using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// Left-handed: x right, y up, z forward. World values are derived through the parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 cachedLocalToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    // Bumped each time the world placement goes stale, so caches of derived values can tell.
    internal uint worldVersion;

    /// <summary>Changes whenever the world placement may have changed (this transform's or an ancestor's) since it was last read.</summary>
    public uint placementVersion => worldVersion;

    internal Transform(SceneObject owner)
    {
        gameObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject gameObject { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;

    /// <summary>Name of the owning object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotationValue);
        set => localRotation = MathUtil.Euler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>Matrix from local to world space (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
                cachedLocalToWorld = parent is null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
            }
            return cachedLocalToWorld;
        }
    }

    /// <summary>Matrix from world to local space.</summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            var q = localRotationValue;
            for (var p = parent; p is not null; p = p.parent)
            {
                q = p.localRotationValue * q;
            }
            return q;
        }
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>Scale of the whole chain, ignoring rotation skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parent; p is not null; p = p.parent)
            {
                s *= p.localScaleValue;
            }
            return s;
        }
    }

    /// <summary>World forward axis (+z).</summary>
    public Vector3 forward
    {
        get => MathUtil.Rotate(rotation, MathUtil.Forward);
        set => rotation = MathUtil.LookRotation(value);
    }

    /// <summary>World right axis (+x).</summary>
    public Vector3 right => MathUtil.Rotate(rotation, MathUtil.Right);

    /// <summary>World up axis (+y).</summary>
    public Vector3 up => MathUtil.Rotate(rotation, MathUtil.Up);

    /// <summary>Direct child by index.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Index among the parent's children.</summary>
    public int GetSiblingIndex() => parent is null ? gameObject.scene?.RootIndexOf(gameObject) ?? 0 : parent.children.IndexOf(this);

    /// <summary>Moves this transform to another place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            gameObject.scene?.SetRootIndex(gameObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Makes this the first sibling.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Makes this the last sibling.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Re-parents, keeping the world placement when <paramref name="worldPositionStays"/> is true.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (parent is not null)
        {
            parent.children.Remove(this);
        }
        else
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }
        parent = newParent;
        gameObject.world.HierarchyChanged();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.gameObject.scene, gameObject.scene))
            {
                gameObject.MoveToScene(newParent.gameObject.scene);
            }
        }
        else
        {
            gameObject.scene?.AddRoot(gameObject);
        }
        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
        }
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
        gameObject.RouseColliders();
    }

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>Local direction to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => MathUtil.Rotate(rotation, localDirection);

    /// <summary>World direction to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => MathUtil.Rotate(Quaternion.Inverse(rotation), worldDirection);

    /// <summary>Moves by an offset in world space, or in local axes when <paramref name="local"/> is true.</summary>
    public void Translate(Vector3 offset, bool local = false) => position += local ? TransformDirection(offset) : offset;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * MathUtil.Euler(eulerDegrees);

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => rotation = MathUtil.LookRotation(worldPoint - position, MathUtil.Up);

    /// <summary>
    /// Finds a descendant by a slash-separated path of names ("A/B"), starting at the direct children.
    /// Inactive objects are found too. Null when absent.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Walked part by part without splitting: a lookup each frame allocates nothing.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty)
            {
                continue;
            }
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (part.SequenceEqual(c.gameObject.name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>True when this is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Shortcut to the owner's component.</summary>
    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    /// <summary>Children as a snapshot array, safe to iterate while changing the hierarchy.</summary>
    public Transform[] GetChildrenSnapshot() => children.ToArray();

    internal List<Transform> ChildList => children;

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        gameObject.world.HierarchyChanged();
    }

    private void MarkDirty()
    {
        if (worldDirty && children.Count == 0)
        {
            return;
        }
        if (!worldDirty)
        {
            worldVersion++;
        }
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirtyFromParent();
        }
    }

    private void MarkDirtyFromParent()
    {
        if (worldDirty)
        {
            // Descendants were already marked when this one went dirty.
            return;
        }
        worldVersion++;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirtyFromParent();
        }
    }
}
