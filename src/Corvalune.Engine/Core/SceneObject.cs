using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and an ordered list of components. Created objects join the world's active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private string nameValue;
    private bool activeSelfValue = true;
    private bool asleepSelfValue;
    // The state of the chain up to the root, kept until any object of the world is shown,
    // hidden, put to sleep, woken or moved under another parent.
    private HierarchyState chainState;
    private ulong chainVersion;

    /// <summary>Creates an object in the current world's active scene.</summary>
    public SceneObject(string name = "GameObject")
        : this(name, World.Current)
    {
    }

    /// <summary>Creates an object in a given world's active scene.</summary>
    public SceneObject(string name, World world)
    {
        nameValue = name;
        this.world = world;
        transform = new Transform(this);
        scene = world.scenes.activeScene;
        scene.AddRoot(this);
        world.Register(this);
    }

    /// <summary>The world this object lives in.</summary>
    public World world { get; }

    /// <summary>The scene that holds this object.</summary>
    public Scene scene { get; private set; }

    /// <summary>Placement and hierarchy.</summary>
    public Transform transform { get; }

    /// <summary>The object's name; lookups by name see renames at once.</summary>
    public string name
    {
        get => nameValue;
        set
        {
            if (value == nameValue)
            {
                return;
            }
            world.Rename(this, nameValue, value);
            nameValue = value;
        }
    }

    /// <summary>Tag used by the collision rules and tag lookups.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Render and physics layer (0 to 31).</summary>
    public int layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and in every ancestor.</summary>
    public bool activeInHierarchy
    {
        get
        {
            return !isDestroyed && ChainState() != HierarchyState.Inactive;
        }
    }

    /// <summary>
    /// Put to sleep by <see cref="SetAsleep"/>: the components of this object and its
    /// descendants get no Update or LateUpdate, and their colliders keep the box they had,
    /// sweeping nothing. They still collide with what moves into them. Active flags, lookups,
    /// Start and sequences are unaffected.
    /// </summary>
    public bool asleepSelf => asleepSelfValue;

    /// <summary>Asleep itself or under a sleeping ancestor.</summary>
    public bool asleepInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.asleepSelfValue)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Stops or resumes the per-frame work of this tree (see <see cref="asleepSelf"/>). A
    /// sleeping tree must not be moved; when it wakes its colliders start from where they
    /// are, without sweeping from where they slept.
    /// </summary>
    public void SetAsleep(bool value)
    {
        if (asleepSelfValue == value)
        {
            return;
        }
        asleepSelfValue = value;
        world.HierarchyChanged();
        if (!value)
        {
            RouseColliders();
        }
    }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True when the tag equals <paramref name="value"/>.</summary>
    public bool CompareTag(string value) => tag == value;

    /// <summary>Shows or hides the object and its children, with enable and disable calls.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || isDestroyed)
        {
            return;
        }
        bool was = activeInHierarchy;
        activeSelfValue = value;
        world.HierarchyChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of the given type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a component", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].isDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].isDestroyed)
            {
                return components[i];
            }
        }
        return null;
    }

    /// <summary>True and the component when one of <typeparamref name="T"/> is present.</summary>
    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component assignable to <typeparamref name="T"/>.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.isDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>First component of <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="GetComponentsInChildren{T}(bool)"/> returns, without a new list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>First component of <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Convenience: world position.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <inheritdoc/>
    public override string ToString() => $"SceneObject({nameValue})";

    // What the frame loop and physics both ask: inactive, awake or asleep.
    internal HierarchyState hierarchyState => isDestroyed ? HierarchyState.Inactive : ChainState();

    // Asked hundreds of times a frame: each object keeps its answer, built on its parent's,
    // while the world's hierarchy stays as it was.
    private HierarchyState ChainState()
    {
        ulong version = world.hierarchyVersion;
        if (chainVersion == version)
        {
            return chainState;
        }
        HierarchyState state;
        if (!activeSelfValue)
        {
            state = HierarchyState.Inactive;
        }
        else
        {
            var up = transform.parent?.gameObject.ChainState() ?? HierarchyState.Awake;
            state = up == HierarchyState.Inactive ? HierarchyState.Inactive
                : asleepSelfValue || up == HierarchyState.Asleep ? HierarchyState.Asleep
                : HierarchyState.Awake;
        }
        chainState = state;
        chainVersion = version;
        return state;
    }

    // Colliders at rest in a sleeping tree are not read by physics until roused.
    internal void RouseColliders()
    {
        foreach (var c in components)
        {
            if (c is BoxCollider b)
            {
                Physics.Rouse(b);
            }
        }
        foreach (var child in transform.ChildList)
        {
            child.gameObject.RouseColliders();
        }
    }

    internal void Attach(Component c)
    {
        if (isDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object {nameValue}.");
        }
        c.Bind(this);
        components.Add(c);
        if (c is Ui.RectTransform rt && firstRect is null)
        {
            firstRect = rt;
        }
        if (Ui.UiLayout.TakesPart(c))
        {
            layoutParts++;
        }
        world.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c) && Ui.UiLayout.TakesPart(c))
        {
            layoutParts--;
        }
        if (ReferenceEquals(c, firstRect))
        {
            firstRect = null;
            firstRect = GetComponent<Ui.RectTransform>();
        }
    }

    // The layout asks every element for its rectangle transform every frame; components are only
    // appended, so the first one added stays the first found until it is destroyed.
    private Ui.RectTransform? firstRect;

    // Layout groups, fitters and scroll views on this object: most elements have none, and the layout skips looking.
    internal int layoutParts;

    /// <summary>Same as <c>GetComponent&lt;RectTransform&gt;()</c>, without the walk.</summary>
    internal Ui.RectTransform? rectTransformComponent
    {
        get
        {
            var r = firstRect;
            return r is null || !r.isDestroyed ? r : GetComponent<Ui.RectTransform>();
        }
    }

    internal void MoveToScene(Scene newScene)
    {
        if (ReferenceEquals(scene, newScene))
        {
            return;
        }
        scene = newScene;
        foreach (var child in transform.ChildList)
        {
            child.gameObject.MoveToScene(newScene);
        }
    }

    internal void SetSceneForRoot(Scene newScene)
    {
        scene.RemoveRoot(this);
        MoveToScene(newScene);
        newScene.AddRoot(this);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now != wasActive)
        {
            world.OnActiveChanged(this, now);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.isDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in transform.ChildList)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }
}
