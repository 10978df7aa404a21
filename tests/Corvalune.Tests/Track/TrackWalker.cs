using Corvalune.Track;

namespace Corvalune.Tests.Track;

// Walks a track row by row with every colour the avatar can have, the way a player who
// follows their colour would: each lane must be reachable from the previous row, hold no
// wall and no item of another colour. A random switch yields every colour at once, so each
// outcome has to survive on its own.
internal sealed class TrackWalker
{
    public const int Lanes = 4;
    public const int Colours = 4;

    // Lane pitch, tunnel opening and a margin for the avatar's half width plus the tunnel wall.
    private const double LanePitch = 1.6;
    private const double TunnelWidth = 2.8;
    private const double AvatarClearance = 0.4;

    public TrackWalker(int lanesPerRow)
    {
        LanesPerRow = lanesPerRow;
    }

    // Rows stand 30 apart and the avatar rides at 54 and up, so about half a second passes
    // between rows; two lane pitches (3.2 units) is a quick 460-pixel flick at the drag gain
    // of 0.007, one pitch is comfortable.
    public int LanesPerRow { get; }

    public static bool[] OpenLanes(int col, double tunnelX)
    {
        double position = col + tunnelX;
        double halfOpening = (TunnelWidth / 2 - AvatarClearance) / LanePitch;
        var open = new bool[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
        {
            open[lane] = Math.Abs(lane + 0.5 - position) <= halfOpening + 1e-9;
        }
        return open;
    }

    public List<RowFailure> Walk(TrackGrid grid, IReadOnlyCollection<int> entryColours)
    {
        var failures = new List<RowFailure>();
        var states = new bool[Lanes, Colours + 1];
        foreach (int colour in entryColours)
        {
            for (int lane = 0; lane < Lanes; lane++)
            {
                states[lane, colour] = true;
            }
        }
        foreach (TrackRow row in grid.Rows)
        {
            var analysis = new RowAnalysis(row);
            var next = new bool[Lanes, Colours + 1];
            for (int colour = 1; colour <= Colours; colour++)
            {
                bool arrived = false;
                bool survived = false;
                for (int from = 0; from < Lanes; from++)
                {
                    if (!states[from, colour])
                    {
                        continue;
                    }
                    arrived = true;
                    var safe = new List<int>();
                    for (int to = Math.Max(0, from - LanesPerRow); to <= Math.Min(Lanes - 1, from + LanesPerRow); to++)
                    {
                        if (analysis.IsSafe(to, colour))
                        {
                            safe.Add(to);
                        }
                    }
                    if (safe.Count < analysis.MovingHazards(colour) + 1)
                    {
                        continue;
                    }
                    foreach (int to in safe)
                    {
                        survived = true;
                        foreach (int after in analysis.ColoursAfter(to, colour))
                        {
                            next[to, after] = true;
                        }
                    }
                }
                if (arrived && !survived)
                {
                    failures.Add(new RowFailure(grid.Track, row.RowNumber, colour, row.Line, analysis.Describe(colour)));
                    Reseed(next, analysis, colour);
                }
            }
            states = next;
        }
        return failures;
    }

    // Carry on past a failed row as if the player had got through, so that later faults are listed too.
    private static void Reseed(bool[,] next, RowAnalysis analysis, int colour)
    {
        bool any = false;
        for (int lane = 0; lane < Lanes; lane++)
        {
            if (analysis.IsSafe(lane, colour))
            {
                any = true;
                foreach (int after in analysis.ColoursAfter(lane, colour))
                {
                    next[lane, after] = true;
                }
            }
        }
        if (!any)
        {
            for (int lane = 0; lane < Lanes; lane++)
            {
                next[lane, colour] = true;
            }
        }
    }

    private sealed class RowAnalysis
    {
        private readonly TrackCell?[] cells = new TrackCell?[Lanes];
        private readonly bool[] walls = new bool[Lanes];
        private readonly List<int> movingItemColours = [];
        private readonly int movingTunnels;

        public RowAnalysis(TrackRow row)
        {
            for (int lane = 0; lane < Lanes; lane++)
            {
                TrackCell? cell = row.CellAt(lane);
                cells[lane] = cell;
                switch (cell?.Kind)
                {
                    case TrackCellKind.TunnelWithBlock:
                        bool[] open = OpenLanes(lane, cell.TunnelX!.Value);
                        for (int other = 0; other < Lanes; other++)
                        {
                            walls[other] |= !open[other];
                        }
                        break;
                    case TrackCellKind.MoveItem:
                        movingItemColours.Add(cell.Colour!.Value);
                        break;
                    case TrackCellKind.MoveTunnel:
                        movingTunnels++;
                        break;
                }
            }
        }

        public bool IsSafe(int lane, int colour)
        {
            if (walls[lane])
            {
                return false;
            }
            TrackCell? cell = cells[lane];
            return cell is null || cell.Kind != TrackCellKind.Item || cell.Colour == colour;
        }

        // A sliding item or tunnel can stand in any lane when the avatar arrives, so the player
        // needs one more safe lane than there are things to dodge.
        public int MovingHazards(int colour) => movingTunnels + movingItemColours.Count(c => c != colour);

        public IEnumerable<int> ColoursAfter(int lane, int colour) => cells[lane]?.Kind switch
        {
            TrackCellKind.Switch when cells[lane]!.Colour is >= 1 and <= Colours => [cells[lane]!.Colour!.Value],
            TrackCellKind.RandomSwitch => Enumerable.Range(1, Colours),
            _ => [colour],
        };

        public string Describe(int colour)
        {
            var parts = new List<string>();
            for (int lane = 0; lane < Lanes; lane++)
            {
                parts.Add(walls[lane] ? "wall" : IsSafe(lane, colour) ? "open" : "other colour");
            }
            string hazards = MovingHazards(colour) > 0 ? $", {MovingHazards(colour)} moving hazard(s) to dodge" : "";
            return $"no reachable safe lane (lanes: {string.Join(" | ", parts)}{hazards})";
        }
    }
}
