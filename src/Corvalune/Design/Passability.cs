using Corvalune.Engine.Paths;
using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>A stretch of a row, from <see cref="From"/> to <see cref="To"/> (avatar middles), that the avatar can hold in colour <see cref="Colour"/> and still reach the finish.</summary>
public readonly record struct PassSpan(double From, double To, int Colour);

/// <summary>One row of a track: where a run that can still finish may cross it.</summary>
public sealed record PassRow(int Row, IReadOnlyList<PassSpan> Spans);

/// <summary>
/// Whether a track can be driven from its start to its finish. <see cref="FirstImpassableRow"/>
/// is null when it can; <see cref="Rows"/> holds, row by row, the crossings of the runs that can.
/// </summary>
public sealed record PassResult(int Track, bool Passable, int? FirstImpassableRow, string Reason, IReadOnlyList<PassRow> Rows);

/// <summary>
/// Decides passability on a track's grid. The avatar meets a row as a point of its lateral
/// path; between rows it may move as far as the arrow keys take it at the road's speed, inside
/// its band. It dies on an item of another colour, a tunnel's walled pillar or a block;
/// a switch sets its colour (a random one, or two different switches met at once, may give any
/// of theirs, so every one must lead on). Its colour at the start is any of the four. Sliding
/// cells may stand anywhere in their cycle when the avatar arrives (a road is laid before the
/// avatar reaches it, after a wait the player chooses): every moment must leave a way, and the
/// avatar, seeing them coming, may head for it from the row before.
/// </summary>
public static class Passability
{
    /// <summary>Lateral resolution of the search, in road units.</summary>
    public const double Step = 0.01;

    private const int Colours = Player.PlayerController.COLOUR_COUNT;
    private const int AllColours = (1 << (Colours + 1)) - 2;

    /// <summary>
    /// Decides a track as the game lays it: cut where its shortest possible road ends, at the
    /// speed its road runs at in the first lap (the start speed, one more each road).
    /// </summary>
    public static PassResult AnalyseOnRoad(TrackGrid grid, double gameSpeed, TrackGeometry? geometry = null)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var g = geometry ?? TrackGeometry.Game;
        int fits = RowsOnRoad(grid.Track, grid.Rows.Count, g, out _, out _);
        return Analyse(grid.Take(fits), gameSpeed + Math.Max(0, grid.Track - 1), g);
    }

    /// <summary>
    /// How many rows of a track the game builds: road 1 is always shape 1, any other may be laid
    /// on any of shapes 2 to 10, so the shortest of those decides.
    /// </summary>
    public static int RowsOnRoad(int track, int rows, TrackGeometry g, out int shape, out float length)
    {
        ArgumentNullException.ThrowIfNull(g);
        shape = 1;
        length = float.MaxValue;
        var shapes = track == 1 ? Enumerable.Range(1, 1) : Enumerable.Range(2, RoadShapes.Count - 1);
        foreach (int id in shapes)
        {
            float l = SampledPaths.Get(RoadShapes.Road(id)).length;
            if (l < length)
            {
                length = l;
                shape = id;
            }
        }
        // Summed in floats as the builder sums them.
        float distance = (float)g.InitZ;
        for (int i = 0; i < rows; i++)
        {
            distance += (float)g.RowSpacing;
            if (!(distance >= 0 && distance <= length))
            {
                return i;
            }
        }
        return rows;
    }

    /// <summary>Moments sampled over the sliders' cycles for a row with sliding cells.</summary>
    public const int SlidePhases = 48;

    /// <summary>Decides <paramref name="grid"/> at forward speed <paramref name="speed"/> (units a second).</summary>
    public static PassResult Analyse(TrackGrid grid, double speed, TrackGeometry? geometry = null)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var g = geometry ?? TrackGeometry.Game;
        var rows = grid.Rows;
        int n = rows.Count;
        if (n == 0 || speed <= 0)
        {
            return new PassResult(grid.Track, n == 0, n == 0 ? null : 0, n == 0 ? "" : "the road does not move", []);
        }
        int points = (int)Math.Round(2 * g.BandHalfWidth / Step) + 1;
        // outcome[row][phase][colour - 1][x]: the colours the avatar may leave the row in, 0 when it
        // dies. A row with sliders has one variant per sampled moment of their cycles.
        var outcome = new int[n][][][];
        for (int i = 0; i < n; i++)
        {
            var times = SlideMoments(rows[i], g);
            outcome[i] = new int[times.Length][][];
            for (int v = 0; v < times.Length; v++)
            {
                outcome[i][v] = RowOutcomes(rows[i], g, times[v], points);
            }
        }
        // How far the avatar can move before row 0 (from the road's start, in the middle) and between rows.
        var reach = new int[n];
        for (int i = 0; i < n; i++)
        {
            double gap = i == 0 ? rows[0].Distance : rows[i].Distance - rows[i - 1].Distance;
            reach[i] = (int)Math.Floor(g.LateralSpeed * Math.Max(0, gap) / speed / Step);
        }

        // Backward: the states from which the finish can be reached whatever a switch gives and
        // wherever the sliders of a row stand (seen coming, so the way to them is chosen knowing it).
        // ahead[i][c]: the points before row i from which row i can be reached in a winning state.
        var win = new bool[n][][][];
        var ahead = new bool[n + 1][][];
        ahead[n] = Filled(points, true);
        for (int i = n - 1; i >= 0; i--)
        {
            win[i] = new bool[outcome[i].Length][][];
            for (int v = 0; v < outcome[i].Length; v++)
            {
                win[i][v] = new bool[Colours][];
                for (int c = 0; c < Colours; c++)
                {
                    var w = new bool[points];
                    for (int x = 0; x < points; x++)
                    {
                        int mask = outcome[i][v][c][x];
                        w[x] = mask != 0 && All(mask, ahead[i + 1], x);
                    }
                    win[i][v][c] = w;
                }
            }
            ahead[i] = new bool[Colours][];
            for (int c = 0; c < Colours; c++)
            {
                bool[]? every = null;
                for (int v = 0; v < outcome[i].Length; v++)
                {
                    var d = Dilate(win[i][v][c], reach[i]);
                    every = every is null ? d : And(every, d);
                }
                ahead[i][c] = every!;
            }
        }

        // Forward: where a run can be, from the middle at the road's start, in any colour.
        int middle = points / 2;
        bool passable = true;
        for (int c = 0; c < Colours; c++)
        {
            passable &= ahead[0][c][middle];
        }
        var at = new bool[Colours][];
        var start = new bool[points];
        start[middle] = true;
        var reachedFirst = Dilate(start, reach[0]);
        for (int c = 0; c < Colours; c++)
        {
            at[c] = reachedFirst;
        }
        var passRows = new List<PassRow>(n);
        int? firstDead = null;
        int? firstColourLost = null;
        int lastAlive = -1;
        for (int i = 0; i < n; i++)
        {
            var spans = new List<PassSpan>();
            var leave = new bool[Colours][];
            bool alive = false;
            bool colourLost = false;
            for (int c = 0; c < Colours; c++)
            {
                leave[c] = new bool[points];
            }
            for (int c = 0; c < Colours; c++)
            {
                var usable = new bool[points];
                bool arrives = Any(at[c], at[c]);
                for (int v = 0; v < outcome[i].Length; v++)
                {
                    bool survives = false;
                    for (int x = 0; x < points; x++)
                    {
                        int mask = outcome[i][v][c][x];
                        if (!at[c][x] || mask == 0)
                        {
                            continue;
                        }
                        alive = survives = true;
                        usable[x] |= win[i][v][c][x];
                        for (int k = 0; k < Colours; k++)
                        {
                            if ((mask & (1 << (k + 1))) != 0 && (!passable || win[i][v][c][x]))
                            {
                                leave[k][x] = true;
                            }
                        }
                    }
                    colourLost |= arrives && !survives;
                }
                AddSpans(spans, usable, c + 1, g.BandHalfWidth);
            }
            if (colourLost && firstColourLost is null)
            {
                firstColourLost = i;
            }
            passRows.Add(new PassRow(i, spans));
            if (!alive)
            {
                firstDead = i;
                break;
            }
            if (spans.Count > 0)
            {
                lastAlive = i;
            }
            if (i + 1 < n)
            {
                for (int c = 0; c < Colours; c++)
                {
                    at[c] = Dilate(leave[c], reach[i + 1]);
                }
            }
        }
        if (passable)
        {
            return new PassResult(grid.Track, true, null, "", passRows);
        }
        if (firstDead is int dead)
        {
            return new PassResult(grid.Track, false, dead, "no way through", passRows);
        }
        // Every row can be crossed by some run, but not in every colour a run may bring (the
        // start's or a switch's) or wherever the sliders stand: the trouble is the first row
        // that some arriving colour, at some moment of its sliders, cannot cross.
        int row = firstColourLost ?? Math.Min(lastAlive + 1, n - 1);
        return new PassResult(grid.Track, false, row, "no way through for every colour a run may bring here, or wherever its sliders stand", passRows);
    }

    // The moments at which a row may be met: one for a row without sliders; for one with them,
    // samples over two cycles of its slowest slider (the first from where the row was laid).
    private static double[] SlideMoments(TrackRow row, TrackGeometry g)
    {
        double period = 0;
        foreach (var cell in row.Cells)
        {
            if (cell is { IsMoving: true } && row.HasPostScoreArea)
            {
                double width = cell.Kind == TrackCellKind.MoveTunnel ? g.TunnelSlideWidth : g.ItemSlideWidth;
                double speed = Math.Abs(cell.SpeedOr(g.DefaultSlideSpeed));
                period = Math.Max(period, speed > 0 ? 2 * width / speed : 0);
            }
        }
        if (period <= 0)
        {
            return [0];
        }
        var times = new double[SlidePhases];
        for (int k = 0; k < SlidePhases; k++)
        {
            times[k] = 2 * period * k / SlidePhases;
        }
        return times;
    }

    private static bool[] And(bool[] a, bool[] b)
    {
        var r = new bool[a.Length];
        for (int x = 0; x < a.Length; x++)
        {
            r[x] = a[x] && b[x];
        }
        return r;
    }

    // For each starting colour and lateral point: the colours after the row (bits 1..4), 0 for death.
    private static int[][] RowOutcomes(TrackRow row, TrackGeometry g, double time, int points)
    {
        var outcome = new int[Colours][];
        var hurts = new bool[points];
        var itemColours = new int[points];
        var switchColours = new int[points];
        for (int lane = 0; lane < row.Cells.Count && row.HasPostScoreArea; lane++)
        {
            if (row.Cells[lane] is not { } cell)
            {
                continue;
            }
            double laneX = g.LaneX(lane);
            switch (cell.Kind)
            {
                case TrackCellKind.Item:
                case TrackCellKind.MoveItem:
                    double itemX = cell.IsMoving ? SlidAt(laneX, g.ItemSlideWidth, cell.SpeedOr(g.DefaultSlideSpeed), time) : laneX;
                    if (IsColour(cell.Colour!.Value))
                    {
                        Mark(itemColours, 1 << cell.Colour.Value, itemX, g.ItemHalfWidth, g, points);
                    }
                    else
                    {
                        MarkRange(hurts, itemX - g.ItemHalfWidth, itemX + g.ItemHalfWidth, g, points);
                    }
                    break;
                case TrackCellKind.Switch:
                    if (IsColour(cell.Colour!.Value))
                    {
                        Mark(switchColours, 1 << cell.Colour.Value, laneX, g.SwitchHalfWidth, g, points);
                    }
                    else
                    {
                        MarkRange(hurts, laneX - g.SwitchHalfWidth, laneX + g.SwitchHalfWidth, g, points);
                    }
                    break;
                case TrackCellKind.RandomSwitch:
                    Mark(switchColours, AllColours, laneX, g.SwitchHalfWidth, g, points);
                    break;
                case TrackCellKind.TunnelWithBlock:
                    if (g.TunnelOnRoad(lane, cell.TunnelX!.Value))
                    {
                        double tx = g.TunnelCentre(lane, cell.TunnelX.Value);
                        MarkPillars(hurts, tx, g, points);
                        double inner = g.TunnelWidth / 2;
                        double b = cell.TunnelX.Value + lane;
                        if (b > 1)
                        {
                            MarkRange(hurts, g.LeftEdge, tx - inner, g, points);
                        }
                        if (b < 3)
                        {
                            MarkRange(hurts, tx + inner, g.RightEdge, g, points);
                        }
                    }
                    break;
                case TrackCellKind.MoveTunnel:
                    if (g.TunnelOnRoad(lane, cell.TunnelX!.Value))
                    {
                        double start = g.TunnelCentre(lane, cell.TunnelX.Value);
                        MarkPillars(hurts, SlidAt(start, g.TunnelSlideWidth, cell.SpeedOr(g.DefaultSlideSpeed), time), g, points);
                    }
                    break;
            }
        }
        for (int c = 1; c <= Colours; c++)
        {
            var o = new int[points];
            for (int x = 0; x < points; x++)
            {
                if (hurts[x])
                {
                    continue;
                }
                int after = switchColours[x] == 0 ? 1 << c : switchColours[x];
                // An item met in the same row as a switch must suit the colour before and every one after.
                int items = itemColours[x];
                bool dies = items != 0 && (items != 1 << c || (after & ~(1 << c)) != 0);
                o[x] = dies ? 0 : after;
            }
            outcome[c - 1] = o;
        }
        return outcome;
    }

    // An item of a colour outside 1..4 suits no avatar, and a switch to one leaves it suiting
    // no item again: both are treated as walls (the check reports them as well).
    private static bool IsColour(int colour) => colour is >= 1 and <= Colours;

    // Where a sliding cell is after `time` seconds, moving as the game's slider does, a 1/60 s frame at a time.
    private static double SlidAt(double x, double width, double speed, double time)
    {
        float pos = (float)x;
        float min = (float)(-width / 2);
        float max = (float)(width / 2);
        int direction = -1;
        const float dt = 1f / 60f;
        int frames = (int)Math.Round(time * 60);
        for (int f = 0; f < frames; f++)
        {
            pos += dt * (float)speed * direction;
            if (pos < min && direction == -1)
            {
                pos = min;
                direction = 1;
            }
            else if (pos > max && direction == 1)
            {
                pos = max;
                direction = -1;
            }
        }
        return pos;
    }

    private static void MarkPillars(bool[] hurts, double centre, TrackGeometry g, int points)
    {
        double inner = g.TunnelWidth / 2;
        MarkRange(hurts, centre - inner - g.PillarWidth, centre - inner, g, points);
        MarkRange(hurts, centre + inner, centre + inner + g.PillarWidth, g, points);
    }

    // Boxes that touch meet: the avatar's middle at x meets [from, to] when x is within its half width of it.
    private static void MarkRange(bool[] hurts, double from, double to, TrackGeometry g, int points)
    {
        if (to < from)
        {
            return;
        }
        for (int x = 0; x < points; x++)
        {
            double px = XOf(x, g);
            if (px + g.AvatarHalfWidth >= from - 1e-6 && px - g.AvatarHalfWidth <= to + 1e-6)
            {
                hurts[x] = true;
            }
        }
    }

    private static void Mark(int[] masks, int bits, double centre, double half, TrackGeometry g, int points)
    {
        for (int x = 0; x < points; x++)
        {
            if (Math.Abs(XOf(x, g) - centre) <= half + g.AvatarHalfWidth + 1e-6)
            {
                masks[x] |= bits;
            }
        }
    }

    private static double XOf(int index, TrackGeometry g) => -g.BandHalfWidth + (index * Step);

    private static bool[][] Filled(int points, bool value)
    {
        var all = new bool[Colours][];
        for (int c = 0; c < Colours; c++)
        {
            all[c] = new bool[points];
            Array.Fill(all[c], value);
        }
        return all;
    }

    // The points within `reach` steps of a set point.
    private static bool[] Dilate(bool[] set, int reach)
    {
        var result = new bool[set.Length];
        int last = int.MinValue / 2;
        for (int x = 0; x < set.Length; x++)
        {
            if (set[x])
            {
                last = x;
            }
            result[x] = x - last <= reach;
        }
        last = int.MaxValue / 2;
        for (int x = set.Length - 1; x >= 0; x--)
        {
            if (set[x])
            {
                last = x;
            }
            result[x] |= last - x <= reach;
        }
        return result;
    }

    private static bool All(int mask, bool[][] ok, int x)
    {
        for (int k = 0; k < Colours; k++)
        {
            if ((mask & (1 << (k + 1))) != 0 && !ok[k][x])
            {
                return false;
            }
        }
        return true;
    }

    private static bool Survives(bool[] at, int[] outcome)
    {
        for (int x = 0; x < at.Length; x++)
        {
            if (at[x] && outcome[x] != 0)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Any(bool[] a, bool[] b)
    {
        for (int x = 0; x < a.Length; x++)
        {
            if (a[x] && b[x])
            {
                return true;
            }
        }
        return false;
    }

    private static void AddSpans(List<PassSpan> spans, bool[] usable, int colour, double half)
    {
        int from = -1;
        for (int x = 0; x <= usable.Length; x++)
        {
            bool on = x < usable.Length && usable[x];
            if (on && from < 0)
            {
                from = x;
            }
            else if (!on && from >= 0)
            {
                spans.Add(new PassSpan(Math.Round(-half + (from * Step), 4), Math.Round(-half + ((x - 1) * Step), 4), colour));
                from = -1;
            }
        }
    }
}
