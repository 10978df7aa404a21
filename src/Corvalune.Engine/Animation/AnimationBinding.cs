using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>The object (and colour component) one path of a clip resolves to for one animator.</summary>
internal sealed class AnimationBinding
{
    private Transform? bound;
    private ColorAccess? colorAccess;

    public AnimationBinding(string path)
    {
        this.path = path;
    }

    public string path { get; }

    /// <summary>The target's transform, or null when it is missing or destroyed.</summary>
    public Transform? transform => bound is not null && !bound.gameObject.isDestroyed ? bound : null;

    /// <summary>The target's colour, or null when it has none or its component is gone.</summary>
    public ColorAccess? color => colorAccess is not null && !colorAccess.owner.isDestroyed ? colorAccess : null;

    /// <summary>Looks the target up again: children may have been replaced since the last play.</summary>
    public void Resolve(Transform root)
    {
        bound = path.Length == 0 ? root : root.Find(path);
        colorAccess = bound is null ? null : ColorAccess.Find(bound.gameObject);
    }
}
