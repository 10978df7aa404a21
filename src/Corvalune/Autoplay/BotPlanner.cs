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
    private readonly float[,,] plan;
    private readonly float[,,] gains;
    private readonly int[,,] afters;
    private readonly bool[,] needed;
    private readonly bool[,] lastNeeded;
    private readonly int[] reachKeys;
    private readonly float[] moves;
    private readonly float[] reachLimits;
    private readonly int[,] order;
    private readonly float[] sortKeys;
    private readonly int[] sortIndex;
    private readonly List<Thing>[] laidOut;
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
        plan = new float[maxRows, n, colours];
        gains = new float[maxRows, n, colours];
        afters = new int[maxRows, n, colours];
        needed = new bool[maxRows, colours];
        lastNeeded = new bool[maxRows, colours];
        reachKeys = new int[maxRows];
        order = new int[colours, n];
        sortKeys = new float[n];
        sortIndex = new int[n];
        laidOut = new List<Thing>[maxRows];
        for (int k = 0; k < maxRows; k++)
        {
            laidOut[k] = new List<Thing>();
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
        var best = plan;
        Array.Copy(needed, lastNeeded, needed.Length);
        Array.Clear(needed);
        needed[0, colour] = true;
        // The search below depends only on the gains, the colours reached and how far the
        // avatar can move between rows: when none of them changed, last frame's values stand.
        bool same = planned && k0 == plannedRows;
        for (int k = 0; k < k0; k++)
        {
            for (int c = 0; c < colours; c++)
            {
                if (!needed[k, c])
                {
                    continue;
                }
                for (int p = 0; p < n; p++)
                {
                    float gain = Gain(road.rows[k], laidOut[k], positions[p], c, half, out int after);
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
        float reachSpeed = settings.maxLateralSpeed * ReachShare;
        for (int k = 0; k + 1 < k0; k++)
        {
            int reachable = Reachable(reachSpeed * (road.rows[k + 1].distance - road.rows[k].distance) / forward);
            same &= reachable == reachKeys[k];
            reachKeys[k] = reachable;
        }
        for (int k = 0; same && k < k0; k++)
        {
            for (int c = 0; c < colours; c++)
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
            float v = best[0, p, colour] - (0.02f * move);
            if (v > top)
            {
                top = v;
                choice = positions[p];
            }
        }
        return new BotPlan(choice);
    }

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
            for (int c = 0; c < colours; c++)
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
        for (int c = 0; c < colours; c++)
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
    private static float Gain(SnapshotRow row, List<Thing> things, float x, int colour, float half, out int after)
    {
        after = colour;
        float gain = 0;
        foreach (var t in things)
        {
            bool hazard = t.kind == ItemKind.Block || (t.kind == ItemKind.Item && t.colour != colour);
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
                case ItemKind.Block:
                    gain -= 1000;
                    break;
                case ItemKind.Item:
                    gain += t.colour == colour && !row.distracted ? 10 : colour == 0 ? -30 : t.colour == colour ? 0 : -1000;
                    break;
                case ItemKind.Coin:
                    gain += row.distracted ? 0 : 4;
                    break;
                case ItemKind.Switch:
                    after = t.colour;
                    break;
            }
        }
        return gain;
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
}
