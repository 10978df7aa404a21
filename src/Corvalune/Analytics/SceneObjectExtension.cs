using System.Reflection;
using Corvalune.Engine.Core;

namespace Corvalune.Analytics;

/// <summary>Copies a component's state into another of the same type, field by field.</summary>
public static class SceneObjectExtension
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies the properties and fields declared by <paramref name="other"/>'s own type into
    /// <paramref name="comp"/>. Returns null when the two runtime types differ.
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other)
        where T : Component
    {
        var type = comp.GetType();
        if (type != other.GetType())
        {
            return null;
        }
        foreach (var p in type.GetProperties(Declared))
        {
            if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0)
            {
                continue;
            }
            try
            {
                p.SetValue(comp, p.GetValue(other));
            }
            catch (Exception)
            {
                // A property that refuses the copy is skipped; the rest still come over.
            }
        }
        foreach (var f in type.GetFields(Declared))
        {
            f.SetValue(comp, f.GetValue(other));
        }
        return comp as T;
    }

    /// <summary>Adds a component of the source's type to <paramref name="target"/> with the source's state.</summary>
    public static T? AddCopyOf<T>(this SceneObject target, T source)
        where T : Component
        => target.AddComponent(source.GetType()).GetCopyOf(source);
}
