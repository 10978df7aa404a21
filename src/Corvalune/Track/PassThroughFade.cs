using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Track;

/// <summary>
/// Thins a tunnel or block to a ghost of itself from just before the avatar reaches it until
/// it is well behind: the camera follows from behind and above, so a fixture the avatar is
/// in or has just left stands between the two and would hide the avatar.
/// </summary>
public sealed class PassThroughFade : Component
{
    /// <summary>From this far ahead of the avatar (road units) ...</summary>
    public const float Ahead = 0.8f;

    /// <summary>... to this far behind it, the fixture is thinned.</summary>
    public const float Behind = 14f;

    /// <summary>What is left of the fixture's body while thinned.</summary>
    public const float GhostAlpha = 0.12f;

    // Fixtures of a kind wear the same materials (each in its own array), so they share the
    // ghost made of them: found by the first material, then by every one of them.
    private static readonly ConditionalWeakTable<Material, List<(Material[] own, Material[] ghost)>> Ghosts = new();

    private static Material[] GhostOf(Material[] own)
    {
        if (own.Length == 0)
        {
            return own;
        }
        var known = Ghosts.GetOrCreateValue(own[0]);
        lock (known)
        {
            for (int i = 0; i < known.Count; i++)
            {
                if (own.AsSpan().SequenceEqual(known[i].own))
                {
                    return known[i].ghost;
                }
            }
            var ghost = new Material[own.Length];
            for (int i = 0; i < own.Length; i++)
            {
                var m = own[i].Clone();
                m.blendMode = BlendMode.Transparent;
                m.color = m.color.WithAlpha(MathF.Min(m.color.a, i == 0 ? GhostAlpha : 0.45f));
                ghost[i] = m;
            }
            known.Add(((Material[])own.Clone(), ghost));
            return ghost;
        }
    }

    private MeshRenderer? model;
    private Material[]? own;

    /// <summary>True while thinned.</summary>
    public bool isFaded { get; private set; }

    /// <summary>Puts the fixture back whole and stops thinning it (what hit the avatar must be seen).</summary>
    public void Suspend()
    {
        if (isFaded)
        {
            set(false);
        }
        enabled = false;
    }

    public override void LateUpdate()
    {
        var avatar = Player.PlayerController.instance;
        if (avatar is null || !avatar.isAlive || !world.presentation)
        {
            return;
        }
        // The avatar in the fixture's own frame: +z is where the road goes on.
        float z = transform.InverseTransformPoint(avatar.transform.position).Z * transform.lossyScale.Z;
        bool fade = z > -Ahead && z < Behind;
        if (fade != isFaded)
        {
            set(fade);
        }
    }

    private void set(bool fade)
    {
        model ??= transform.Find("Model")?.gameObject.GetComponent<MeshRenderer>();
        if (model is null)
        {
            return;
        }
        isFaded = fade;
        if (fade)
        {
            // Whatever the fixture wears now (a theme may have changed it), made see-through once:
            // fixtures of a kind share their materials, so they share the ghost of them too.
            own = model.materials;
            model.materials = GhostOf(own);
            return;
        }
        if (own is not null)
        {
            model.materials = own;
        }
    }
}
