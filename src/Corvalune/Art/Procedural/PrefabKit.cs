using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>Small helpers for building the object trees of prefabs.</summary>
public static class PrefabKit
{
    /// <summary>A child object at a local placement.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        var o = new SceneObject(name, parent.world);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = localPosition;
        o.transform.localRotation = localRotation ?? Quaternion.Identity;
        o.transform.localScale = localScale ?? Vector3.One;
        return o;
    }

    /// <summary>Draws a mesh on an object, one material per sub-mesh.</summary>
    public static MeshRenderer Draw(SceneObject o, Mesh mesh, params Material[] materials)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = materials;
        return r;
    }

    /// <summary>A trigger box on an object.</summary>
    public static BoxCollider Trigger(SceneObject o, Vector3 centre, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.center = centre;
        c.size = size;
        c.isTrigger = true;
        return c;
    }

    /// <summary>A sprite on an object, facing the camera or lying in the object's xy plane.</summary>
    public static SpriteRenderer Sprite(SceneObject o, Sprite? sprite, bool billboard, BlendMode blend = BlendMode.Transparent, Color? tint = null)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.billboard = billboard;
        r.blendMode = blend;
        r.color = tint ?? Color.white;
        return r;
    }

    /// <summary>A soft additive halo facing the camera.</summary>
    public static SceneObject Halo(SceneObject parent, Sprite? glow, Vector3 localPosition, float size, Color tint)
    {
        var o = Child(parent, "Glow", localPosition, null, new Vector3(size, size, 1));
        var r = Sprite(o, glow, billboard: true, BlendMode.Additive, tint);
        r.sortingOrder = -1;
        return o;
    }
}
