using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>The object (and colour component) one path of a clip resolves to for one animator.</summary>
internal sealed class AnimationBinding
{
    private Transform? bound;
    private ColorAccess? colorAccess;
    private int componentCount;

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
        var found = path.Length == 0 ? root : root.Find(path);
        // The same object with the same components has the same colour component: replays look nothing up.
        if (found is not null && ReferenceEquals(found, bound) && colorAccess is { owner.isDestroyed: false }
            && found.gameObject.Components.Count == componentCount)
        {
            return;
        }
        bound = found;
        colorAccess = found is null ? null : ColorAccess.Find(found.gameObject);
        componentCount = found?.gameObject.Components.Count ?? 0;
    }
}
