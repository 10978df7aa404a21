using System.Collections;
using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The world calls, in this order:
/// <see cref="Awake"/> when the component first becomes active, <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first update, then every frame <see cref="Update"/>,
/// timed sequences, trigger contacts and <see cref="LateUpdate"/>; <see cref="OnDestroy"/>
/// when its object is destroyed at the end of a frame.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    private bool enabledValue = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The owner's transform.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The world the owner lives in.</summary>
    public World world => gameObject.world;

    /// <summary>The owner's name.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>The owner's tag.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Disabled components get no updates; their sequences keep running.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }
            enabledValue = value;
            if (owner is not null && !isDestroyed)
            {
                owner.world.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledValue && owner is not null && !isDestroyed && owner.activeInHierarchy;

    internal bool awoken;
    internal bool started;
    internal bool enableNotified;

    // Place among the updated components (registration order), and whether the update and
    // late-update lists hold it or put it aside while hidden (see World.RunPhase).
    internal long phaseOrder;
    internal PhaseSlot updateSlot;
    internal PhaseSlot lateSlot;

    // Start-queue places kept while the component waits inactive or disabled (see World.RunStarts).
    internal long parkedStart;
    internal int parkedMoreCount;
    internal List<Sequence>? sequences;

    private int sequencePruneAt = 16;

    /// <summary>Called once, when the component first becomes active.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Called whenever the component becomes active and enabled.</summary>
    public virtual void OnEnable()
    {
    }

    /// <summary>Called whenever the component stops being active and enabled.</summary>
    public virtual void OnDisable()
    {
    }

    /// <summary>Called once, before the first <see cref="Update"/>.</summary>
    public virtual void Start()
    {
    }

    /// <summary>
    /// True for parts of the engine itself (canvas layout and pointer handling) that go on in
    /// a suspended world; the game's own components stand still there.
    /// </summary>
    protected internal virtual bool runsWhileSuspended => false;

    /// <summary>Called every frame while active and enabled.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Called every frame after updates, sequences and contacts.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Called when this object's trigger volume begins to overlap another collider.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called when an overlap that began ends.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Called when the component or its object is destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>Shortcut to the owner's component.</summary>
    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    /// <summary>Shortcut to the owner's components and its descendants'.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>True when the owner's tag equals <paramref name="value"/>.</summary>
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first
    /// yield, then resumes once per frame after the updates until it ends, is stopped,
    /// or this object is destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var seq = new Sequence(this, routine);
        Begin(seq);
        return seq;
    }

    /// <summary>
    /// Starts a timed sequence as <see cref="StartSequence"/> does, for a caller that keeps
    /// no handle to it: the engine reuses its bookkeeping once it ends, so with a
    /// <see cref="ReusableRoutine"/> a start allocates nothing. It is stopped like any
    /// other, by <see cref="StopAllSequences"/> or with its object.
    /// </summary>
    public void RunSequence(IEnumerator routine) => Begin(world.RentSequence(this, routine));

    private void Begin(Sequence seq)
    {
        sequences ??= new List<Sequence>();
        // A long-lived component starts sequences all game long: forget the finished ones
        // now and then, at a cost that stays constant per start.
        if (sequences.Count >= sequencePruneAt)
        {
            sequences.RemoveAll(static s => s.isDone);
            sequencePruneAt = Math.Max(16, sequences.Count * 2);
        }
        sequences.Add(seq);
        world.sequences.Add(seq);
        seq.Advance(world.time);
    }

    // A reused sequence leaves its owner's list before it serves another owner.
    internal void Forget(Sequence seq) => sequences?.Remove(seq);

    /// <summary>Stops one sequence this component started.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && ReferenceEquals(sequence.owner, this))
        {
            sequence.Stop();
        }
    }

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllSequences()
    {
        if (sequences is null)
        {
            return;
        }
        foreach (var s in sequences)
        {
            s.Stop();
        }
        sequences.Clear();
    }

    /// <summary>Creates an object tree from a prefab in the current world.</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null) => World.Current.Instantiate(prefab, parent);

    /// <summary>Creates an object tree from a prefab, placed in world space.</summary>
    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Current.Instantiate(prefab, position, rotation, parent);

    /// <summary>Copies an existing object tree.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Current.Instantiate(original, parent);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f) => World.Current.Destroy(target, delaySeconds);

    /// <summary>Destroys an object or component now.</summary>
    public static void DestroyImmediate(EngineObject? target) => World.Current.DestroyImmediate(target);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target) => World.Current.scenes.DontDestroyOnLoad(target);

    internal void Bind(SceneObject o) => owner = o;

    internal SceneObject? OwnerOrNull => owner;
}

/// <summary>Where a component stands in one of the world's per-frame lists.</summary>
internal enum PhaseSlot : byte
{
    /// <summary>In the list, or not one that list calls.</summary>
    Listed,

    /// <summary>Found hidden by this frame's walk: leaves the list when the walk ends.</summary>
    Leaving,

    /// <summary>Out of the list until it is shown or enabled.</summary>
    Aside,
}
