using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Corvalune.Engine.Core;

/// <summary>
/// One running game: scenes, time, input, physics, the main-thread queue, randomness and
/// assets, and the frame loop that drives every component. The world the current thread
/// steps is <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? current;

    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> OverrideCache = new();

    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> toStart = new();
    private readonly List<Component> awakeDeferred = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, double at)> delayedDestroys = new();
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly List<SceneObject> allObjects = new();
    private Component[] scratch = new Component[64];
    private int constructionDepth;
    private bool anyDead;

    /// <summary>Creates a world with its own clock, input and generator.</summary>
    public World(int seed = 0)
    {
        scenes = new SceneManager(this);
        random = new RandomSource(seed);
        physics = new Physics(this);
        current = this;
    }

    /// <summary>The world of the calling thread: the one it created last or stepped last.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world on this thread.");

    /// <summary>True when the calling thread has a world.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Scenes and loading.</summary>
    public SceneManager scenes { get; }

    /// <summary>Frame timing.</summary>
    public GameTime time { get; } = new();

    /// <summary>This frame's input, filled by the host.</summary>
    public InputState input { get; } = new();

    /// <summary>Trigger contacts and rigid-body motion.</summary>
    public Physics physics { get; }

    /// <summary>Work handed over from other threads.</summary>
    public MainThreadQueue mainThread { get; } = new();

    /// <summary>The seedable generator.</summary>
    public RandomSource random { get; }

    /// <summary>Assets by path.</summary>
    public Assets assets { get; } = new();

    /// <summary>Sky, fog and ambient light of the scene.</summary>
    public RenderSettings renderSettings { get; } = new();

    /// <summary>Sequences running; advanced once per frame after updates.</summary>
    internal List<Sequence> sequences { get; } = new();

    private int externalWork;
    private bool frozen;

    /// <summary>
    /// Work on other threads that the game waits for (the boot's remote fetch). A host that
    /// runs faster than real time holds its frames while any is pending, as a device would
    /// see that work finish within moments.
    /// </summary>
    public int pendingExternalWork => Volatile.Read(ref externalWork);

    /// <summary>Marks the start of external work the game waits for; callable from any thread.</summary>
    public void BeginExternalWork() => Interlocked.Increment(ref externalWork);

    /// <summary>Marks the end of external work begun with <see cref="BeginExternalWork"/>.</summary>
    public void EndExternalWork()
    {
        if (Interlocked.Decrement(ref externalWork) < 0)
        {
            Interlocked.Exchange(ref externalWork, 0);
        }
    }

    /// <summary>Exceptions thrown by components and caught by the frame loop.</summary>
    public int exceptionCount { get; private set; }

    /// <summary>Raised with every exception the frame loop catches (tests fail on it).</summary>
    public event Action<Exception>? exceptionCaught;

    /// <summary>Objects made since the world was created (a measure of how much a frame built).</summary>
    public long objectsCreated { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> objects => allObjects;

    /// <summary>Makes this the calling thread's current world.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Makes room for <paramref name="objects"/> live objects and <paramref name="boxes"/> colliders
    /// at once, so a world known to grow that large (a game's main scene) does not grow its lists
    /// step by step, each step a frame of copying in the middle of its play.
    /// </summary>
    public void Reserve(int objects, int boxes)
    {
        allObjects.EnsureCapacity(objects);
        updaters.EnsureCapacity(objects / 4);
        lateUpdaters.EnsureCapacity(objects / 16);
        byName.EnsureCapacity(objects / 4);
        physics.Reserve(boxes);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: main-thread actions,
    /// starts, updates, sequences, physics contacts, late updates, end-of-frame
    /// destruction, then a pending scene load.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        for (int i = suspenders.Count - 1; i >= 0; i--)
        {
            if (suspenders[i].isDestroyed)
            {
                Resume(suspenders[i]);
            }
        }
        // Decided once a frame: a holder that lets go mid-frame frees the game from the next one.
        frozen = isSuspended;
        time.BeginFrame(unscaledDelta, frozen);
        mainThread.RunPending();
        RunStarts();
        RunPhase(updaters, static c => c.Update());
        AdvanceSequences();
        if (!frozen)
        {
            try
            {
                physics.Step(time.deltaTime);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
        RunPhase(lateUpdaters, static c => c.LateUpdate());
        ProcessDelayedDestroys();
        FlushDestroyQueue();
        scenes.RunPendingLoad();
        Compact();
    }

    /// <summary>Runs an action inside the construction scope: Awake waits until the scope closes.</summary>
    public T Construct<T>(Func<T> build)
    {
        constructionDepth++;
        try
        {
            return build();
        }
        finally
        {
            constructionDepth--;
            if (constructionDepth == 0)
            {
                FlushDeferredAwakes();
            }
        }
    }

    /// <summary>Builds a prefab's tree, optionally under a parent.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        MakeCurrent();
        return Construct(() =>
        {
            var root = prefab.Build(this);
            root.name = prefab.name + "(Clone)";
            if (parent is not null)
            {
                root.transform.SetParent(parent, false);
            }
            return root;
        });
    }

    /// <summary>Builds a prefab's tree at a world position and rotation.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        MakeCurrent();
        return Construct(() =>
        {
            var root = prefab.Build(this);
            root.name = prefab.name + "(Clone)";
            if (parent is not null)
            {
                root.transform.SetParent(parent, false);
            }
            root.transform.position = position;
            root.transform.rotation = rotation;
            return root;
        });
    }

    /// <summary>Copies an object tree: names, tags, layers, placement, active flags and every component's fields.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        MakeCurrent();
        return Construct(() => ObjectCloner.Clone(this, original, parent ?? original.transform.parent));
    }

    /// <summary>Destroys an object (and its children) or a component at the end of the frame, or after a delay of scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.isDestroyed)
        {
            return;
        }
        if (delaySeconds > 0)
        {
            delayedDestroys.Add((target, time.timeAsDouble + delaySeconds));
            return;
        }
        destroyQueue.Add(target);
    }

    /// <summary>Destroys now: OnDestroy runs, lookups no longer find it.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case SceneObject o when !o.isDestroyed:
                DestroyTree(o);
                break;
            case Component c when !c.isDestroyed:
                DestroyComponent(c, detach: true);
                break;
        }
    }

    /// <summary>
    /// Finds an active object by name, or by a path of names: "A/B" is an object B whose
    /// parent is A; "/A/B" must start at a root.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        if (!nameOrPath.Contains('/'))
        {
            if (byName.TryGetValue(nameOrPath, out var list))
            {
                foreach (var o in list)
                {
                    if (o.activeInHierarchy)
                    {
                        return o;
                    }
                }
            }
            return null;
        }
        bool rooted = nameOrPath[0] == '/';
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !byName.TryGetValue(parts[^1], out var candidates))
        {
            return null;
        }
        foreach (var o in candidates)
        {
            if (o.activeInHierarchy && MatchesPath(o.transform, parts, rooted))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every object with a name, active or not.</summary>
    public IReadOnlyList<SceneObject> FindAllNamed(string name)
        => byName.TryGetValue(name, out var list) ? list : Array.Empty<SceneObject>();

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in allObjects)
        {
            if (o.tag == tag && o.activeInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in allObjects)
        {
            if (o.tag == tag && o.activeInHierarchy)
            {
                list.Add(o);
            }
        }
        return list;
    }

    /// <summary>The first component of <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in allObjects)
        {
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of <typeparamref name="T"/> on active objects.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in allObjects)
        {
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T t && !c.isDestroyed)
                {
                    list.Add(t);
                }
            }
        }
        return list;
    }

    internal void Register(SceneObject o)
    {
        objectsCreated++;
        allObjects.Add(o);
        AddName(o, o.name);
    }

    internal void Rename(SceneObject o, string oldName, string newName)
    {
        if (byName.TryGetValue(oldName, out var list))
        {
            list.Remove(o);
            if (list.Count == 0)
            {
                byName.Remove(oldName);
            }
        }
        AddName(o, newName);
    }

    internal void BuildScene(Scene scene, Action<Scene> build)
    {
        MakeCurrent();
        Construct(() =>
        {
            build(scene);
            return 0;
        });
    }

    internal void OnComponentAdded(Component c)
    {
        var (update, late) = OverrideCache.GetOrAdd(c.GetType(), static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));
        if (update)
        {
            updaters.Add(c);
        }
        if (late)
        {
            lateUpdaters.Add(c);
        }
        physics.OnComponentAdded(c);
        if (!c.gameObject.activeInHierarchy)
        {
            return;
        }
        if (constructionDepth > 0)
        {
            awakeDeferred.Add(c);
        }
        else
        {
            Activate(c);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool nowActive)
    {
        foreach (var c in o.Components)
        {
            if (c.isDestroyed)
            {
                continue;
            }
            if (c is BoxCollider b)
            {
                Physics.Rouse(b);
            }
            if (nowActive)
            {
                if (constructionDepth > 0 && !c.awoken)
                {
                    awakeDeferred.Add(c);
                }
                else
                {
                    Activate(c);
                }
            }
            else if (c.enableNotified)
            {
                c.enableNotified = false;
                Guard(c, Callback.OnDisable);
            }
        }
        // A copy, since the callbacks may add or remove children; rented, as this runs on every activation.
        var list = o.transform.ChildList;
        int count = list.Count;
        if (count == 0)
        {
            return;
        }
        var children = ArrayPool<Transform>.Shared.Rent(count);
        list.CopyTo(children);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (children[i].gameObject.activeSelf)
                {
                    OnActiveChanged(children[i].gameObject, nowActive);
                }
            }
        }
        finally
        {
            Array.Clear(children, 0, count);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c is BoxCollider b)
        {
            Physics.Rouse(b);
        }
        if (!c.gameObject.activeInHierarchy)
        {
            return;
        }
        if (c.enabled)
        {
            Activate(c);
        }
        else if (c.enableNotified)
        {
            c.enableNotified = false;
            Guard(c, Callback.OnDisable);
        }
    }

    private void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, Callback.Awake);
            if (c.isDestroyed || !c.gameObject.activeInHierarchy)
            {
                return;
            }
        }
        if (c.enabled && !c.enableNotified)
        {
            c.enableNotified = true;
            Guard(c, Callback.OnEnable);
            if (!c.started)
            {
                toStart.Add(c);
            }
        }
    }

    private void FlushDeferredAwakes()
    {
        // Awake may build more trees; take them in waves until none are left.
        while (awakeDeferred.Count > 0)
        {
            var batch = awakeDeferred.ToArray();
            awakeDeferred.Clear();
            foreach (var c in batch)
            {
                if (!c.isDestroyed && c.gameObject.activeInHierarchy)
                {
                    Activate(c);
                }
            }
        }
    }

    private void RunStarts()
    {
        int i = 0;
        // Starts may add components whose Start also belongs before their first update.
        while (i < toStart.Count)
        {
            var c = toStart[i++];
            if (c.started || c.isDestroyed)
            {
                continue;
            }
            if (!c.isActiveAndEnabled || (frozen && !RunsSuspended(c)))
            {
                continue;
            }
            c.started = true;
            Guard(c, Callback.Start);
        }
        toStart.RemoveAll(static c => c.started || c.isDestroyed);
    }

    private void RunPhase(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        if (scratch.Length < n)
        {
            scratch = new Component[Math.Max(n, scratch.Length * 2)];
        }
        list.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            var c = scratch[i];
            scratch[i] = null!;
            if (!c.started || c.isDestroyed || !c.enabled || c.gameObject.hierarchyState != HierarchyState.Awake
                || (frozen && !RunsSuspended(c)))
            {
                continue;
            }
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    private void AdvanceSequences()
    {
        int n = sequences.Count;
        for (int i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (frozen && !s.owner.isDestroyed && !RunsSuspended(s.owner))
            {
                continue;
            }
            try
            {
                s.Advance(time);
            }
            catch (Exception e)
            {
                s.Stop();
                Report(e);
            }
        }
        sequences.RemoveAll(static s => s.isDone);
    }

    private void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (target.isDestroyed)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (time.timeAsDouble >= at)
            {
                delayedDestroys.RemoveAt(i);
                destroyQueue.Add(target);
            }
        }
    }

    private void FlushDestroyQueue()
    {
        // Destroying may queue more (OnDestroy calling Destroy); those go this frame too.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyImmediate(destroyQueue[i]);
        }
        destroyQueue.Clear();
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.transform.GetChildrenSnapshot())
        {
            DestroyTree(child.gameObject);
        }
        bool wasActive = o.activeInHierarchy;
        foreach (var c in o.Components.ToArray())
        {
            if (!c.isDestroyed)
            {
                if (wasActive && c.enableNotified)
                {
                    c.enableNotified = false;
                    Guard(c, Callback.OnDisable);
                }
                DestroyComponent(c, detach: false);
            }
        }
        if (o.transform.parent is null)
        {
            o.scene.RemoveRoot(o);
        }
        o.transform.DetachForDestroy();
        o.isDestroyed = true;
        if (byName.TryGetValue(o.name, out var list))
        {
            list.Remove(o);
            if (list.Count == 0)
            {
                byName.Remove(o.name);
            }
        }
        anyDead = true;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        c.StopAllSequences();
        if (c.awoken)
        {
            if (detach && c.enableNotified)
            {
                c.enableNotified = false;
                Guard(c, Callback.OnDisable);
            }
            Guard(c, Callback.OnDestroy);
        }
        c.isDestroyed = true;
        physics.OnComponentRemoved(c);
        if (detach)
        {
            c.gameObject.RemoveComponent(c);
        }
        anyDead = true;
    }

    private void Compact()
    {
        if (!anyDead)
        {
            return;
        }
        anyDead = false;
        updaters.RemoveAll(static c => c.isDestroyed);
        lateUpdaters.RemoveAll(static c => c.isDestroyed);
        allObjects.RemoveAll(static o => o.isDestroyed);
    }

    private void AddName(SceneObject o, string name)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            list = new List<SceneObject>(1);
            byName[name] = list;
        }
        list.Add(o);
    }

    private static bool MatchesPath(Transform t, string[] parts, bool rooted)
    {
        var node = t;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (node is null || node.gameObject.name != parts[i])
            {
                return false;
            }
            node = node.parent;
        }
        return !rooted || node is null;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    // A method group would make a new delegate on every call, and these run on every activation.
    private void Guard(Component c, Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake:
                    c.Awake();
                    break;
                case Callback.OnEnable:
                    c.OnEnable();
                    break;
                case Callback.Start:
                    c.Start();
                    break;
                case Callback.OnDisable:
                    c.OnDisable();
                    break;
                case Callback.OnDestroy:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    private void Report(Exception e)
    {
        exceptionCount++;
        Debug.LogError(e.ToString());
        exceptionCaught?.Invoke(e);
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }
}
