using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>
/// Moves rigid bodies by their velocity and reports trigger contacts. A contact is found
/// on the volume each box swept since the previous step, so a fast, thin or small box is
/// never skipped at a low frame rate. Each begun overlap is reported once, and only while
/// both colliders are enabled and active. As in the engines
/// this one is shaped after, a contact needs a rigid body on one side (on the collider's
/// object or an ancestor): boxes without one never meet each other, so any number of them
/// stacked in one place costs a step no more than their count.
/// </summary>
public sealed class Physics
{
    private const float CellSize = 16f;

    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private readonly World world;
    private readonly List<BoxCollider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly Dictionary<BoxCollider, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(BoxCollider, BoxCollider)> touching = new();
    private readonly HashSet<(BoxCollider, BoxCollider)> touchingNext = new();
    // Kept from step to step: an entry leaves and joins cells only when its swept box changes cells.
    // Every box by cell, and apart the boxes with a body: a box without one only looks for those.
    private readonly Dictionary<(int, int, int), HashSet<Entry>> grid = new();
    private readonly Dictionary<(int, int, int), HashSet<Entry>> bodyGrid = new();
    private readonly List<HashSet<Entry>> spareSets = new();
    private readonly List<(BoxCollider a, BoxCollider b)> begun = new();
    private readonly List<(BoxCollider a, BoxCollider b)> ended = new();
    private readonly List<Found> found = new();
    private List<Entry> live = new();
    private List<Entry> previousLive = new();
    private readonly List<Entry> movers = new();
    private bool collidersDirty;
    private bool anyWalkedOut;
    private int nextId;
    private long step;
    private int probe;

    internal Physics(World world) => this.world = world;

    /// <summary>Room for <paramref name="boxes"/> colliders and the cells they fill, made at once.</summary>
    internal void Reserve(int boxes)
    {
        colliders.EnsureCapacity(boxes);
        entries.EnsureCapacity(boxes);
        live.EnsureCapacity(boxes);
        previousLive.EnsureCapacity(boxes);
        grid.EnsureCapacity(boxes / 4);
        bodyGrid.EnsureCapacity(64);
        // A main scene fills some 650 cells at its peak: a quarter of the boxes leaves none to make in play.
        // Each made with room, as a set's first member would allocate it.
        while (spareSets.Count + grid.Count + bodyGrid.Count < boxes / 4)
        {
            spareSets.Add(new HashSet<Entry>(4, ReferenceEqualityComparer.Instance));
        }
    }

    /// <summary>Number of overlaps currently held.</summary>
    public int activeContacts => touching.Count;

    internal void OnComponentAdded(Component c)
    {
        if (c is BoxCollider b)
        {
            b.physicsId = ++nextId;
            colliders.Add(b);
        }
        else if (c is Rigidbody r)
        {
            bodies.Add(r);
            r.gameObject.RouseColliders();
        }
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is BoxCollider b)
        {
            if (entries.Remove(b, out var e))
            {
                LeaveGrid(e);
            }
            b.physicsEntry = null;
            b.restingAsleep = false;
            collidersDirty = true;
        }
        else if (c is Rigidbody r)
        {
            collidersDirty = true;
            r.gameObject.RouseColliders();
        }
    }

    internal void Step(float deltaTime)
    {
        if (collidersDirty)
        {
            colliders.RemoveAll(static c => c.isDestroyed);
            bodies.RemoveAll(static r => r.isDestroyed);
            collidersDirty = false;
        }
        step++;
        MoveBodies(deltaTime);
        GatherLive();
        FindContacts();
        Report();
    }

    private void MoveBodies(float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return;
        }
        foreach (var r in bodies)
        {
            if (r.isDestroyed || r.isKinematic || !r.isActiveAndEnabled)
            {
                continue;
            }
            if (r.useGravity)
            {
                r.velocity += Gravity * deltaTime;
            }
            if (r.velocity != Vector3.Zero)
            {
                r.transform.position += r.velocity * deltaTime;
            }
        }
    }

    private void GatherLive()
    {
        (previousLive, live) = (live, previousLive);
        live.Clear();
        movers.Clear();
        foreach (var c in colliders)
        {
            // At rest in a sleeping tree: it keeps its box, cells and contacts, and nothing is read.
            // Hidden: every way back to active and enabled rouses it, so it is not read till then.
            if (c.restingAsleep || c.restingHidden || c.isDestroyed)
            {
                continue;
            }
            if (!c.enabled)
            {
                c.restingHidden = true;
                WalkOut(c);
                continue;
            }
            var state = c.gameObject.hierarchyState;
            if (state == HierarchyState.Inactive)
            {
                c.restingHidden = true;
                WalkOut(c);
                continue;
            }
            var e = c.physicsEntry;
            if (state == HierarchyState.Asleep && e is not null && e.liveStep == step - 1)
            {
                PutToRest(e);
                WalkOut(c);
                continue;
            }
            var box = c.GetWorldBox();
            if (e is not null && e.still && e.inGrid && !c.bodyChanged && e.liveStep == step - 1
                && e.boxStamp == c.boxStamp && e.wasTrigger == c.isTrigger)
            {
                // Placed last step, unmoved then and now: its sweep, cells and contacts stand as they are.
                e.moved = false;
                e.liveStep = step;
                e.index = live.Count;
                live.Add(e);
                continue;
            }
            bool hasBody = e?.hasBody ?? false;
            bool bodyFlipped = false;
            if (c.bodyChanged)
            {
                // Asked again only after a move in the hierarchy or a body's coming or going.
                c.bodyChanged = false;
                hasBody = c.attachedRigidbody is not null;
                if (e is not null && e.hasBody != hasBody)
                {
                    // Out of the grids it was in; placed below into the ones it now belongs to,
                    // and tested as a changed box, since it may now meet what it could not.
                    LeaveGrid(e);
                    bodyFlipped = true;
                }
            }
            bool moved;
            if (e is null)
            {
                // A new collider has no past: it sweeps nothing this step.
                e = new Entry(c) { previousCenter = box.center };
                entries[c] = e;
                c.physicsEntry = e;
                e.half = box.AabbHalfExtents;
                moved = true;
            }
            else
            {
                // Woken from sleep: it starts where it is, as a new collider would.
                e.previousCenter = e.asleep ? box.center : e.box.center;
                moved = bodyFlipped || e.asleep || e.liveStep != step - 1 || e.box != box || e.wasTrigger != c.isTrigger;
                if (e.box != box)
                {
                    e.half = box.AabbHalfExtents;
                }
            }
            e.hasBody = hasBody;
            e.asleep = false;
            e.box = box;
            e.wasTrigger = c.isTrigger;
            e.motion = box.center - e.previousCenter;
            e.min = Vector3.Min(box.center, e.previousCenter) - e.half;
            e.max = Vector3.Max(box.center, e.previousCenter) + e.half;
            e.moved = moved;
            e.boxStamp = c.boxStamp;
            e.still = e.motion == Vector3.Zero;
            Place(e);
            if (moved)
            {
                movers.Add(e);
            }
        }
        if (anyWalkedOut)
        {
            // The rested and the hidden leave the walk; the rest keep their order.
            anyWalkedOut = false;
            int kept = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].walkedOut)
                {
                    colliders[kept++] = colliders[i];
                }
            }
            colliders.RemoveRange(kept, colliders.Count - kept);
        }
        foreach (var e in previousLive)
        {
            if (e.liveStep != step && !e.collider.restingAsleep)
            {
                LeaveGrid(e);
            }
        }
        previousLive.Clear();
    }

    // From now on the collider sweeps nothing and is not read again until it wakes.
    private void PutToRest(Entry e)
    {
        e.moved = false;
        e.asleep = true;
        e.previousCenter = e.box.center;
        e.motion = Vector3.Zero;
        e.still = false;
        e.min = e.box.center - e.half;
        e.max = e.box.center + e.half;
        Place(e);
        e.collider.restingAsleep = true;
    }

    /// <summary>A collider whose tree woke, went inactive, was disabled or moved under another parent is read again.</summary>
    internal static void Rouse(BoxCollider c)
    {
        c.restingAsleep = false;
        c.restingHidden = false;
        c.bodyChanged = true;
        if (c.walkedOut && !c.isDestroyed)
        {
            c.world.physics.WalkAgain(c);
        }
    }

    private void WalkOut(BoxCollider c)
    {
        c.walkedOut = true;
        anyWalkedOut = true;
    }

    // Back into the walk at its place in creation order, the order contacts are met in.
    private void WalkAgain(BoxCollider c)
    {
        c.walkedOut = false;
        int lo = 0;
        int hi = colliders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (colliders[mid].physicsId < c.physicsId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        colliders.Insert(lo, c);
    }

    private void Place(Entry e)
    {
        e.liveStep = step;
        e.index = live.Count;
        live.Add(e);
        Cells(e, out var lo, out var hi);
        if (!e.inGrid || lo != e.cellLo || hi != e.cellHi)
        {
            LeaveGrid(e);
            JoinGrid(e, lo, hi);
        }
    }

    private void JoinGrid(Entry e, (int x, int y, int z) lo, (int x, int y, int z) hi)
    {
        e.cellLo = lo;
        e.cellHi = hi;
        e.inGrid = true;
        e.inBodyGrid = e.hasBody;
        for (int x = lo.x; x <= hi.x; x++)
        {
            for (int y = lo.y; y <= hi.y; y++)
            {
                for (int z = lo.z; z <= hi.z; z++)
                {
                    var key = (x, y, z);
                    Join(grid, key, e);
                    if (e.inBodyGrid)
                    {
                        Join(bodyGrid, key, e);
                    }
                }
            }
        }
    }

    private void Join(Dictionary<(int, int, int), HashSet<Entry>> cells, (int, int, int) key, Entry e)
    {
        if (!cells.TryGetValue(key, out var set))
        {
            if (spareSets.Count > 0)
            {
                set = spareSets[^1];
                spareSets.RemoveAt(spareSets.Count - 1);
            }
            else
            {
                set = new HashSet<Entry>(ReferenceEqualityComparer.Instance);
            }
            cells[key] = set;
        }
        set.Add(e);
    }

    private void LeaveGrid(Entry e)
    {
        if (!e.inGrid)
        {
            return;
        }
        e.inGrid = false;
        var (lo, hi) = (e.cellLo, e.cellHi);
        for (int x = lo.x; x <= hi.x; x++)
        {
            for (int y = lo.y; y <= hi.y; y++)
            {
                for (int z = lo.z; z <= hi.z; z++)
                {
                    var key = (x, y, z);
                    Leave(grid, key, e);
                    if (e.inBodyGrid)
                    {
                        Leave(bodyGrid, key, e);
                    }
                }
            }
        }
        e.inBodyGrid = false;
    }

    // A set, not a list: boxes leaving a crowded cell one by one would each search it.
    private void Leave(Dictionary<(int, int, int), HashSet<Entry>> cells, (int, int, int) key, Entry e)
    {
        if (cells.TryGetValue(key, out var set) && set.Remove(e) && set.Count == 0)
        {
            cells.Remove(key);
            spareSets.Add(set);
        }
    }

    private void FindContacts()
    {
        // Only a pair with a box that changed can begin or end an overlap: two boxes at rest
        // keep the state they had, so each changed box is tested against its cells' members.
        found.Clear();
        foreach (var m in movers)
        {
            int id = ++probe;
            var (lo, hi) = (m.cellLo, m.cellHi);
            var cells = m.hasBody ? grid : bodyGrid;
            for (int x = lo.x; x <= hi.x; x++)
            {
                for (int y = lo.y; y <= hi.y; y++)
                {
                    for (int z = lo.z; z <= hi.z; z++)
                    {
                        if (!cells.TryGetValue((x, y, z), out var list))
                        {
                            continue;
                        }
                        foreach (var o in list)
                        {
                            if (ReferenceEquals(o, m) || o.probe == id || (o.moved && o.order < m.order))
                            {
                                continue;
                            }
                            o.probe = id;
                            if (o.order < m.order)
                            {
                                TestPair(o, m);
                            }
                            else
                            {
                                TestPair(m, o);
                            }
                        }
                    }
                }
            }
        }
        begun.Clear();
        ended.Clear();
        // Delivered in the order a full sweep in creation order would meet them.
        found.Sort(static (p, q) => p.later != q.later ? p.later.CompareTo(q.later) : p.earlier.CompareTo(q.earlier));
        foreach (var f in found)
        {
            if (!touching.Contains(f.key))
            {
                begun.Add(f.key);
            }
        }
        foreach (var p in touching)
        {
            if (!touchingNext.Contains(p) && StillHeldNow(p))
            {
                touchingNext.Add(p);
            }
            else if (!touchingNext.Contains(p))
            {
                ended.Add(p);
            }
        }
        touching.Clear();
        foreach (var p in touchingNext)
        {
            touching.Add(p);
        }
        touchingNext.Clear();
    }

    private bool StillHeldNow((BoxCollider a, BoxCollider b) p)
    {
        if (!entries.TryGetValue(p.a, out var ea) || !entries.TryGetValue(p.b, out var eb) || !IsCurrent(ea) || !IsCurrent(eb))
        {
            return false;
        }
        if (!ea.hasBody && !eb.hasBody)
        {
            return false;
        }
        // Both at rest: an overlap held at the end of the last step still holds.
        return (!ea.moved && !eb.moved) || OrientedBox.SweptOverlap(ea.box, Vector3.Zero, eb.box);
    }

    private bool IsCurrent(Entry e) => e.liveStep == step || e.collider.restingAsleep;

    private void TestPair(Entry a, Entry b)
    {
        if (!a.collider.isTrigger && !b.collider.isTrigger)
        {
            return;
        }
        if (ReferenceEquals(a.collider.gameObject, b.collider.gameObject))
        {
            return;
        }
        if (a.max.X < b.min.X || b.max.X < a.min.X || a.max.Y < b.min.Y || b.max.Y < a.min.Y || a.max.Z < b.min.Z || b.max.Z < a.min.Z)
        {
            return;
        }
        var key = Key(a.collider, b.collider);
        if (touchingNext.Contains(key))
        {
            return;
        }
        var relative = a.motion - b.motion;
        bool hit = touching.Contains(key)
            ? OrientedBox.SweptOverlap(a.box, Vector3.Zero, b.box)
            : OrientedBox.SweptOverlap(a.box, relative, b.box);
        if (hit)
        {
            touchingNext.Add(key);
            found.Add(new Found(key, b.order, a.order));
        }
    }

    private void Report()
    {
        foreach (var (a, b) in begun)
        {
            // A handler earlier in this step may have switched a collider off (a death turns
            // the avatar's off): from then on that collider begins no contact. Both sides of
            // a contact that begins are told.
            if (!Live(a) || !Live(b))
            {
                touching.Remove((a, b));
                continue;
            }
            Deliver(a, b, enter: true);
            Deliver(b, a, enter: true);
            // Passed clean through within one step: the overlap is over already.
            if (touching.Contains((a, b)) && !(entries.TryGetValue(a, out var ea) && entries.TryGetValue(b, out var eb) && OrientedBox.SweptOverlap(ea.box, Vector3.Zero, eb.box)))
            {
                touching.Remove((a, b));
            }
        }
        foreach (var (a, b) in ended)
        {
            if (!a.isDestroyed && !b.isDestroyed)
            {
                Deliver(a, b, enter: false);
                Deliver(b, a, enter: false);
            }
        }
    }

    private static bool Live(BoxCollider c) => c.isActiveAndEnabled;

    private static void Deliver(BoxCollider self, BoxCollider other, bool enter)
    {
        if (self.isDestroyed || other.isDestroyed || !self.gameObject.activeInHierarchy)
        {
            return;
        }
        Send(self.gameObject, other, enter);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, self.gameObject))
        {
            Send(body.gameObject, other, enter);
        }
    }

    private static void Send(SceneObject target, Collider other, bool enter)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isDestroyed || !c.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Debug.LogError(e.ToString());
            }
        }
    }

    private static (BoxCollider, BoxCollider) Key(BoxCollider a, BoxCollider b) => a.physicsId <= b.physicsId ? (a, b) : (b, a);

    private static void Cells(Entry e, out (int x, int y, int z) lo, out (int x, int y, int z) hi)
    {
        lo = ((int)MathF.Floor(e.min.X / CellSize), (int)MathF.Floor(e.min.Y / CellSize), (int)MathF.Floor(e.min.Z / CellSize));
        hi = ((int)MathF.Floor(e.max.X / CellSize), (int)MathF.Floor(e.max.Y / CellSize), (int)MathF.Floor(e.max.Z / CellSize));
        // A huge or runaway box is clamped to a bounded patch of cells.
        if (hi.x - lo.x > 64 || hi.y - lo.y > 64 || hi.z - lo.z > 64)
        {
            hi = (Math.Min(hi.x, lo.x + 64), Math.Min(hi.y, lo.y + 64), Math.Min(hi.z, lo.z + 64));
        }
    }

    private readonly record struct Found((BoxCollider, BoxCollider) key, int later, int earlier);

    internal sealed class Entry
    {
        public Entry(BoxCollider collider) => this.collider = collider;

        public BoxCollider collider { get; }

        public OrientedBox box;
        public Vector3 half;
        public Vector3 previousCenter;
        public Vector3 motion;
        public Vector3 min;
        public Vector3 max;
        public int index = -1;

        // Creation order: the order a full sweep of the colliders meets them in.
        public int order => collider.physicsId;
        public long liveStep = -1;
        public bool moved;
        public bool wasTrigger;
        public bool inGrid;
        public bool inBodyGrid;
        public bool hasBody;
        public bool asleep;
        // Its last placement swept nothing: min and max are its box alone.
        public bool still;
        public uint boxStamp;
        public (int x, int y, int z) cellLo;
        public (int x, int y, int z) cellHi;
        public int probe;
    }
}
