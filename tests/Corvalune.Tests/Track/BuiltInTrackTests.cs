/*
 * Checks the shipped road tables as data: each text is parsed into a grid, then either ridden by a
 * walker that searches for rows that cannot be passed or inspected cell by cell. Grids run in
 * riding order, so row 0 is the start and row 101 the finish, although the text is written from
 * the finish down. The tests share no mutable state and parse the text again whenever they need a
 * grid. Some facts hold for each track alone, others only for tracks 1 to 10 taken together.
 */
using System.Globalization;
using Corvalune.Content;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public sealed class BuiltInTrackTests
{
    /// <summary>
    /// Follows the built-in track count, so a new track enters these theories by itself. The tests
    /// that name 1 to 10 directly have to be extended by hand.
    /// </summary>
    public static TheoryData<int> TrackNumbers => new(Enumerable.Range(1, BuiltInDocuments.BuiltInTrackCount));

    private static readonly int[] AllColours = [1, 2, 3, 4];

    private static TrackGrid Grid(int track) => TrackGrid.Parse(GridText(track), track);

    private static string GridText(int track) => TrackDocuments.GridText(TrackDocuments.BuiltInRoadTracks, track);

    /// <summary>
    /// OfType does more than cast: it drops the null entries that stand for lanes without a cell,
    /// so callers can read Kind and Code without a null check.
    /// </summary>
    private static IEnumerable<TrackCell> Cells(TrackGrid grid) =>
        grid.Rows.SelectMany(r => r.Cells).OfType<TrackCell>();

    [Theory]
    [MemberData(nameof(TrackNumbers))]
    public void Every_track_can_be_ridden_to_the_finish_in_every_colour(int track)
    {
        // The colour carried in from the previous road (or the debug start colour) can be any.
        List<RowFailure> failures = new TrackWalker(lanesPerRow: 2).Walk(Grid(track), AllColours);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_first_roads_never_need_more_than_one_lane_per_row(int track)
    {
        // The same walk with the limit lowered to one lane per row. An empty list means that all
        // four starting colours get through without a two-lane move.
        List<RowFailure> failures = new TrackWalker(lanesPerRow: 1).Walk(Grid(track), AllColours);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_last_roads_ask_for_quick_two_lane_moves(int track)
    {
        // The counterpart of the one-lane test: at least one failure is enough, from any starting
        // colour. Together with the two-lane test it shows that these roads are passable, but only
        // with the wider move.
        Assert.NotEmpty(new TrackWalker(lanesPerRow: 1).Walk(Grid(track), AllColours));
    }

    [Theory]
    [MemberData(nameof(TrackNumbers))]
    public void Every_track_has_a_finish_rows_one_hundred_to_one_and_a_start(int track)
    {
        // The capture must be in place before the grid is parsed, or warnings raised by the parser
        // would be missed and the check for none would prove nothing.
        using var log = new LogCapture();
        string text = GridText(track);
        TrackGrid grid = Grid(track);

        Assert.DoesNotContain('\r', text);
        Assert.False(text.EndsWith('\n'));
        Assert.Empty(log.Warnings);
        Assert.Equal(102, grid.Rows.Count);
        // Each line begins with its row number: "0" for the start, then "1" to "100", and an empty
        // field for the finish, which makes 102 rows.
        Assert.Equal(Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).Append(""),
            grid.Rows.Select(r => r.Line.Split(',')[0]));
        Assert.Equal(TrackCellKind.Start, Assert.Single(grid.Rows[0].Cells.OfType<TrackCell>()).Kind);
        Assert.Equal(TrackCellKind.Finish, Assert.Single(grid.Rows[101].Cells.OfType<TrackCell>()).Kind);
        // The two checks above look only inside the first and last rows. These counts over the
        // whole grid rule out a second start or finish somewhere between them.
        Assert.Equal(1, Cells(grid).Count(c => c.Kind == TrackCellKind.Start));
        Assert.Equal(1, Cells(grid).Count(c => c.Kind == TrackCellKind.Finish));
        foreach (TrackRow row in grid.Rows)
        {
            for (int lane = 0; lane < row.LaneTexts.Count; lane++)
            {
                // A lane whose text is not empty but has no cell is a code the parser did not
                // accept. The message names the row and the text so that the typo can be found in
                // the table.
                Assert.True(row.LaneTexts[lane].Length == 0 || row.CellAt(lane) is not null, $"row {row.RowNumber}: \"{row.LaneTexts[lane]}\" builds nothing");
            }
            // Cells without a colour are left out first, which is what makes reading Value on the
            // nullable colour valid here.
            Assert.All(row.Cells.OfType<TrackCell>().Where(c => c.Colour is not null), c => Assert.InRange(c.Colour!.Value, 1, 4));
        }
    }

    [Theory]
    [MemberData(nameof(TrackNumbers))]
    public void Every_road_mixes_switches_coin_lines_tunnels_and_moving_cells(int track)
    {
        TrackGrid grid = Grid(track);
        var kinds = Cells(grid).Select(c => c.Kind).ToHashSet();

        Assert.Contains(TrackCellKind.Switch, kinds);
        Assert.Contains(TrackCellKind.TunnelWithBlock, kinds);
        Assert.Contains(TrackCellKind.MoveItem, kinds);
        Assert.Contains(TrackCellKind.MoveTunnel, kinds);
        Assert.True(HasCoinLine(grid), "no line of three coins in a row");
    }

    [Fact]
    public void Together_the_tracks_use_every_shipped_cell_code()
    {
        // Codes are compared as whole strings, so "Move-Coin" and "Move-Coin-0|2" must each occur;
        // one does not stand in for the other.
        var codes = Enumerable.Range(1, 10).SelectMany(t => Cells(Grid(t))).Select(c => c.Code).ToHashSet();
        var cells = Enumerable.Range(1, 10).SelectMany(t => Cells(Grid(t))).ToList();

        string[] required =
        [
            "Start", "Finish", "Coin", "Item-1", "Item-2", "Item-3", "Item-4",
            "Switch-1", "Switch-2", "Switch-3", "Switch-4", "Switch-?",
            "Move-Item-1", "Move-Item-2", "Move-Item-3", "Move-Item-4", "Move-Coin", "Move-Coin-0|2",
        ];
        Assert.All(required, code => Assert.Contains(code, codes));
        var movingTunnels = cells.Where(c => c.Kind == TrackCellKind.MoveTunnel).ToList();
        Assert.All(movingTunnels, c => Assert.InRange(c.TunnelX!.Value, 0, 2));
        Assert.All(movingTunnels, c => Assert.Equal(1, c.Speed));
        // The range check alone would pass if all openings were alike, so both ends of the range
        // must also occur. The block tunnels below get the same treatment, plus at least one
        // fractional position.
        Assert.Contains(movingTunnels, c => c.TunnelX == 0);
        Assert.Contains(movingTunnels, c => c.TunnelX == 2);
        var blockTunnels = cells.Where(c => c.Kind == TrackCellKind.TunnelWithBlock).ToList();
        Assert.All(blockTunnels, c => Assert.InRange(c.TunnelX!.Value, 0.2, 2));
        Assert.Contains(blockTunnels, c => c.TunnelX == 0.2);
        Assert.Contains(blockTunnels, c => c.TunnelX == 2);
        Assert.Contains(blockTunnels, c => c.TunnelX != Math.Floor(c.TunnelX!.Value));

        // The plain tunnel and a moving item with its own speed are only named in the legends.
        Assert.DoesNotContain(cells, c => c.Kind == TrackCellKind.Tunnel);
        Assert.DoesNotContain(cells, c => c.Kind == TrackCellKind.MoveItem && c.Speed is not null);
        // The raw text is searched because the legends do not become cells. The commas on both
        // sides make the match a whole field, so "Move-Item-1|1" cannot match the beginning of a
        // longer code.
        string all = string.Join("\n", Enumerable.Range(1, 10).Select(GridText));
        Assert.Contains(",Tunnel-0.1,", all, StringComparison.Ordinal);
        Assert.Contains(",Move-Item-1|1,", all, StringComparison.Ordinal);
    }

    [Fact]
    public void Headers_vary_and_track_ten_begins_with_g()
    {
        string[] headers = [.. Enumerable.Range(1, 10).Select(t => Grid(t).Header)];

        Assert.Equal("Path,P0,P1,P2,P3,,,No. of Item- row,,,Skill cards (5s)", headers[0]);
        Assert.StartsWith("g ,", headers[9], StringComparison.Ordinal);
        // The slice takes indexes 0 to 8, which are tracks 1 to 9; track ten at index 9 has its
        // own check above.
        Assert.All(headers[..9], h => Assert.StartsWith("Path,P0,P1,P2,P3", h, StringComparison.Ordinal));
        Assert.Contains(headers, h => h.Length < headers[0].Length);
    }

    [Fact]
    public void Each_road_holds_more_than_the_one_before_and_the_finish_row_counts_them()
    {
        // Start and finish are not counted, so the number covers only what lies on the road
        // between them.
        int[] counts = [.. Enumerable.Range(1, 10).Select(t => Cells(Grid(t)).Count(c => c.Kind is not (TrackCellKind.Start or TrackCellKind.Finish)))];

        Assert.Equal(42, counts[0]);
        // Zipping the list with itself shifted by one gives nine neighbouring pairs from ten
        // counts. The comparison is strict, so two roads with equal counts fail.
        Assert.All(counts.Zip(counts.Skip(1)), pair => Assert.True(pair.First < pair.Second, string.Join(", ", counts)));
        for (int track = 1; track <= 10; track++)
        {
            // Field 7 follows the row number, four lanes and two empty columns. For track 1 it
            // must read "42", so any cell added to or removed from a table needs this number
            // changed too.
            Assert.Equal(counts[track - 1].ToString(CultureInfo.InvariantCulture), Grid(track).Rows[101].Line.Split(',')[7]);
        }
    }

    /// <summary>
    /// Looks for three coins in consecutive rows, either straight ahead or shifting one lane the
    /// same way each row. The row bound leaves room for the two rows that follow.
    /// </summary>
    private static bool HasCoinLine(TrackGrid grid)
    {
        bool IsCoin(int row, int lane) => grid.Rows[row].CellAt(lane)?.Kind == TrackCellKind.Coin;
        for (int row = 0; row + 2 < grid.Rows.Count; row++)
        {
            for (int lane = 0; lane < TrackWalker.Lanes; lane++)
            {
                if (!IsCoin(row, lane))
                {
                    continue;
                }
                foreach (int step in new[] { -1, 0, 1 })
                {
                    int lane2 = lane + step;
                    int lane3 = lane + 2 * step;
                    // Checking lane3 first protects both lookups, since lane2 lies between lane
                    // and lane3. From lane 0 with step -1, lane3 is -2 and the test stops before
                    // CellAt sees a negative lane.
                    if (lane3 is >= 0 and < TrackWalker.Lanes && IsCoin(row + 1, lane2) && IsCoin(row + 2, lane3))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }
}
