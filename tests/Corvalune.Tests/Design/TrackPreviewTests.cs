/*
 * Paints tracks and samples the resulting pixels, and checks the corridors that say where the
 * avatar can get through. A corridor turns a grid into open sideways spans for its rows;
 * TrackPreview.Paint marks a row with no span and reports the first such row. The colour tests
 * paint one small fixture track through Draw and At, which go by way of the encoded PNG.
 * LaneCorridor and PassCorridor are also checked on their spans, and both must leave the built-in
 * tracks open.
 */
using Corvalune.Art;
using Corvalune.Design;
using Corvalune.Track;

namespace Corvalune.Tests.Design;

public sealed class TrackPreviewTests
{
    // Start, then a coin beside a blue item, a walled tunnel, a wall of green items, the finish.
    private const string Grid = "Path,P0,P1,P2,P3\n,Finish,,,\n3,Item-2,Item-2,Item-2,Item-2\n2,,TunnelWithBlock-0.5,,\n1,,Coin,Item-3,\n0,Start,,,";

    private static readonly TrackGrid Fixture = TrackGrid.Read(Grid, 1);

    private static (TrackPreview Preview, PngFile Png) Draw(IRowCorridor? corridor)
    {
        var preview = TrackPreview.Paint(Fixture, corridor, "fixture.json");
        return (preview, PngFile.Decode(preview.ToPng()));
    }

    /// <summary>
    /// Turns a sideways road position and a row number into the pixel there, so the tests need not
    /// know the picture's scale.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(TrackPreview preview, PngFile png, float roadX, int row) =>
        png.At((int)TrackPreview.ColumnOf(roadX), (int)preview.RowCentre(row));

    /// <summary>
    /// Red must lead green by more than 40 and blue by more than 20: (120, 70, 90) passes, (120,
    /// 90, 90) does not.
    /// </summary>
    private static bool Reddish((byte R, byte G, byte B, byte A) c) => c.R > c.G + 40 && c.R > c.B + 20;

    [Fact]
    public void Cells_are_drawn_in_their_colours_where_their_lanes_are()
    {
        var (preview, png) = Draw(new LaneCorridor());

        Assert.Equal((preview.width, preview.height), (png.Width, png.Height));
        // The palette holds fractions of 1, so they are scaled by 255, and four steps either way
        // are allowed.
        var blue = ArtPalette.Item(3);
        var item = At(preview, png, RoadGeometry.LaneX(2), 1);
        Assert.Equal(255, item.A);
        Assert.InRange(item.R, (blue.r * 255) - 4, (blue.r * 255) + 4);
        Assert.InRange(item.G, (blue.g * 255) - 4, (blue.g * 255) + 4);
        Assert.InRange(item.B, (blue.b * 255) - 4, (blue.b * 255) + 4);
        var coin = At(preview, png, RoadGeometry.LaneX(1), 1);
        Assert.True(coin is { R: > 200, G: > 150, B: < 120 }, $"the coin is {coin}");
        // The walled tunnel's opening is round lane 1; the road beyond it is wall.
        Assert.True(Reddish(At(preview, png, 3.5f, 2)), "the wall right of the tunnel");
        Assert.False(Reddish(At(preview, png, RoadGeometry.LaneX(1), 2)), "the tunnel's opening");
    }

    [Fact]
    public void A_row_with_no_way_through_is_marked_and_named()
    {
        var (preview, png) = Draw(new LaneCorridor());

        // Row 3 holds Item-2 in all four lanes, and nothing before it lets the avatar change to
        // that colour.
        Assert.Equal(3, preview.FirstImpassableRow);
        // The lanes span -3.2 to 3.2, so -3.9 samples the row beside its items and sees the
        // marking, not an item's colour.
        Assert.True(Reddish(At(preview, png, -3.9f, 3)), "the closed row is red");
        Assert.False(Reddish(At(preview, png, -3.9f, 1)), "an open row is not");
    }

    [Fact]
    public void Without_a_corridor_no_row_is_marked()
    {
        var (preview, png) = Draw(null);

        Assert.Null(preview.FirstImpassableRow);
        // The same row and spot as in the test above: the red comes from the corridor, not from
        // the cells.
        Assert.False(Reddish(At(preview, png, -3.9f, 3)));
    }

    [Fact]
    public void The_corridor_given_is_the_one_drawn()
    {
        // A corridor that closes the start row only, whatever the cells say.
        var (preview, png) = Draw(new FixedCorridor(row => row == 0 ? [] : [new LateralSpan(-1, 1)]));

        Assert.Equal(0, preview.FirstImpassableRow);
        // Row 3 is full of items, yet stays unmarked because this corridor gives it a span.
        Assert.False(Reddish(At(preview, png, -3.9f, 3)));
    }

    [Fact]
    public void Every_built_in_track_draws_with_a_way_through_every_row()
    {
        foreach (RoadTrack track in TrackDocuments.BuiltInRoadTracks)
        {
            var grid = TrackGrid.Read(track.data, track.track);
            var preview = TrackPreview.Paint(grid, new LaneCorridor(), "built-in");

            Assert.Null(preview.FirstImpassableRow);
            // Four bytes a pixel.
            Assert.Equal(preview.width * preview.height * 4, preview.ToRgba8().Length);
        }
    }

    /// <summary>
    /// Lanes are 1.6 wide from -3.2, and the expected text lists the open spans of the last row.
    /// The avatar starts able to pass Item-1, so only lane 0 opens in the second case. A moving
    /// item leaves its lane open, and a switch opens the wall of its colour behind it. The walled
    /// tunnel in lane 1 opens 1.4 either side of -0.8, giving -2.2..0.6, and an item in lane 2 cuts
    /// that off at 0.
    /// </summary>
    [Theory]
    [InlineData("3,Item-2,Item-2,Item-2,Item-2", "")]
    [InlineData("3,Item-1,Item-2,Item-2,Item-2", "-3.2..-1.6")]
    [InlineData("3,Item-2,,Item-2,Move-Item-2", "-1.6..0;1.6..3.2")]
    [InlineData("3,Switch-2,,,\n4,Item-2,Item-2,Item-2,Item-2", "-3.2..3.2")]
    [InlineData("3,,Switch-?,,\n4,Item-4,Item-4,Item-4,Item-4", "-3.2..3.2")]
    [InlineData("3,,TunnelWithBlock-0.5,,", "-2.2..0.6")]
    [InlineData("3,,TunnelWithBlock-0.5,Item-3,", "-2.2..0")]
    [InlineData("3,,,,TunnelWithBlock-9", "-3.2..3.2")]
    public void The_stand_in_corridor_opens_lanes_the_avatar_survives(string rows, string lastRow)
    {
        // Rows are given start first here; the grid text lists them finish first.
        string text = "Path,P0,P1,P2,P3\n" + string.Join("\n", rows.Split('\n').Reverse()) + "\n0,Start,,,";
        var grid = TrackGrid.Read(text, 1);

        var spans = new LaneCorridor().Spans(grid);

        Assert.Equal(grid.Rows.Count, spans.Count);
        // Adding 0.0 turns a rounded negative zero into plain zero, which would otherwise print as
        // "-0". The invariant format keeps the decimal point in any culture.
        string Show(LateralSpan s) => FormattableString.Invariant($"{Math.Round(s.Min, 2) + 0.0}..{Math.Round(s.Max, 2) + 0.0}");
        // A closed row has no spans and joins to the empty string, as the first case expects.
        Assert.Equal(lastRow, string.Join(";", spans[^1].Select(Show)));
    }

    [Fact]
    public void The_commands_corridor_is_the_passability_searchs_and_closes_the_first_row_with_no_way()
    {
        // Rows are numbered from the start before they are reversed, so "Start,,," becomes row 0
        // at the bottom of the text.
        static TrackGrid Grid(params string[] rowsFromStart) => TrackGrid.Read(
            "Path,P0,P1,P2,P3\n" + string.Join("\n", rowsFromStart.Select((r, i) => i + "," + r).Reverse()), track: 7);
        // The two tracks differ only in the switch at row 1, which lets the avatar take colour 3
        // before the wall of Item-3 at row 3.
        var open = Grid("Start,,,", ",,Switch-3,", ",,,", "Item-3,Item-3,Item-3,Item-3", "Finish,,,");
        var shut = Grid("Start,,,", ",,,", ",,,", "Item-3,Item-3,Item-3,Item-3", "Finish,,,");

        // One corridor serves all the tracks here, so its answer for one must not depend on the
        // track before.
        var corridor = new PassCorridor();
        var through = TrackPreview.Paint(open, corridor, "test");
        var blocked = TrackPreview.Paint(shut, corridor, "test");

        Assert.Null(through.FirstImpassableRow);
        Assert.Equal(3, blocked.FirstImpassableRow);
        // The wall row leaves only the switch's colour: its stretch is the road's band, merged across colours.
        var wall = corridor.Spans(open)[3];
        Assert.Single(wall);
        // This corridor reaches at least 3.3 to either side, a little past the lanes' edge at 3.2.
        Assert.True(wall[0].Min <= -3.3f && wall[0].Max >= 3.3f, wall[0].ToString());
        foreach (RoadTrack track in TrackDocuments.BuiltInRoadTracks)
        {
            Assert.Null(TrackPreview.Paint(TrackGrid.Read(track.data, track.track), corridor, "built-in").FirstImpassableRow);
        }
    }

    private sealed class FixedCorridor(Func<int, IReadOnlyList<LateralSpan>> spans) : IRowCorridor
    {
        /// <summary>
        /// Asks the given function by row number and keeps the grid's row order, so an empty list
        /// closes that row.
        /// </summary>
        public IReadOnlyList<IReadOnlyList<LateralSpan>> Spans(TrackGrid grid) => grid.Rows.Select(r => spans(r.RowNumber)).ToList();
    }
}
