using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Autoplay;

/// <summary>
/// Reads the rows ahead out of the scene into a <see cref="RoadSnapshot"/>, by their
/// objects' names and tags. Each row, when it first comes near, gets the bot's mood for it
/// (overlooked, slipped on, unseen), drawn from the world's seeded generator.
/// </summary>
internal sealed class RoadReader
{
    private readonly World world;
    private readonly AutoplaySettings settings;
    private readonly Dictionary<SceneObject, RowState> states = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<RowState> spareStates = new();
    private readonly List<SnapshotRow> spareRows = new();
    private readonly List<Candidate> candidates = new();
    private readonly List<BoxCollider> boxes = new();
    private readonly List<SceneObject> dead = new();

    // A row is passed once it is this far behind the avatar.
    private const float PassedAt = -0.6f;

    // The path's rows in order along the road, the first not yet passed, and those in reach.
    private readonly List<RoadRow> road = new();
    private readonly List<Reach> inReach = new();
    private int cursor;
    private int nextPlace;
    private Transform? followed;
    private Transform? followedLast;
    private int followedCount;

    public RoadReader(World world, AutoplaySettings settings)
    {
        this.world = world;
        this.settings = settings;
        // Made before play: a road's rows join a few a frame while the next one builds, and the
        // states of passed rows come back only once more than 400 are kept.
        states.EnsureCapacity(KeptStates);
        road.EnsureCapacity(KeptStates);
        spareStates.EnsureCapacity(KeptStates);
        for (int i = 0; i < KeptStates; i++)
        {
            spareStates.Push(new RowState());
        }
        // The rows read in a frame are the planned ones and one more, each reused the next frame.
        candidates.EnsureCapacity(settings.rowsPlanned + 2);
        for (int i = 0; i < settings.rowsPlanned + 2; i++)
        {
            spareRows.Add(new SnapshotRow());
        }
    }

    private const int KeptStates = 640;

    /// <summary>
    /// Fills <paramref name="road"/> with the avatar and the rows ahead; false, with nothing
    /// read, while the avatar stands still or there is no road. <paramref name="slipped"/>
    /// tells that a row the bot slips on has just come near.
    /// </summary>
    public bool Read(GameManager gm, PlayerController player, RoadSnapshot road, out bool slipped)
    {
        slipped = false;
        float forward = player.pathFollower?.speed ?? 0;
        var container = player.transform.parent;
        var itemPath = gm.itemManager != null ? gm.itemManager.itemPath : null;
        if (forward <= 0 || container == null || itemPath == null)
        {
            return false;
        }
        road.avatarX = player.transform.localPosition.X;
        road.speed = forward;
        GatherRows(container, itemPath.transform, road.rows, ref slipped);
        road.colour = ColourOf(player.skin?.name);
        float half = 0.45f;
        var box = player.GetComponent<BoxCollider>();
        if (box != null)
        {
            half = MathF.Abs(box.size.X * player.transform.lossyScale.X) * 0.5f;
        }
        road.avatarHalfWidth = half;
        return true;
    }

    /// <summary>A new main scene: new rows, new moods.</summary>
    public void Forget()
    {
        followed = null;
        followedLast = null;
        followedCount = 0;
        road.Clear();
        cursor = 0;
        foreach (var state in states.Values)
        {
            state.Clear();
            spareStates.Push(state);
        }
        states.Clear();
    }

    private void GatherRows(Transform container, Transform itemPath, List<SnapshotRow> rows, ref bool slipped)
    {
        // Rows are reused from frame to frame: steady play allocates nothing.
        spareRows.AddRange(rows);
        rows.Clear();
        var toContainer = container.worldToLocalMatrix;
        FollowRoad(itemPath, toContainer);
        // The rows in reach, in the path's own order: the moods are drawn in that order.
        for (int i = 0; i < inReach.Count; i++)
        {
            var rowT = inReach[i].row;
            if (!rowT.gameObject.activeInHierarchy)
            {
                continue;
            }
            float ahead = inReach[i].ahead;
            var state = inReach[i].state;
            if (!state.hasMood)
            {
                var random = world.random;
                state.mood = new Mood(random.value < settings.distractedChance, random.value < settings.slipChance, random.value < settings.blindChance);
                state.hasMood = true;
            }
            var mood = state.mood;
            if (mood.slip && ahead < 30f)
            {
                state.mood = mood with { slip = false };
                slipped = true;
            }
            // Only the nearest rows are read; the farther ones go before their things are looked at.
            candidates.Add(new Candidate(rowT, ahead, mood, state));
            if (candidates.Count > settings.rowsPlanned)
            {
                DropFarthest();
            }
        }
        inReach.Clear();
        candidates.Sort(ByAhead);
        foreach (var c in candidates)
        {
            rows.Add(Read(c.row, c.state, c.ahead, c.mood.distracted, c.mood.blind));
        }
        candidates.Clear();
    }

    private static float AheadOf(Transform rowT, in Matrix4x4 toContainer) => Vector3.Transform(rowT.position, toContainer).Z;

    // Roads and bridges are laid end to start and every piece of them heads well within 45
    // degrees of straight on, so no two places on them face a right angle apart: a row's
    // distance ahead of the avatar grows with its place along the road, wherever the avatar is.
    // The rows in reach are then a run of the rows in road order, found from a cursor kept at
    // the first row not yet passed. New rows are placed as they join; losing rows sorts again.
    private void FollowRoad(Transform itemPath, in Matrix4x4 toContainer)
    {
        int count = itemPath.childCount;
        if (!ReferenceEquals(itemPath, followed) || count < followedCount || followedCount == 0 || !ReferenceEquals(itemPath.GetChild(followedCount - 1), followedLast))
        {
            SortRoad(itemPath, toContainer);
        }
        else
        {
            for (int i = followedCount; i < count; i++)
            {
                AddToRoad(itemPath.GetChild(i), toContainer);
            }
        }
        followedCount = count;
        followedLast = count > 0 ? itemPath.GetChild(count - 1) : null;

        // Back while the row before the cursor is not yet passed (a revive puts the avatar back),
        // then on past the rows left behind.
        while (cursor > 0 && !(AheadOf(road[cursor - 1].row, toContainer) < PassedAt))
        {
            cursor--;
        }
        while (cursor < road.Count && AheadOf(road[cursor].row, toContainer) < PassedAt)
        {
            cursor++;
        }
        for (int i = cursor; i < road.Count; i++)
        {
            var row = road[i];
            float ahead = AheadOf(row.row, toContainer);
            if (ahead > settings.lookAhead)
            {
                break;
            }
            InsertByPlace(new Reach(row.row, ahead, row.place, row.state));
        }
    }

    // In the path's order, as the rows are few.
    private void InsertByPlace(Reach r)
    {
        int at = inReach.Count;
        while (at > 0 && inReach[at - 1].place > r.place)
        {
            at--;
        }
        inReach.Insert(at, r);
    }

    private void SortRoad(Transform itemPath, in Matrix4x4 toContainer)
    {
        // Rows only leave the path here: what was kept for them goes too.
        ForgetDeadRows();
        followed = itemPath;
        road.Clear();
        nextPlace = 0;
        for (int i = 0; i < itemPath.childCount; i++)
        {
            var rowT = itemPath.GetChild(i);
            if (IsRow(rowT))
            {
                road.Add(new RoadRow(rowT, nextPlace++, AheadOf(rowT, toContainer), StateOf(rowT.gameObject)));
            }
        }
        road.Sort(AlongRoad);
        cursor = 0;
        while (cursor < road.Count && road[cursor].sortedAt < PassedAt)
        {
            cursor++;
        }
    }

    // A new row joins at its place along the road (nearly always the end).
    private void AddToRoad(Transform rowT, in Matrix4x4 toContainer)
    {
        if (!IsRow(rowT))
        {
            return;
        }
        float ahead = AheadOf(rowT, toContainer);
        int at = road.Count;
        while (at > 0 && AheadOf(road[at - 1].row, toContainer) > ahead)
        {
            at--;
        }
        road.Insert(at, new RoadRow(rowT, nextPlace++, ahead, StateOf(rowT.gameObject)));
        if (at < cursor)
        {
            cursor++;
        }
    }

    private static bool IsRow(Transform t) => t.gameObject.name.StartsWith("Level", StringComparison.Ordinal);

    private RowState StateOf(SceneObject rowObj)
    {
        if (!states.TryGetValue(rowObj, out var state))
        {
            state = spareStates.Count > 0 ? spareStates.Pop() : new RowState();
            states[rowObj] = state;
        }
        return state;
    }

    private void ForgetDeadRows()
    {
        if (states.Count <= 400)
        {
            return;
        }
        foreach (var o in states.Keys)
        {
            if (o.isDestroyed)
            {
                dead.Add(o);
            }
        }
        foreach (var o in dead)
        {
            states.Remove(o, out var state);
            state!.Clear();
            spareStates.Push(state);
        }
        dead.Clear();
    }

    private void DropFarthest()
    {
        int far = 0;
        for (int i = 1; i < candidates.Count; i++)
        {
            // The later of equal rows goes, as a stable sort would keep the earlier.
            if (candidates[i].ahead >= candidates[far].ahead)
            {
                far = i;
            }
        }
        candidates.RemoveAt(far);
    }

    private SnapshotRow Read(Transform rowT, RowState state, float ahead, bool distracted, bool blind)
    {
        SnapshotRow row;
        if (spareRows.Count > 0)
        {
            row = spareRows[^1];
            spareRows.RemoveAt(spareRows.Count - 1);
        }
        else
        {
            row = new SnapshotRow();
        }
        row.Reset(ahead, distracted, blind);
        // Rows stand still: their axes are worked out again only if one moves.
        var placedAt = rowT.localToWorldMatrix;
        if (!state.placed || placedAt != state.placedAt)
        {
            state.right = rowT.right;
            state.up = rowT.up;
            state.placedAt = placedAt;
            state.placed = true;
        }
        var right = state.right;
        var up = state.up;
        var origin = new Vector3(placedAt.M41, placedAt.M42, placedAt.M43);
        foreach (var part in PartsOf(rowT, state))
        {
            var box = part.box;
            if (!box.enabled || box.isDestroyed || !IsActiveUnder(box.gameObject.transform, rowT))
            {
                continue;
            }
            var wb = box.GetWorldBox();
            float relY = Vector3.Dot(wb.center - origin, up);
            if (MathF.Abs(relY - 0.6f) > wb.ProjectRadius(up) + 0.45f)
            {
                continue;
            }
            float centre = Vector3.Dot(wb.center - origin, right);
            float radius = wb.ProjectRadius(right);
            row.items.Add(new SnapshotItem(part.kind, part.colour, centre, radius, part.mover != null ? SlideOf(part.slider!, part.mover) : null));
        }
        return row;
    }

    // A row's boxes, kinds and sliders are read once, when it first comes near: rows are
    // built whole and only change by losing things (collected, hit, switched off).
    private List<Part> PartsOf(Transform rowT, RowState state)
    {
        var parts = state.parts;
        if (state.partsRead)
        {
            return parts;
        }
        rowT.gameObject.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var box in boxes)
        {
            var obj = box.gameObject;
            var kind = KindOf(obj, out int colour);
            if (kind == ItemKind.None)
            {
                continue;
            }
            var (slider, mover) = SliderOf(obj.transform, rowT);
            parts.Add(new Part(box, kind, colour, slider, mover));
        }
        boxes.Clear();
        state.partsRead = true;
        return parts;
    }

    // Whether every object from t up to (not including) the row is switched on.
    private static bool IsActiveUnder(Transform t, Transform rowT)
    {
        for (var at = t; at != null && !ReferenceEquals(at, rowT); at = at.parent)
        {
            if (at.gameObject.isDestroyed || !at.gameObject.activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    private static ItemKind KindOf(SceneObject obj, out int colour)
    {
        colour = 0;
        switch (obj.tag)
        {
            case "Item":
                colour = ColourOf(obj.name);
                return ItemKind.Item;
            case "Coin":
            case "BridgeCell":
                return ItemKind.Coin;
            case "Block":
                return ItemKind.Block;
            case "Switch":
                colour = ColourOf(obj.name);
                return ItemKind.Switch;
            default:
                return ItemKind.None;
        }
    }

    /// <summary>The colour index at the end of "Item-3" or "Switch-3"; 0 for "?" or anything else.</summary>
    internal static int ColourOf(string? name)
    {
        if (name == null)
        {
            return 0;
        }
        int dash = name.LastIndexOf('-');
        return dash >= 0 && int.TryParse(name.AsSpan(dash + 1), out int c) && c >= 1 && c <= PlayerController.COLOUR_COUNT ? c : 0;
    }

    // The nearest slider from an object up to its row, if any.
    private static (Transform? slider, MoveableItem? mover) SliderOf(Transform t, Transform rowT)
    {
        for (var at = t; at != null && !ReferenceEquals(at, rowT); at = at.parent)
        {
            var mover = at.GetComponent<MoveableItem>();
            if (mover != null)
            {
                return (at, mover);
            }
        }
        return (null, null);
    }

    // A slider's band is set when it starts; before that it is the width it will slide over.
    private static ItemSlide SlideOf(Transform at, MoveableItem mover)
    {
        float min = mover.didStart ? mover.posXRange.min : -mover.movingWidth / 2;
        float max = mover.didStart ? mover.posXRange.max : mover.movingWidth / 2;
        return new ItemSlide(at.localPosition.X, min, max, mover.speed, mover.direction);
    }

    private readonly record struct Mood(bool distracted, bool slip, bool blind);

    private readonly record struct Part(BoxCollider box, ItemKind kind, int colour, Transform? slider, MoveableItem? mover);

    private static readonly Comparison<Candidate> ByAhead = static (a, b) => a.ahead.CompareTo(b.ahead);

    private readonly record struct Candidate(Transform row, float ahead, Mood mood, RowState state);

    // A row, its place among the path's children (their order), how far ahead it was when
    // sorted, and what is kept of it (made as it joins the path, while the road is built).
    private readonly record struct RoadRow(Transform row, int place, float sortedAt, RowState state);

    private readonly record struct Reach(Transform row, float ahead, int place, RowState state);

    // What is kept of a row: its mood once drawn, its parts once read, and its axes where it stands.
    private sealed class RowState
    {
        public bool hasMood;
        public Mood mood;
        public bool partsRead;
        public bool placed;
        public Matrix4x4 placedAt;
        public Vector3 right;
        public Vector3 up;

        public List<Part> parts { get; } = new(8);

        public void Clear()
        {
            hasMood = partsRead = placed = false;
            mood = default;
            parts.Clear();
        }
    }

    private static readonly Comparison<RoadRow> AlongRoad = static (a, b) => a.sortedAt != b.sortedAt ? a.sortedAt.CompareTo(b.sortedAt) : a.place.CompareTo(b.place);
}
