/*
 * Tests TrackWalker on short hand-made tracks: the Walk helper joins the lines into grid text,
 * parses it and returns the rows that a colour cannot pass. OpenLanes, which decides where a
 * tunnel's walls stand, is also checked on its own.
 */
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public sealed class TrackWalkerTests
{
    private static List<RowFailure> Walk(int lanesPerRow, int[] colours, params string[] playOrder)
    {
        // Written from the start upwards here; the grid itself runs from the finish down.
        string text = "h\n" + string.Join("\n", playOrder.Reverse());
        return new TrackWalker(lanesPerRow).Walk(TrackGrid.Parse(text), colours);
    }

    [Fact]
    public void A_row_of_other_colours_and_walls_is_reported_with_every_later_fault()
    {
        // Colour 1 fails at row 1 but is carried on in every lane. In row 3 the tunnel leaves only
        // lane 2 open, and that lane holds Item-2.
        List<RowFailure> failures = Walk(1, [1],
            "0,,,Start",
            "1,Item-2,Item-2,Item-3,Item-4",
            "2",
            "3,,TunnelWithBlock-1.5,Item-2,",
            "4,Item-1,Item-1,Item-1,Item-1",
            ",Finish");

        Assert.Equal([1, 3], failures.Select(f => f.RowNumber));
        Assert.All(failures, f => Assert.Equal(1, f.Colour));
    }

    [Fact]
    public void Lanes_out_of_reach_count_as_blocked()
    {
        // Lane 3 to lane 0 is three lanes: without a row between, the walker needs a reach of 3;
        // with the empty row in drift, 2 is enough.
        string[] jump = ["0", "1,Item-2,Item-2,Item-2,Item-1", "2,Item-1,Item-2,Item-2,Item-2", ",Finish"];
        string[] drift = ["0", "1,Item-2,Item-2,Item-2,Item-1", "2", "3,Item-1,Item-2,Item-2,Item-2", ",Finish"];

        Assert.Equal([2], Walk(2, [1], jump).Select(f => f.RowNumber));
        Assert.Empty(Walk(3, [1], jump));
        Assert.Equal([3], Walk(1, [1], drift).Select(f => f.RowNumber));
        Assert.Empty(Walk(2, [1], drift));
    }

    [Fact]
    public void Switches_recolour_and_a_random_switch_must_work_out_for_every_colour()
    {
        Assert.Empty(Walk(1, [1, 2, 3, 4],
            "0", "1,Switch-3,Switch-3,Switch-3,Switch-3", "2", "3,Item-1,Item-3,Item-2,Item-4"));

        // All four colours leave row 1, and row 4 has no item of colour 4.
        List<RowFailure> failures = Walk(1, [1],
            "0", "1,Switch-?,Switch-?,Switch-?,Switch-?", "2", "3", "4,Item-1,Item-2,Item-3,Item-1");

        Assert.Equal([4], failures.Select(f => f.Colour));
        Assert.Equal([4], failures.Select(f => f.RowNumber));
    }

    /// <summary>
    /// The centre is col plus offset and the reach 0.625 lanes: 1 + 1 = 2 opens lanes 1 and 2,
    /// whose centres are 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData("TunnelWithBlock-1", 1, new[] { false, true, true, false })]
    [InlineData("TunnelWithBlock-1.5", 0, new[] { false, true, false, false })]
    [InlineData("TunnelWithBlock-0.2", 0, new[] { true, false, false, false })]
    [InlineData("TunnelWithBlock-1.9", 0, new[] { false, true, true, false })]
    [InlineData("TunnelWithBlock-2", 1, new[] { false, false, true, true })]
    public void A_tunnel_opens_the_lanes_inside_its_opening(string code, int col, bool[] open)
    {
        Assert.Equal(open, TrackWalker.OpenLanes(col, TrackCell.Parse(code)!.TunnelX!.Value));
    }

    [Fact]
    public void Moving_hazards_need_a_spare_lane_to_dodge_into()
    {
        Assert.Empty(Walk(1, [1], "0,Coin", "1,Move-Item-2,,,"));
        Assert.Empty(Walk(1, [1], "0,Coin", "1,Move-Item-1,Item-2,Item-2,Item-2"));
        // Lanes 0 and 3 are safe, but at one lane per row only one of them is in reach, and one
        // hazard demands two.
        Assert.Equal([1], Walk(1, [1], "0,Coin", "1,Move-Item-2,Item-2,Item-2,").Select(f => f.RowNumber));
        Assert.Equal([1], Walk(1, [1], "0,Coin", "1,Move-Tunnel-1|1,Item-2,Item-2,").Select(f => f.RowNumber));
    }
}
