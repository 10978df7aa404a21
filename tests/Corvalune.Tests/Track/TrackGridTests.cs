/*
 * Covers the step from a track's grid text to its rows. The first line is dropped as a header and
 * the others are numbered from the bottom up, so the last line of the text is row 0, nearest the
 * start. Columns one to four become lanes 0 to 3, and bad cells turn into nulls with an entry in
 * Problems. Parse also logs those problems, whereas Read leaves them to its caller.
 */
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public sealed class TrackGridTests
{
    [Fact]
    public void The_start_of_track_one_parses_as_the_worked_example()
    {
        TrackGrid grid = TrackGrid.Parse(TrackDocuments.GridText(TrackDocuments.BuiltInRoadTracks, 1), 1);

        (string Line, double Distance, string PostScore)[] expected =
        [
            ("0,,,Start,,,,,,,", 130, ",,Start,"),
            ("1,,,,Item-1,1,1,,,,", 160, ",,,Item-1"),
            ("2,,,,,0,0,,,,", 190, ",,,"),
            ("3,,,,,0,0,,,,", 220, ",,,"),
            ("4,,,Item-1,,1,1,,,,", 250, ",,Item-1,"),
            ("5,,,,,0,0,,,,", 280, ",,,"),
        ];
        for (int i = 0; i < expected.Length; i++)
        {
            TrackRow row = grid.Rows[i];
            Assert.Equal(i, row.RowNumber);
            Assert.Equal(expected[i].Line, row.Line);
            // Distance is 100 + 30 x (row + 1): row 0 stands at 130 and row 5 at 280.
            Assert.Equal(expected[i].Distance, row.Distance);
            // The label in column 0 and everything past column 4 are cut away, so row 1 with its
            // trailing counts shrinks to three commas and Item-1.
            Assert.Equal(expected[i].PostScore, row.PostScoreText);
        }
        Assert.Equal(TrackCellKind.Start, grid.Rows[0].CellAt(2)!.Kind);
        Assert.Equal(new TrackCell("Item-1", TrackCellKind.Item, Colour: 1), grid.Rows[1].CellAt(3));
        Assert.Equal(new TrackCell("Item-1", TrackCellKind.Item, Colour: 1), grid.Rows[4].CellAt(2));
        Assert.All(new[] { 2, 3, 5 }, i => Assert.All(grid.Rows[i].Cells, Assert.Null));

        Assert.Equal(102, grid.Rows.Count);
        // The finish line has an empty label, so its number 101 comes from its place in the text.
        TrackRow finish = grid.Rows[101];
        Assert.Equal(",Finish,,,,,,42,,Item-1,Star", finish.Line);
        Assert.Equal(TrackCellKind.Finish, finish.CellAt(0)!.Kind);
        Assert.Equal(3160, finish.Distance);

        // Legend columns are the designer's: row 97 names a moving item there but holds one coin.
        TrackRow row97 = grid.Rows[97];
        Assert.Equal("97,,Coin,,,1,1,,,Move-Item-1|1,", row97.Line);
        Assert.Equal(",Coin,,", row97.PostScoreText);
        Assert.Equal([null, TrackCellKind.Coin, null, null], row97.Cells.Select(c => c?.Kind));
    }

    [Theory]
    [InlineData("Path,P0,P1,P2,P3,,,No. of Item- row,,,Skill cards (5s)")]
    [InlineData("g ,P0,P1,P2,P3")]
    [InlineData("Coin,Item-1,Item-2,Item-3,Item-4")]
    [InlineData("")]
    public void The_header_is_dropped_whatever_it_says(string header)
    {
        // The lines are written finish first, and the expected order below is the reverse.
        TrackGrid grid = TrackGrid.Parse(header + "\n,Finish\n1,,Coin\n0,,,Start", track: 3);

        Assert.Equal(header, grid.Header);
        Assert.Equal(["0,,,Start", "1,,Coin", ",Finish"], grid.Rows.Select(r => r.Line));
        Assert.Equal([0, 1, 2], grid.Rows.Select(r => r.RowNumber));
    }

    [Theory]
    [InlineData(100, 30, new[] { 130.0, 160, 190, 220 })]
    [InlineData(100, 25, new[] { 125.0, 150, 175, 200 })]
    [InlineData(0, 5, new[] { 5.0, 10, 15, 20 })]
    public void Rows_stand_one_spacing_apart_after_the_initial_distance(double initZ, double spacing, double[] distances)
    {
        TrackGrid grid = TrackGrid.Parse("h\n3\n2\n1\n0", initZ: initZ, spacing: spacing);

        Assert.Equal(distances, grid.Rows.Select(r => r.Distance));
        // Uses the default distances: 100 + 30 x 102 = 3160, the same as the finish row of track
        // one.
        Assert.Equal(3160, TrackGrid.RowDistance(101));
    }

    [Fact]
    public void Lanes_come_from_columns_one_to_four_only()
    {
        // The closing line break leaves an empty last line, which counts as row 0. The lines
        // labelled 7, 8 and 9 therefore become rows 1, 2 and 3.
        TrackGrid grid = TrackGrid.Parse("h\n9,Coin,,Item-2,Switch-?,Item-1,Move-Item-1|1,Item-3\n8,,TunnelWithBlock-2\n7\n");

        TrackRow wide = grid.Rows[3];
        Assert.Equal(["Coin", "", "Item-2", "Switch-?"], wide.LaneTexts);
        Assert.Equal("Coin,,Item-2,Switch-?", wide.PostScoreText);
        Assert.Equal([TrackCellKind.Coin, null, TrackCellKind.Item, TrackCellKind.RandomSwitch], wide.Cells.Select(c => c?.Kind));

        TrackRow tunnel = grid.Rows[2];
        // A short line yields as many cells as it has lane columns and is not padded to four.
        Assert.Equal(2, tunnel.Cells.Count);
        Assert.Null(tunnel.CellAt(0));
        Assert.Equal(new TrackCell("TunnelWithBlock-2", TrackCellKind.TunnelWithBlock, TunnelX: 2), tunnel.CellAt(1));
        Assert.Equal(",TunnelWithBlock-2", tunnel.PostScoreText);

        TrackRow labelOnly = grid.Rows[1];
        Assert.Empty(labelOnly.Cells);
        // A bare label still has a lane area, though an empty one; the empty line below has none,
        // and both give no cells.
        Assert.True(labelOnly.HasPostScoreArea);
        Assert.Equal("", labelOnly.PostScoreText);

        TrackRow emptyLine = grid.Rows[0];
        Assert.Empty(emptyLine.Cells);
        Assert.False(emptyLine.HasPostScoreArea);
        // An empty line still takes up its place, so the rows after it keep their distances.
        Assert.Equal(130, emptyLine.Distance);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Path,P0,P1,P2,P3")]
    public void A_track_without_rows_builds_nothing(string? grid)
    {
        // No text, empty text and a lone header all give an empty list of rows, not an exception.
        Assert.Empty(TrackGrid.Parse(grid, track: 4).Rows);
    }

    [Fact]
    public void A_bad_cell_is_skipped_and_logged_while_the_rest_still_parses()
    {
        using var log = new LogCapture();

        TrackGrid grid = TrackGrid.Parse("h\n,Finish\n2,Coin,,,Item-4\n1,Item-x,Coin,TunnelWithBlock-,Item-2\n0,,,Start", track: 6);

        TrackRow bad = grid.Rows[1];
        // A bad cell becomes null in its own lane, so the cells after it do not slide to the left.
        Assert.Equal([null, TrackCellKind.Coin, null, TrackCellKind.Item], bad.Cells.Select(c => c?.Kind));
        // The text keeps the bad codes as written, although their cells are null.
        Assert.Equal("Item-x,Coin,TunnelWithBlock-,Item-2", bad.PostScoreText);
        Assert.Equal([TrackCellKind.Coin, null, null, TrackCellKind.Item], grid.Rows[2].Cells.Select(c => c?.Kind));
        Assert.Equal(TrackCellKind.Finish, grid.Rows[3].CellAt(0)!.Kind);
        // Collection demands exactly two warnings in lane order; the positions in them are the row
        // number and the lane counted from 0.
        Assert.Collection(log.Warnings,
            w => Assert.Contains("Track 6, row 1, lane 0", w, StringComparison.Ordinal),
            w => Assert.Contains("Track 6, row 1, lane 2", w, StringComparison.Ordinal));
        Assert.Equal([new TrackCellProblem(6, 1, 0, "Item-x"), new TrackCellProblem(6, 1, 2, "TunnelWithBlock-")], grid.Problems);
    }

    [Fact]
    public void The_quiet_read_keeps_the_problems_for_its_caller_and_logs_nothing()
    {
        using var log = new LogCapture();

        TrackGrid grid = TrackGrid.Read("h\n,Finish\n1,Move-Item-x|1,,Switch-2,Tunnel-1e0\n0,,,Start", track: 2);

        Assert.Empty(log.Warnings);
        // The same faults that Parse would log are listed here with track, row, lane and text, so
        // the caller can report them itself.
        Assert.Equal([new TrackCellProblem(2, 1, 0, "Move-Item-x|1"), new TrackCellProblem(2, 1, 3, "Tunnel-1e0")], grid.Problems);
        Assert.Equal([null, null, TrackCellKind.Switch, null], grid.Rows[1].Cells.Select(c => c?.Kind));
        // The property is an empty collection, not null, when nothing went wrong.
        Assert.Empty(TrackGrid.Read("h\n0,,,Start").Problems);
    }
}
