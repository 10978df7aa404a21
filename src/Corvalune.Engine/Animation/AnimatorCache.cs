using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>
/// What one animator has looked up: the targets of each clip's tracks and the methods
/// its named events call. Held in a readonly field so a copied object builds its own.
/// </summary>
internal sealed class AnimatorCache
{
    private static readonly ConcurrentDictionary<(Type type, string name), MethodInfo?> Methods = new();

    private readonly Dictionary<AnimationClip, AnimationBinding[]> bindings = new();
    private readonly Dictionary<string, Receivers> receivers = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Dictionary<string, AnimationClip>? prepared;

    /// <summary>Bindings of the clip last bound, or null when nothing has been bound on this animator yet.</summary>
    public AnimationBinding[]? current { get; private set; }

    /// <summary>Makes the bindings of every state and looks up their targets under <paramref name="root"/>; a bind looks them up again.</summary>
    public void Prepare(Dictionary<string, AnimationClip> states, Transform root)
    {
        // An animator's states are replaced, never changed in place, when one is added.
        if (ReferenceEquals(prepared, states))
        {
            return;
        }
        prepared = states;
        foreach (var clip in states.Values)
        {
            var array = Made(clip);
            for (int i = 0; i < array.Length; i++)
            {
                array[i].Resolve(root);
            }
        }
    }

    /// <summary>The bindings of <paramref name="clip"/>'s tracks, looked up afresh under <paramref name="root"/>.</summary>
    public AnimationBinding[] Bind(AnimationClip clip, Transform root)
    {
        var array = Made(clip);
        for (int i = 0; i < array.Length; i++)
        {
            // Tracks sharing a path share a binding; resolving it twice is harmless.
            array[i].Resolve(root);
        }
        current = array;
        return array;
    }

    private AnimationBinding[] Made(AnimationClip clip)
    {
        var tracks = clip.tracks;
        if (!bindings.TryGetValue(clip, out var array) || array.Length != tracks.Count)
        {
            array = new AnimationBinding[tracks.Count];
            var byPath = new Dictionary<string, AnimationBinding>(StringComparer.Ordinal);
            for (int i = 0; i < tracks.Count; i++)
            {
                if (!byPath.TryGetValue(tracks[i].path, out var b))
                {
                    b = new AnimationBinding(tracks[i].path);
                    byPath[tracks[i].path] = b;
                }
                array[i] = b;
            }
            bindings[clip] = array;
        }
        return array;
    }

    /// <summary>
    /// The calls a named event makes on <paramref name="o"/>'s components, looked up once
    /// and again only when the object's components change. Logs once when none has the method.
    /// </summary>
    public Action[] Receive(SceneObject o, string functionName)
    {
        if (receivers.TryGetValue(functionName, out var r) && r.IsCurrent(o))
        {
            return r.calls;
        }
        r = Receivers.Build(o, functionName);
        receivers[functionName] = r;
        if (r.calls.Length == 0 && reportedMissing.Add(functionName))
        {
            Debug.LogWarning($"Animation event \"{functionName}\" on {o.name}: no component has a public parameterless method of that name.");
        }
        return r.calls;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        return Methods.GetOrAdd((type, name), static key =>
        {
            MethodInfo? best = null;
            foreach (var m in key.type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != key.name || m.IsGenericMethodDefinition || m.GetParameters().Length != 0)
                {
                    continue;
                }
                // A method hidden with "new" appears twice; the most derived one wins.
                if (best is null || m.DeclaringType!.IsSubclassOf(best.DeclaringType!))
                {
                    best = m;
                }
            }
            return best;
        });
    }

    private static Action MakeCall(Component c, MethodInfo m)
    {
        if (m.ReturnType == typeof(void))
        {
            return m.CreateDelegate<Action>(c);
        }
        if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            // An iterator method is a timed sequence: start it on its component.
            return () =>
            {
                if (m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null) is IEnumerator routine)
                {
                    c.StartSequence(routine);
                }
            };
        }
        return () => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private sealed class Receivers
    {
        private Receivers(int componentCount, Component[] owners, Action[] calls)
        {
            this.componentCount = componentCount;
            this.owners = owners;
            this.calls = calls;
        }

        public int componentCount { get; }

        public Component[] owners { get; }

        public Action[] calls { get; }

        public static Receivers Build(SceneObject o, string functionName)
        {
            var owners = new List<Component>();
            var calls = new List<Action>();
            foreach (var c in o.Components)
            {
                if (c.isDestroyed)
                {
                    continue;
                }
                var m = FindMethod(c.GetType(), functionName);
                if (m is not null)
                {
                    owners.Add(c);
                    calls.Add(MakeCall(c, m));
                }
            }
            return new Receivers(o.Components.Count, owners.ToArray(), calls.ToArray());
        }

        public bool IsCurrent(SceneObject o)
        {
            if (o.Components.Count != componentCount)
            {
                return false;
            }
            foreach (var c in owners)
            {
                if (c.isDestroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
