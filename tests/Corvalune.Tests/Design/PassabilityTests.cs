using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Design;
using Corvalune.Track;

namespace Corvalune.Tests.Design;

public sealed class PassabilityTests
{
    private const double Speed = RemoteConfigDefaults.GAME_SPEED;

    public static TheoryData<int> TrackNumbers => new(Enumerable.Range(1, BuiltInDocuments.BuiltInTrackCount));

    // Rows from the start up: each string is lanes 0..3 of one row.
    private static TrackGrid Grid(params string[] rowsFromStart)
    {
        var lines = new List<string> { "Path,P0,P1,P2,P3" };
        for (int i = rowsFromStart.Length - 1; i >= 0; i--)
        {
            lines.Add(i + "," + rowsFromStart[i]);
        }
        return TrackGrid.Read(string.Join("\n", lines), track: 7);
    }

    [Theory]
    [MemberData(nameof(TrackNumbers))]
    public void Every_built_in_track_is_passable_on_the_games_reader(int track)
    {
        var grid = TrackGrid.Read(TrackDocuments.GridText(TrackDocuments.BuiltInRoadTracks, track), track);

        var result = Passability.AnalyseOnRoad(grid, Speed);

        Assert.True(result.Passable, $"track {track}: row {result.FirstImpassableRow}: {result.Reason}");
        Assert.All(result.Rows, r => Assert.NotEmpty(r.Spans));
    }

    [Fact]
    public void A_wall_of_one_colour_is_passable_only_through_the_switch_in_front_of_it()
    {
        var withSwitch = Grid("Start,,,", ",,Switch-3,", ",,,", "Item-3,Item-3,Item-3,Item-3", "Finish,,,");
        var withoutSwitch = Grid("Start,,,", ",,,", ",,,", "Item-3,Item-3,Item-3,Item-3", "Finish,,,");

        var passed = Passability.Analyse(withSwitch, Speed);
        var blocked = Passability.Analyse(withoutSwitch, Speed);

        Assert.True(passed.Passable);
        Assert.Null(passed.FirstImpassableRow);
        Assert.All(passed.Rows[3].Spans, s => Assert.Equal(3, s.Colour));
        // A run bringing another colour must meet the switch (lane 2, x = 0.8): its crossings there stay within reach of it.
        Assert.All(passed.Rows[1].Spans.Where(s => s.Colour != 3), s => Assert.True(s.From >= 0.8 - 1.2 - 1e-6 && s.To <= 0.8 + 1.2 + 1e-6, s.ToString()));
        Assert.Contains(passed.Rows[1].Spans, s => s.Colour == 1);

        Assert.False(blocked.Passable);
        Assert.Equal(3, blocked.FirstImpassableRow);
    }

    [Theory]
    // Blocks on both sides of a tunnel leave its opening only.
    [InlineData(",TunnelWithBlock-1.5,,", true, null)]
    // A plain arch hurts nowhere.
    [InlineData(",Tunnel-1.5,,", true, null)]
    // Every colour has its own lane.
    [InlineData("Item-1,Item-2,Item-3,Item-4", true, null)]
    // One colour across the road and no switch: a run may bring another.
    [InlineData("Item-1,Item-1,Item-1,Item-1", false, 2)]
    // Two colours only: the other two die.
    [InlineData("Item-1,Item-2,Item-1,Item-2", false, 2)]
    // An item of a colour no avatar wears suits nobody.
    [InlineData("Item-9,Item-9,Item-9,Item-9", false, 2)]
    // An open lane beside them; the outer lane is where the band ends: an item there still touches the avatar at its edge (the case above).
    [InlineData("Item-1,Item-2,Item-3,", true, null)]
    public void Rows_are_judged_with_the_avatars_real_size_and_band(string hard, bool passable, int? firstImpassable)
    {
        var result = Passability.Analyse(Grid("Start,,,", ",,,", hard, "Finish,,,"), Speed);

        Assert.Equal(passable, result.Passable);
        Assert.Equal(firstImpassable, result.FirstImpassableRow);
    }

    [Theory]
    // The opening of a walled tunnel in lanes 0 and 1, alone.
    [InlineData("TunnelWithBlock-1,,,", true)]
    // A coin sliding through it hurts nobody.
    [InlineData("TunnelWithBlock-1,,,Move-Coin-0|5", true)]
    // An item sliding across the road stands in the opening at some moment: a run of another colour has no way then.
    [InlineData("TunnelWithBlock-1,,,Move-Item-2|5", false)]
    // Without the walls, the same slider can always be gone round.
    [InlineData(",,,Move-Item-2|5", true)]
    public void Sliders_must_leave_a_way_wherever_they_stand_when_the_avatar_arrives(string row, bool passable)
    {
        var result = Passability.Analyse(Grid("Start,,,", ",,,", row, "Finish,,,"), Speed);

        Assert.Equal(passable, result.Passable);
        Assert.Equal(passable ? null : 2, result.FirstImpassableRow);
    }

    [Fact]
    public void A_random_switch_needs_a_way_on_for_every_colour_it_may_give()
    {
        var everyColourHasAWay = Grid("Start,,,", ",,,", ",Switch-?,,", ",,,", ",,,", "Item-1,Item-2,Item-3,Item-4", "Finish,,,");
        var oneColourOnly = Grid("Start,,,", ",,,", "Switch-?,Switch-?,Switch-?,Switch-?", ",,,", ",,,", "Item-1,Item-1,Item-1,Item-1", "Finish,,,");

        Assert.True(Passability.Analyse(everyColourHasAWay, Speed).Passable);
        var result = Passability.Analyse(oneColourOnly, Speed);
        Assert.False(result.Passable);
        Assert.Equal(5, result.FirstImpassableRow);
    }

    [Fact]
    public void Rows_too_close_for_the_arrow_keys_to_cross_between_are_impassable()
    {
        // A wall with a gap far left, then one far right a row later: 4.8 units in one row's time is too far.
        var close = Grid("Start,,,", ",Switch-1,,", ",,,", ",TunnelWithBlock-1,,", ",,TunnelWithBlock-2,", "Finish,,,");
        var result = Passability.Analyse(close, 400);
        var slow = Passability.Analyse(close, 20);

        Assert.False(result.Passable);
        Assert.Equal(4, result.FirstImpassableRow);
        Assert.True(slow.Passable);
    }
}
