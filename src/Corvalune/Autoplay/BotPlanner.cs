namespace Corvalune.Autoplay;

/// <summary>Where the bot wants the avatar across the road.</summary>
public readonly record struct BotPlan(float targetX);

/// <summary>
/// The best line through the rows of a <see cref="RoadSnapshot"/>: a search over places
/// across the band, from the last row back, for what standing there gives (its colour's
/// items and coins score, walls and other colours cost), the colour it leaves the avatar
/// with, and how far the avatar can move before the next row. The plan depends only on the
/// snapshot; the instance keeps its work buffers, and last search while nothing changed.
/// </summary>
public sealed class BotPlanner
{
    // Places across the band are this far apart.
    private const float Step = 0.2f;

    // The avatar moves only this share of the finger's top speed in the plan: slack for frame steps.
    private const float ReachShare = 0.8f;

    private readonly AutoplaySettings settings;
    private readonly int colours;
    private readonly int maxRows;
    private readonly float[] positions;
    // Per row k and colour c, a run of values for the places across the band, from Slot(k, c).
    private readonly float[] plan;
    private readonly float[] gains;
    private readonly int[] afters;
    private readonly bool[] needed;
    private readonly bool[] lastNeeded;
    private readonly int[] reachKeys;
    private readonly float[] moves;
    private readonly float[] reachLimits;
    private readonly float[] tops;
    private readonly List<Thing>[] laidOut;
    private readonly float[] rowGain;
    private readonly RowInputs[] rowInputs;
    private readonly int[] rowAfter;
    private bool planned;
    private int plannedRows;

    /// <summary>A planner for an avatar kept within <paramref name="bandWidth"/> across the road, centred on 0, with colours 1 to <paramref name="colourCount"/>.</summary>
    public BotPlanner(float bandWidth, int colourCount, AutoplaySettings? settings = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bandWidth);
        ArgumentOutOfRangeException.ThrowIfLessThan(colourCount, 1);
        this.settings = settings ?? AutoplaySettings.Default;
        this.bandWidth = bandWidth;
        colours = colourCount + 1;
        maxRows = Math.Max(1, this.settings.rowsPlanned);
        int n = (int)MathF.Round(bandWidth / Step) + 1;
        float left = -0.5f * bandWidth;
        positions = new float[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = left + (i * Step);
        }
        plan = new float[maxRows * colours * n];
        gains = new float[maxRows * colours * n];
        afters = new int[maxRows * colours * n];
        needed = new bool[maxRows * colours];
        lastNeeded = new bool[maxRows * colours];
        reachKeys = new int[maxRows];
        tops = new float[colours];
        rowGain = new float[n];
        rowInputs = new RowInputs[maxRows * colours];
        for (int i = 0; i < rowInputs.Length; i++)
        {
            rowInputs[i] = new RowInputs(colours);
        }
        rowAfter = new int[n];
        laidOut = new List<Thing>[maxRows];
        for (int k = 0; k < maxRows; k++)
        {
            laidOut[k] = new List<Thing>(16);
        }
        var distinct = new SortedSet<float>();
        foreach (float a in positions)
        {
            foreach (float b in positions)
            {
                distinct.Add(MathF.Abs(a - b));
            }
        }
        moves = distinct.ToArray();
        // A reach standing for "the first count moves": the largest of them, or none at all.
        reachLimits = new float[moves.Length + 1];
        reachLimits[0] = -1f;
        for (int i = 0; i < moves.Length; i++)
        {
            reachLimits[i + 1] = moves[i];
        }
    }

    /// <summary>The width of the band the avatar is kept in.</summary>
    public float bandWidth { get; }

    /// <summary>The best place across the road for the next row, looking through the rows of <paramref name="road"/> (nearest first; at most <see cref="AutoplaySettings.rowsPlanned"/> of them).</summary>
    public BotPlan Plan(RoadSnapshot road)
    {
        ArgumentNullException.ThrowIfNull(road);
        float x = road.avatarX;
        float forward = road.speed;
        if (forward <= 0)
        {
            return new BotPlan(x);
        }
        int k0 = Math.Min(road.rows.Count, maxRows);
        if (k0 == 0)
        {
            // Nothing ahead: drift back towards the middle.
            return new BotPlan(x * 0.98f);
        }
        int colour = KnownColour(road.colour);
        float half = road.avatarHalfWidth;
        LayOut(road, k0, forward);

        // Best value from row k on, standing at position p with colour c on arrival. Only the
        // colours the avatar can have on reaching a row are worked out (a switch adds one).
        int n = positions.Length;
        Array.Copy(needed, lastNeeded, needed.Length);
        Array.Clear(needed);
        needed[colour] = true;
        // A row's values depend only on its gains, the colours reached, how far the avatar can
        // move to the next row and the values of the rows after it: the rows after the last
        // that changed keep last frame's values, and when none changed all of them stand.
        int changed = planned && k0 == plannedRows ? -1 : k0 - 1;
        for (int k = 0; k < k0; k++)
        {
            for (int c = 0; c < colours; c++)
            {
                if (!needed[(k * colours) + c])
                {
                    continue;
                }
                var row = road.rows[k];
                var inputs = rowInputs[(k * colours) + c];
                // A row seen as it was when these gains were worked out gives the same gains.
                if (!inputs.Matches(row, laidOut[k], half))
                {
                    RowGains(row, laidOut[k], c, half, n);
                    int slot = Slot(k, c);
                    for (int p = 0; p < n; p++)
                    {
                        float gain = rowGain[p];
                        int after = rowAfter[p];
                        if (!(gain == gains[slot + p] && after == afters[slot + p]))
                        {
                            changed = Math.Max(changed, k);
                        }
                        gains[slot + p] = gain;
                        afters[slot + p] = after;
                    }
                    inputs.Remember(row, laidOut[k], half, afters.AsSpan(slot, n));
                }
                for (int after = 0; k + 1 < k0 && after < colours; after++)
                {
                    if (inputs.reached[after])
                    {
                        needed[((k + 1) * colours) + after] = true;
                    }
                }
            }
        }
        float reachSpeed = settings.maxLateralSpeed * ReachShare;
        for (int k = 0; k + 1 < k0; k++)
        {
            int reachable = Reachable(reachSpeed * (road.rows[k + 1].distance - road.rows[k].distance) / forward);
            if (reachable != reachKeys[k])
            {
                changed = Math.Max(changed, k);
            }
            reachKeys[k] = reachable;
        }
        for (int k = changed + 1; k < k0; k++)
        {
            for (int c = 0; c < colours; c++)
            {
                if (needed[(k * colours) + c] != lastNeeded[(k * colours) + c])
                {
                    changed = k;
                }
            }
        }
        planned = true;
        plannedRows = k0;
        if (changed >= 0)
        {
            Search(k0, changed, n);
        }
        float firstReach = reachSpeed * MathF.Max(road.rows[0].distance - 0.5f, 0) / forward;
        float choice = x;
        float top = float.MinValue;
        for (int p = 0; p < n; p++)
        {
            float move = MathF.Abs(positions[p] - x);
            if (move > firstReach + Step)
            {
                continue;
            }
            float v = plan[Slot(0, colour) + p] - (0.02f * move);
            if (v > top)
            {
                top = v;
                choice = positions[p];
            }
        }
        return new BotPlan(choice);
    }

    private int Slot(int k, int c) => ((k * colours) + c) * positions.Length;

    private int KnownColour(int colour) => colour >= 1 && colour < colours ? colour : 0;

    // Where each thing will be across its row when the avatar gets there.
    private void LayOut(RoadSnapshot road, int k0, float forward)
    {
        for (int k = 0; k < k0; k++)
        {
            var row = road.rows[k];
            var things = laidOut[k];
            things.Clear();
            float arrival = row.distance / forward;
            foreach (var item in row.items)
            {
                if (item.kind == ItemKind.None)
                {
                    continue;
                }
                float drift = item.slide is { } slide ? Drift(slide, arrival) : 0;
                float centre = item.centre + drift;
                float radius = item.halfWidth;
                things.Add(new Thing(item.kind, KnownColour(item.colour), centre - radius, centre + radius));
            }
        }
    }

    // Best value from row k on, for every position and needed colour, from row top back.
    private void Search(int k0, int top, int n)
    {
        for (int k = top; k >= 0; k--)
        {
            bool last = k + 1 == k0;
            float reach = last ? float.MaxValue : reachLimits[reachKeys[k]];
            if (!last)
            {
                TopValues(k + 1, n);
            }
            for (int c = 0; c < colours; c++)
            {
                if (!needed[(k * colours) + c])
                {
                    continue;
                }
                int slot = Slot(k, c);
                for (int p = 0; p < n; p++)
                {
                    float gain = gains[slot + p];
                    int after = afters[slot + p];
                    float future = last ? 0 : BestAhead(Slot(k + 1, after), tops[after], p, reach, n);
                    plan[slot + p] = gain + future - (0.01f * MathF.Abs(positions[p]));
                }
            }
        }
    }

    // The best of the next row's values within reach of place p, less its move. The moves grow
    // outwards from p, so each way stops once out of reach, or once even the row's top value,
    // less the move so far, cannot beat the best found: the maximum of them all, not an estimate.
    private float BestAhead(int slot, float top, int p, float reach, int n)
    {
        float x = positions[p];
        float future = float.MinValue;
        for (int q = p; q < n; q++)
        {
            float move = MathF.Abs(positions[q] - x);
            if (move > reach)
            {
                break;
            }
            float cost = 0.02f * move;
            if (top - cost <= future)
            {
                break;
            }
            float v = plan[slot + q] - cost;
            if (v > future)
            {
                future = v;
            }
        }
        for (int q = p - 1; q >= 0; q--)
        {
            float move = MathF.Abs(positions[q] - x);
            if (move > reach)
            {
                break;
            }
            float cost = 0.02f * move;
            if (top - cost <= future)
            {
                break;
            }
            float v = plan[slot + q] - cost;
            if (v > future)
            {
                future = v;
            }
        }
        return future;
    }

    // The highest value of row k for each needed colour.
    private void TopValues(int k, int n)
    {
        for (int c = 0; c < colours; c++)
        {
            if (!needed[(k * colours) + c])
            {
                continue;
            }
            int slot = Slot(k, c);
            float top = float.MinValue;
            for (int p = 0; p < n; p++)
            {
                if (plan[slot + p] > top)
                {
                    top = plan[slot + p];
                }
            }
            tops[c] = top;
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

    // What standing at each place gives in a row, and the colour after it. Places rise across
    // the band, so those a thing touches are one run, found by halving; each place adds up its
    // things in the row's order, as standing there one by one would.
    private void RowGains(SnapshotRow row, List<Thing> things, int colour, float half, int n)
    {
        Array.Clear(rowGain, 0, n);
        Array.Fill(rowAfter, colour, 0, n);
        foreach (var t in things)
        {
            bool hazard = t.kind == ItemKind.Block || (t.kind == ItemKind.Item && t.colour != colour);
            if (hazard && row.blind)
            {
                continue;
            }
            float reach = hazard ? half + 0.12f : half - 0.05f;
            int from = FirstNotLeftOf(t.min, reach, n);
            int to = Math.Max(from, FirstRightOf(t.max, reach, n));
            switch (t.kind)
            {
                case ItemKind.Block:
                    for (int p = from; p < to; p++)
                    {
                        rowGain[p] -= 1000;
                    }
                    break;
                case ItemKind.Item:
                    float value = t.colour == colour && !row.distracted ? 10 : colour == 0 ? -30 : t.colour == colour ? 0 : -1000;
                    for (int p = from; p < to; p++)
                    {
                        rowGain[p] += value;
                    }
                    break;
                case ItemKind.Coin:
                    float coin = row.distracted ? 0 : 4;
                    for (int p = from; p < to; p++)
                    {
                        rowGain[p] += coin;
                    }
                    break;
                case ItemKind.Switch:
                    for (int p = from; p < to; p++)
                    {
                        rowAfter[p] = t.colour;
                    }
                    break;
            }
        }
    }

    // The first place whose reach is not wholly left of min.
    private int FirstNotLeftOf(float min, float reach, int n)
    {
        int lo = 0;
        int hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (positions[mid] + reach < min)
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

    // The first place whose reach is wholly right of max.
    private int FirstRightOf(float max, float reach, int n)
    {
        int lo = 0;
        int hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (positions[mid] - reach > max)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo;
    }

    // How far a sliding thing will have moved across its row by the time the avatar gets there.
    private static float Drift(ItemSlide slide, float arrival)
    {
        float min = slide.min;
        float max = slide.max;
        float x = slide.x;
        float width = max - min;
        if (width <= 0)
        {
            return 0;
        }
        // Unfold the bounce onto a loop twice the band long, travelled forwards: the first
        // half moves right, the second left.
        float period = 2 * width;
        float start = slide.direction >= 0 ? x - min : period - (x - min);
        float travel = start + (slide.speed * arrival);
        float u = travel - (MathF.Floor(travel / period) * period);
        float predicted = min + (u <= width ? u : period - u);
        return predicted - x;
    }

    private readonly record struct Thing(ItemKind kind, int colour, float min, float max);

    // What a row's gains for one colour were worked out from, and the colours they leave.
    private sealed class RowInputs(int colours)
    {
        private Thing[] things = new Thing[8];
        private int count = -1;
        private bool blind;
        private bool distracted;
        private float half;

        // The colours the avatar can leave the row with.
        public bool[] reached { get; } = new bool[colours];

        public bool Matches(SnapshotRow row, List<Thing> now, float avatarHalf)
        {
            if (count != now.Count || blind != row.blind || distracted != row.distracted || half != avatarHalf)
            {
                return false;
            }
            for (int i = 0; i < count; i++)
            {
                var a = things[i];
                var b = now[i];
                if (a.kind != b.kind || a.colour != b.colour || a.min != b.min || a.max != b.max)
                {
                    return false;
                }
            }
            return true;
        }

        public void Remember(SnapshotRow row, List<Thing> now, float avatarHalf, ReadOnlySpan<int> afters)
        {
            if (things.Length < now.Count)
            {
                things = new Thing[now.Count * 2];
            }
            now.CopyTo(things);
            count = now.Count;
            blind = row.blind;
            distracted = row.distracted;
            half = avatarHalf;
            Array.Clear(reached);
            foreach (int after in afters)
            {
                reached[after] = true;
            }
        }
    }
}
