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
    // Components waiting for Start, in the order they were queued; each place has a number
    // that orders it. Those inactive or disabled when the starts run are taken out and keep
    // their places' numbers, so they come back where they stood when they are shown again.
    private readonly List<StartPlace> toStart = new();
    private readonly List<StartPlace> parkedMore = new();
    private long startPlaces;
    private int startCursor = -1;
    private readonly List<Component> awakeDeferred = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, double at)> delayedDestroys = new();
    private const int SpareNameLists = 256;
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Stack<List<SceneObject>> spareNameLists = new(SpareNameLists);
    private readonly List<SceneObject> allObjects = new();
    private Component[] scratch = new Component[64];
    // The walk over updaters or late updaters in progress, if any: its list, position and length.
    private List<Component>? phaseList;
    private int phaseIndex;
    private int phaseCount;
    private bool phaseParked;
    private long phaseCurrentOrder;
    private long phaseOrders;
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

    /// <summary>
    /// True when the frames may be looked at (the default). Hosts without a viewer turn it
    /// off before the first frame, and purely visual work (particle motion, twinkling, the
    /// sky's anchoring, trails, fades) is skipped. What is skipped reads and draws no random
    /// number anything else depends on, so a seeded game plays the same either way.
    /// </summary>
    public bool presentation { get; set; } = true;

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

    // Bumped whenever an object is shown, hidden, put to sleep, woken or given another parent.
    internal ulong hierarchyVersion { get; private set; } = 1;

    internal void HierarchyChanged() => hierarchyVersion++;

    // Components the next frame's starts walk.
    internal int startsQueued => toStart.Count;

    // Components the next frame's updates walk.
    internal int updatersListed => updaters.Count;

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
        RunPhase(updaters, late: false);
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
        RunPhase(lateUpdaters, late: true);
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
        RemoveName(o, oldName);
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
        c.phaseOrder = ++phaseOrders;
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
        // By index: a foreach over the read-only list would box its enumerator on every activation.
        var attached = o.Components;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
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
        if (c.updateSlot != PhaseSlot.Listed || c.lateSlot != PhaseSlot.Listed)
        {
            ReturnToPhases(c);
        }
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
                QueueStart(c);
            }
        }
    }

    private void QueueStart(Component c)
    {
        if (c.parkedStart != 0)
        {
            Unpark(c);
        }
        toStart.Add(new StartPlace(c, ++startPlaces));
    }

    private void Unpark(Component c)
    {
        Reinsert(c, c.parkedStart);
        c.parkedStart = 0;
        if (c.parkedMoreCount == 0)
        {
            return;
        }
        c.parkedMoreCount = 0;
        for (int k = parkedMore.Count - 1; k >= 0; k--)
        {
            if (ReferenceEquals(parkedMore[k].component, c))
            {
                Reinsert(c, parkedMore[k].place);
                parkedMore.RemoveAt(k);
            }
        }
    }

    private void Reinsert(Component c, long place)
    {
        // The list is in place order; the first place after this one is where it goes back.
        int lo = 0;
        int hi = toStart.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (toStart[mid].place < place)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        toStart.Insert(lo, new StartPlace(c, place));
        // A place the running walk has passed stays passed, as it would have in the list.
        if (startCursor >= 0 && lo < startCursor)
        {
            startCursor++;
        }
    }

    private void Park(Component c, long place)
    {
        if (c.parkedStart == 0)
        {
            c.parkedStart = place;
            return;
        }
        // Shown and hidden again before its start: each showing left a place. Kept in one
        // list for the world, so waiting allocates nothing once it has grown.
        parkedMore.Add(new StartPlace(c, place));
        c.parkedMoreCount++;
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
        if (toStart.Count == 0)
        {
            return;
        }
        startCursor = 0;
        // Starts may add components whose Start also belongs before their first update.
        while (startCursor < toStart.Count)
        {
            var c = toStart[startCursor++].component;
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
        startCursor = -1;
        // Only the started and the destroyed leave for good; the hidden wait outside the list
        // (walking them every frame cost a tenth of a frame) and the frozen wait in it.
        int kept = 0;
        for (int k = 0; k < toStart.Count; k++)
        {
            var entry = toStart[k];
            var c = entry.component;
            if (c.started || c.isDestroyed)
            {
                continue;
            }
            if (!c.isActiveAndEnabled)
            {
                Park(c, entry.place);
                continue;
            }
            toStart[kept++] = entry;
        }
        toStart.RemoveRange(kept, toStart.Count - kept);
    }

    private void RunPhase(List<Component> list, bool late)
    {
        int n = list.Count;
        if (scratch.Length < n)
        {
            scratch = new Component[Math.Max(n, scratch.Length * 2)];
        }
        list.CopyTo(scratch);
        phaseList = list;
        phaseCount = n;
        phaseParked = false;
        for (phaseIndex = 0; phaseIndex < phaseCount; phaseIndex++)
        {
            var c = scratch[phaseIndex];
            scratch[phaseIndex] = null!;
            phaseCurrentOrder = c.phaseOrder;
            if (c.isDestroyed)
            {
                continue;
            }
            var state = c.enabled ? c.gameObject.hierarchyState : HierarchyState.Inactive;
            if (state == HierarchyState.Inactive)
            {
                // Hidden or disabled stays so until shown or enabled, which calls Activate:
                // it waits outside the list till then instead of being walked every frame.
                if (late)
                {
                    c.lateSlot = PhaseSlot.Leaving;
                }
                else
                {
                    c.updateSlot = PhaseSlot.Leaving;
                }
                phaseParked = true;
                continue;
            }
            if (!c.started || state != HierarchyState.Awake || (frozen && !RunsSuspended(c)))
            {
                continue;
            }
            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
        phaseList = null;
        if (phaseParked)
        {
            SetAside(list, late);
        }
    }

    // Those still found hidden at the walk's end leave the list, keeping the order of the rest.
    private static void SetAside(List<Component> list, bool late)
    {
        int kept = 0;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            ref var slot = ref late ? ref c.lateSlot : ref c.updateSlot;
            if (slot == PhaseSlot.Leaving)
            {
                slot = PhaseSlot.Aside;
                continue;
            }
            list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // Shown or enabled: back into the lists it was put out of, at its registration place.
    private void ReturnToPhases(Component c)
    {
        if (c.updateSlot == PhaseSlot.Leaving)
        {
            c.updateSlot = PhaseSlot.Listed;
        }
        else if (c.updateSlot == PhaseSlot.Aside)
        {
            c.updateSlot = PhaseSlot.Listed;
            ReinsertInPhase(updaters, c);
        }
        if (c.lateSlot == PhaseSlot.Leaving)
        {
            c.lateSlot = PhaseSlot.Listed;
        }
        else if (c.lateSlot == PhaseSlot.Aside)
        {
            c.lateSlot = PhaseSlot.Listed;
            ReinsertInPhase(lateUpdaters, c);
        }
    }

    private void ReinsertInPhase(List<Component> list, Component c)
    {
        list.Insert(OrderIndex(list, 0, list.Count, c.phaseOrder), c);
        if (!ReferenceEquals(list, phaseList))
        {
            return;
        }
        // Shown during this walk: due this frame if its place is still ahead, as in the full list.
        if (c.phaseOrder < phaseCurrentOrder)
        {
            return;
        }
        int at = OrderIndex(scratch, phaseIndex + 1, phaseCount, c.phaseOrder);
        if (scratch.Length == phaseCount)
        {
            Array.Resize(ref scratch, scratch.Length * 2);
        }
        Array.Copy(scratch, at, scratch, at + 1, phaseCount - at);
        scratch[at] = c;
        phaseCount++;
    }

    private static int OrderIndex(IReadOnlyList<Component> items, int lo, int hi, long order)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].phaseOrder < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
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
        RemoveDoneSequences();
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
        // Copies, since callbacks may change both lists; rented, as items and coins go all game long.
        var childList = o.transform.ChildList;
        int childCount = childList.Count;
        if (childCount > 0)
        {
            var children = ArrayPool<Transform>.Shared.Rent(childCount);
            childList.CopyTo(children);
            try
            {
                for (int i = 0; i < childCount; i++)
                {
                    DestroyTree(children[i].gameObject);
                }
            }
            finally
            {
                Array.Clear(children, 0, childCount);
                ArrayPool<Transform>.Shared.Return(children);
            }
        }
        bool wasActive = o.activeInHierarchy;
        var attached = o.Components;
        int count = attached.Count;
        var components = ArrayPool<Component>.Shared.Rent(Math.Max(count, 1));
        for (int i = 0; i < count; i++)
        {
            components[i] = attached[i];
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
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
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }
        if (o.transform.parent is null)
        {
            o.scene.RemoveRoot(o);
        }
        o.transform.DetachForDestroy();
        o.isDestroyed = true;
        RemoveName(o, o.name);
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
        if (parkedMore.Count > 0)
        {
            parkedMore.RemoveAll(static p => p.component.isDestroyed);
        }
        allObjects.RemoveAll(static o => o.isDestroyed);
    }

    private void AddName(SceneObject o, string name)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            list = spareNameLists.Count > 0 ? spareNameLists.Pop() : new List<SceneObject>(1);
            byName[name] = list;
        }
        list.Add(o);
    }

    // A name's emptied list is kept for the next new name: a colour switch renames the avatar's
    // skin, and rows and effects come and go under names of their own, all game long.
    private void RemoveName(SceneObject o, string name)
    {
        if (byName.TryGetValue(name, out var list))
        {
            list.Remove(o);
            if (list.Count == 0)
            {
                byName.Remove(name);
                if (spareNameLists.Count < SpareNameLists)
                {
                    spareNameLists.Push(list);
                }
            }
        }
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

    private readonly record struct StartPlace(Component component, long place);

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }
}
