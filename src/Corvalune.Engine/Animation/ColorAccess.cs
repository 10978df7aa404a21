using System.Collections.Concurrent;
using System.Reflection;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>
/// Reads and writes the tint of one component: an <see cref="IColorTarget"/>, else any
/// component with a public readable and writable <c>color</c> property of type <see cref="Color"/>.
/// </summary>
internal sealed class ColorAccess
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> ColorProperties = new();

    private readonly IColorTarget? target;
    private readonly Func<Color>? getter;
    private readonly Action<Color>? setter;

    private ColorAccess(Component owner, IColorTarget? target, Func<Color>? getter, Action<Color>? setter)
    {
        this.owner = owner;
        this.target = target;
        this.getter = getter;
        this.setter = setter;
    }

    public Component owner { get; }

    public Color value
    {
        get => target is not null ? target.color : getter!();
        set
        {
            if (target is not null)
            {
                target.color = value;
            }
            else
            {
                setter!(value);
            }
        }
    }

    /// <summary>The first colour component of <paramref name="o"/>, or null.</summary>
    public static ColorAccess? Find(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IColorTarget t && !components[i].isDestroyed)
            {
                return new ColorAccess(components[i], t, null, null);
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed)
            {
                continue;
            }
            // Scanned rather than GetProperty("color"), which throws when a subclass hides one.
            var p = ColorProperties.GetOrAdd(c.GetType(), static t => t
                .GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(static prop => prop.Name == "color"
                    && prop.PropertyType == typeof(Color)
                    && prop.GetIndexParameters().Length == 0
                    && prop.GetGetMethod() is not null
                    && prop.GetSetMethod() is not null));
            if (p is not null)
            {
                // Bound delegates: no boxing when the tween writes every frame.
                var get = p.GetGetMethod()!.CreateDelegate<Func<Color>>(c);
                var set = p.GetSetMethod()!.CreateDelegate<Action<Color>>(c);
                return new ColorAccess(c, null, get, set);
            }
        }
        return null;
    }
}
