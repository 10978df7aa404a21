/*
 * Duplicates a scene object with its components and descendants in two passes. CloneTree first
 * builds the whole copy and records each original with its counterpart in a shared map. Clone then
 * runs CopyFields on the component pairs, swapping references found in that map. The map must be
 * complete before fields are copied, because a component may point at an object created later in
 * the walk.
 */
using System.Reflection;

namespace Corvalune.Engine.Core;

/// <summary>Copies an object tree, re-pointing references inside the tree at the copies.</summary>
internal static class ObjectCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(World world, SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(world, original, parent, map);
        copy.name = original.name + "(Clone)";
        foreach (var (from, to) in map)
        {
            if (from is Component src && to is Component dst)
            {
                CopyFields(src, dst, map);
            }
        }
        return copy;
    }

    private static SceneObject CloneTree(World world, SceneObject o, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(o.name, world) { tag = o.tag, layer = o.layer };
        map[o] = copy;
        map[o.transform] = copy.transform;
        if (parent is not null)
        {
            copy.transform.SetParent(parent, false);
        }
        // Local values are set after parenting, so the copy has the original's offset, now
        // measured from the new parent.
        copy.transform.localPosition = o.transform.localPosition;
        copy.transform.localRotation = o.transform.localRotation;
        copy.transform.localScale = o.transform.localScale;
        if (!o.activeSelf)
        {
            copy.SetActive(false);
        }
        foreach (var c in o.Components)
        {
            if (c.isDestroyed)
            {
                continue;
            }
            // The type needs a public parameterless constructor. Attach sees the field values that
            // constructor left; the original's arrive only in the second pass.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = cc;
            copy.Attach(cc);
            cc.enabled = c.enabled;
        }
        foreach (var child in o.transform.GetChildrenSnapshot())
        {
            CloneTree(world, child.gameObject, copy.transform, map);
        }
        return copy;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // Reflection does not list a base class's private fields on a derived type, hence the
        // climb one class at a time. It stops before Component, whose enabled flag CloneTree
        // copies itself.
        for (var t = src.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType == false && f.FieldType != typeof(string))
                {
                    // Readonly containers keep the copy's own fresh instance.
                    continue;
                }
                if (f.IsDefined(typeof(NotClonedAttribute), false))
                {
                    // The engine's bookkeeping of the original (its physics entry and id), not the copy's.
                    continue;
                }
                var v = f.GetValue(src);
                // Only the field's own value is looked up. A reference to something outside the
                // tree, or to a list or array, is copied as is, so original and copy share it.
                if (v is not null && map.TryGetValue(v, out var mapped))
                {
                    v = mapped;
                }
                f.SetValue(dst, v);
            }
        }
    }
}

/// <summary>A field of the engine's bookkeeping that a copied object does not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotClonedAttribute : Attribute
{
}
