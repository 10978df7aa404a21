using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Autoplay;

// Reading the road: the rows ahead by their objects' names and tags, and the best line through them.
public sealed partial class AutoPlayBot
{
    /// <summary>The best place across the road for the next row, looking several rows ahead.</summary>
    private float Plan(GameManager gm, PlayerController player, float x)
    {
        float forward = player.pathFollower?.speed ?? 0;
        var container = player.transform.parent;
        var itemPath = gm.itemManager != null ? gm.itemManager.itemPath : null;
        if (forward <= 0 || container == null || itemPath == null)
        {
            return x;
        }
        GatherRows(container, itemPath.transform, forward);
        if (rows.Count == 0)
        {
            return x * 0.98f;
        }
        int colour = ColourOf(player.skin?.name);
        float half = 0.45f;
        var box = player.GetComponent<BoxCollider>();
        if (box != null)
        {
            half = MathF.Abs(box.size.X * player.transform.lossyScale.X) * 0.5f;
        }

        // Best value from row k on, standing at position p with colour c on arrival. Only the
        // colours the avatar can have on reaching a row are worked out (a switch adds one).
        int n = positions.Length;
        int k0 = rows.Count;
        var best = plan;
        Array.Copy(needed, lastNeeded, needed.Length);
        Array.Clear(needed);
        needed[0, colour] = true;
        // The search below depends only on the gains, the colours reached and how far the
        // avatar can move between rows: when none of them changed, last frame's values stand.
        bool same = planned && k0 == plannedRows;
        for (int k = 0; k < k0; k++)
        {
            for (int c = 0; c < 5; c++)
            {
                if (!needed[k, c])
                {
                    continue;
                }
                for (int p = 0; p < n; p++)
                {
                    float gain = Gain(rows[k], positions[p], c, half, out int after);
                    same &= gain == gains[k, p, c] && after == afters[k, p, c];
                    gains[k, p, c] = gain;
                    afters[k, p, c] = after;
                    if (k + 1 < k0)
                    {
                        needed[k + 1, after] = true;
                    }
                }
            }
        }
        for (int k = 0; k + 1 < k0; k++)
        {
            int reachable = Reachable(MaxLateralSpeed * 0.8f * (rows[k + 1].ahead - rows[k].ahead) / forward);
            same &= reachable == reachKeys[k];
            reachKeys[k] = reachable;
        }
        for (int k = 0; same && k < k0; k++)
        {
            for (int c = 0; c < 5; c++)
            {
                same &= needed[k, c] == lastNeeded[k, c];
            }
        }
        planned = true;
        plannedRows = k0;
        if (!same)
        {
            Search(k0, n);
        }
        float firstReach = MaxLateralSpeed * 0.8f * MathF.Max(rows[0].ahead - 0.5f, 0) / forward;
        float choice = x;
        float top = float.MinValue;
        for (int p = 0; p < n; p++)
        {
            float move = MathF.Abs(positions[p] - x);
            if (move > firstReach + Step)
            {
                continue;
            }
            float v = best[0, p, colour] - (0.02f * move);
            if (v > top)
            {
                top = v;
                choice = positions[p];
            }
        }
        return choice;
    }

    // Best value from row k on, for every position and needed colour, from the last row back.
    private void Search(int k0, int n)
    {
        var best = plan;
        for (int k = k0 - 1; k >= 0; k--)
        {
            float reach = k + 1 < k0 ? reachLimits[reachKeys[k]] : float.MaxValue;
            if (k + 1 < k0)
            {
                SortByValue(k + 1, n);
            }
            for (int c = 0; c < 5; c++)
            {
                if (!needed[k, c])
                {
                    continue;
                }
                for (int p = 0; p < n; p++)
                {
                    float gain = gains[k, p, c];
                    int after = afters[k, p, c];
                    float future = 0;
                    if (k + 1 < k0)
                    {
                        future = float.MinValue;
                        // Best first: once a value cannot beat the best so far even without a move, stop.
                        for (int i = 0; i < n; i++)
                        {
                            int q = order[after, i];
                            float value = best[k + 1, q, after];
                            if (value <= future)
                            {
                                break;
                            }
                            float move = MathF.Abs(positions[q] - positions[p]);
                            if (move > reach)
                            {
                                continue;
                            }
                            float v = value - (0.02f * move);
                            if (v > future)
                            {
                                future = v;
                            }
                        }
                    }
                    best[k, p, c] = gain + future - (0.01f * MathF.Abs(positions[p]));
                }
            }
        }
    }

    // How many of the distinct moves between positions fit within reach: moves below the
    // count are allowed, so an equal count allows the same moves.
    private int Reachable(float reach)
    {
        int lo = 0;
        int hi = moves.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (moves[mid] <= reach)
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

    // Positions of row k by their value for each needed colour, highest first.
    private void SortByValue(int k, int n)
    {
        for (int c = 0; c < 5; c++)
        {
            if (!needed[k, c])
            {
                continue;
            }
            for (int i = 0; i < n; i++)
            {
                sortKeys[i] = -plan[k, i, c];
                sortIndex[i] = i;
            }
            Array.Sort(sortKeys, sortIndex, 0, n);
            for (int i = 0; i < n; i++)
            {
                order[c, i] = sortIndex[i];
            }
        }
    }

    // What standing at x gives in a row, and the colour after it.
    private static float Gain(Row row, float x, int colour, float half, out int after)
    {
        after = colour;
        float gain = 0;
        foreach (var t in row.things)
        {
            bool hazard = t.kind == Kind.Block || (t.kind == Kind.Item && t.colour != colour);
            if (hazard && row.blind)
            {
                continue;
            }
            float reach = hazard ? half + 0.12f : half - 0.05f;
            if (x + reach < t.min || x - reach > t.max)
            {
                continue;
            }
            switch (t.kind)
            {
                case Kind.Block:
                    gain -= 1000;
                    break;
                case Kind.Item:
                    gain += t.colour == colour && !row.distracted ? 10 : colour == 0 ? -30 : t.colour == colour ? 0 : -1000;
                    break;
                case Kind.Coin:
                    gain += row.distracted ? 0 : 4;
                    break;
                case Kind.Switch:
                    after = t.colour;
                    break;
            }
        }
        return gain;
    }

    private void GatherRows(Transform container, Transform itemPath, float forward)
    {
        // Rows are reused from frame to frame: steady play allocates nothing.
        spareRows.AddRange(rows);
        rows.Clear();
        if (moods.Count > 400)
        {
            foreach (var dead in moods.Keys.Where(o => o.isDestroyed).ToList())
            {
                moods.Remove(dead);
            }
        }
        if (rowParts.Count > 400)
        {
            foreach (var dead in rowParts.Keys.Where(o => o.isDestroyed).ToList())
            {
                rowParts[dead].Clear();
                spareParts.Push(rowParts[dead]);
                rowParts.Remove(dead);
            }
        }
        var toContainer = container.worldToLocalMatrix;
        for (int i = 0; i < itemPath.childCount; i++)
        {
            var rowT = itemPath.GetChild(i);
            var rowObj = rowT.gameObject;
            if (!rowObj.activeInHierarchy || !rowObj.name.StartsWith("Level", StringComparison.Ordinal))
            {
                continue;
            }
            float ahead = Vector3.Transform(rowT.position, toContainer).Z;
            if (ahead < -0.6f || ahead > LookAhead)
            {
                continue;
            }
            if (!moods.TryGetValue(rowObj, out var mood))
            {
                var random = world.random;
                mood = new Mood(random.value < DistractedChance, random.value < SlipChance, random.value < BlindChance);
                moods[rowObj] = mood;
            }
            if (mood.slip && ahead < 30f)
            {
                moods[rowObj] = mood with { slip = false };
                stallTime = 0.35f;
            }
            // Only the nearest rows are read; the farther ones go before their things are looked at.
            candidates.Add(new Candidate(rowT, ahead, mood));
            if (candidates.Count > MaxRowsPlanned)
            {
                DropFarthest();
            }
        }
        candidates.Sort(ByAhead);
        foreach (var c in candidates)
        {
            rows.Add(Read(c.row, c.ahead, forward, c.mood.distracted, c.mood.blind));
        }
        candidates.Clear();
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

    private Row Read(Transform rowT, float ahead, float forward, bool distracted, bool blind)
    {
        Row row;
        if (spareRows.Count > 0)
        {
            row = spareRows[^1];
            spareRows.RemoveAt(spareRows.Count - 1);
        }
        else
        {
            row = new Row();
        }
        row.Set(ahead, distracted, blind);
        var right = rowT.right;
        var up = rowT.up;
        var origin = rowT.position;
        float arrival = ahead / forward;
        foreach (var part in PartsOf(rowT))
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
            float drift = part.mover != null ? Drift(part.slider!, part.mover, arrival) : 0;
            float centre = Vector3.Dot(wb.center - origin, right) + drift;
            float radius = wb.ProjectRadius(right);
            row.things.Add(new Thing(part.kind, part.colour, centre - radius, centre + radius));
        }
        return row;
    }

    // A row's boxes, kinds and sliders are read once, when it first comes near: rows are
    // built whole and only change by losing things (collected, hit, switched off).
    private List<Part> PartsOf(Transform rowT)
    {
        var rowObj = rowT.gameObject;
        if (rowParts.TryGetValue(rowObj, out var parts))
        {
            return parts;
        }
        parts = spareParts.Count > 0 ? spareParts.Pop() : new List<Part>();
        rowObj.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var box in boxes)
        {
            var obj = box.gameObject;
            var kind = KindOf(obj, out int colour);
            if (kind == Kind.None)
            {
                continue;
            }
            var (slider, mover) = SliderOf(obj.transform, rowT);
            parts.Add(new Part(box, kind, colour, slider, mover));
        }
        boxes.Clear();
        rowParts[rowObj] = parts;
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

    private void ForgetRows()
    {
        foreach (var parts in rowParts.Values)
        {
            parts.Clear();
            spareParts.Push(parts);
        }
        rowParts.Clear();
    }

    private static Kind KindOf(SceneObject obj, out int colour)
    {
        colour = 0;
        switch (obj.tag)
        {
            case "Item":
                colour = ColourOf(obj.name);
                return Kind.Item;
            case "Coin":
            case "BridgeCell":
                return Kind.Coin;
            case "Block":
                return Kind.Block;
            case "Switch":
                colour = ColourOf(obj.name);
                return Kind.Switch;
            default:
                return Kind.None;
        }
    }

    /// <summary>The colour index at the end of "Item-3" or "Switch-3"; 0 for "?" or anything else.</summary>
    private static int ColourOf(string? name)
    {
        if (name == null)
        {
            return 0;
        }
        int dash = name.LastIndexOf('-');
        return dash >= 0 && int.TryParse(name.AsSpan(dash + 1), out int c) && c >= 1 && c <= 4 ? c : 0;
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

    // How far a sliding object will have moved across its row by the time the avatar gets there.
    private static float Drift(Transform at, MoveableItem mover, float arrival)
    {
        float min = mover.didStart ? mover.posXRange.min : -mover.movingWidth / 2;
        float max = mover.didStart ? mover.posXRange.max : mover.movingWidth / 2;
        float x = at.localPosition.X;
        float width = max - min;
        if (width <= 0)
        {
            return 0;
        }
        // Unfold the bounce onto a loop twice the band long, travelled forwards: the first
        // half moves right, the second left.
        float period = 2 * width;
        float start = mover.direction >= 0 ? x - min : period - (x - min);
        float travel = start + (mover.speed * arrival);
        float u = travel - (MathF.Floor(travel / period) * period);
        float predicted = min + (u <= width ? u : period - u);
        return predicted - x;
    }

    private enum Kind
    {
        None,
        Item,
        Coin,
        Block,
        Switch,
    }

    private readonly record struct Mood(bool distracted, bool slip, bool blind);

    private readonly record struct Part(BoxCollider box, Kind kind, int colour, Transform? slider, MoveableItem? mover);

    private readonly record struct Thing(Kind kind, int colour, float min, float max);

    private static readonly Comparison<Candidate> ByAhead = static (a, b) => a.ahead.CompareTo(b.ahead);

    private readonly record struct Candidate(Transform row, float ahead, Mood mood);

    private sealed class Row
    {
        public float ahead { get; private set; }

        public bool distracted { get; private set; }

        public bool blind { get; private set; }

        public List<Thing> things { get; } = new();

        public void Set(float rowAhead, bool isDistracted, bool isBlind)
        {
            ahead = rowAhead;
            distracted = isDistracted;
            blind = isBlind;
            things.Clear();
        }
    }
}
