using Corvalune.Autoplay;

namespace Corvalune.Tests.Autoplay;

public class BotPlannerTests
{
    // The avatar's band across the road and its colours, as the game has them.
    private const float Band = 6.8f;
    private const int Colours = 4;
    private const float Half = 0.45f;
    private const float Speed = 40f;

    private static RoadSnapshot Road(int colour, params SnapshotRow[] rows)
    {
        var road = new RoadSnapshot { avatarX = 0, avatarHalfWidth = Half, colour = colour, speed = Speed };
        road.rows.AddRange(rows);
        return road;
    }

    private static SnapshotRow Row(float distance, params SnapshotItem[] items) => Row(distance, false, false, items);

    private static SnapshotRow Row(float distance, bool distracted, bool blind, params SnapshotItem[] items)
    {
        var row = new SnapshotRow { distance = distance, distracted = distracted, blind = blind };
        row.items.AddRange(items);
        return row;
    }

    private static SnapshotItem Thing(ItemKind kind, int colour, float x) => new(kind, colour, x, 0.5f);

    private static SnapshotItem Wall(float from, float to) => new(ItemKind.Block, 0, (from + to) / 2, (to - from) / 2);

    // Whether the avatar standing at x overlaps the thing where it is (or will be, at).
    private static bool Touches(float x, SnapshotItem thing, float? at = null) => MathF.Abs(x - (at ?? thing.centre)) < Half + thing.halfWidth;

    private static float Plan(RoadSnapshot road) => new BotPlanner(Band, Colours).Plan(road).targetX;

    [Theory]
    [InlineData(1, ItemKind.Item, 1, 2.4f, false, false, true)] // its colour scores
    [InlineData(1, ItemKind.Coin, 0, -2.4f, false, false, true)]
    [InlineData(1, ItemKind.Item, 2, 0f, false, false, false)] // another colour ends the run
    [InlineData(1, ItemKind.Block, 0, 0f, false, false, false)]
    [InlineData(0, ItemKind.Item, 1, 0f, false, false, false)] // not knowing its colour, it keeps off every item
    [InlineData(1, ItemKind.Item, 1, 2.4f, true, false, false)] // overlooked: its colour is not worth a move
    [InlineData(1, ItemKind.Coin, 0, -2.4f, true, false, false)]
    [InlineData(1, ItemKind.Block, 0, 0f, true, false, false)] // ... but danger still is
    [InlineData(1, ItemKind.Block, 0, 0f, false, true, true)] // unseen: it runs into the wall
    [InlineData(1, ItemKind.Item, 2, 0f, false, true, true)]
    [InlineData(1, ItemKind.Item, 1, 2.4f, false, true, true)] // and still sees its colour
    public void One_row_ahead_it_goes_for_what_pays_and_keeps_off_what_ends_the_run(
        int colour, ItemKind kind, int itemColour, float itemX, bool distracted, bool blind, bool taken)
    {
        var thing = Thing(kind, itemColour, itemX);
        float target = Plan(Road(colour, Row(30, distracted, blind, thing)));
        Assert.Equal(taken, Touches(target, thing));
        Assert.InRange(target, -Band / 2, Band / 2);
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(3.0f, false)] // a row 5 ahead leaves time for about 1.3 across
    public void It_heads_only_for_what_it_can_reach_before_the_row(float itemX, bool taken)
    {
        var item = Thing(ItemKind.Item, 1, itemX);
        float target = Plan(Road(1, Row(5, item)));
        Assert.Equal(taken, Touches(target, item));
    }

    [Theory]
    [InlineData(2, true)] // the switch makes the next two items its colour
    [InlineData(3, false)] // this one gains nothing: no detour
    public void It_takes_a_colour_switch_for_the_items_it_leads_to(int switchColour, bool taken)
    {
        var colourSwitch = Thing(ItemKind.Switch, switchColour, -2.4f);
        var road = Road(1,
            Row(30, colourSwitch),
            Row(60, Thing(ItemKind.Item, 2, -2.4f)),
            Row(90, Thing(ItemKind.Item, 2, -2.4f)));
        Assert.Equal(taken, Touches(Plan(road), colourSwitch));
    }

    [Fact]
    public void It_leaves_a_coin_whose_wall_right_behind_leaves_no_time_to_get_clear()
    {
        var coin = Thing(ItemKind.Coin, 0, -2.4f);
        var wall = Wall(-3.4f, 0.5f);
        float target = Plan(Road(1, Row(20, coin), Row(21, wall)));
        Assert.False(Touches(target, coin));
        Assert.False(Touches(target, wall));

        // With room between the two, it takes the coin and gets clear after.
        Assert.True(Touches(Plan(Road(1, Row(20, coin), Row(40, wall))), coin));
    }

    [Theory]
    [InlineData(2f, 1, 2.0f)]
    [InlineData(2f, -1, -2.0f)]
    [InlineData(7f, 1, -2.2f)] // bounced off the band's right end on the way
    public void It_aims_for_where_a_sliding_item_will_be_when_it_gets_there(float slideSpeed, int direction, float willBe)
    {
        // One second ahead, sliding from the middle of a band 4.8 wide.
        var item = new SnapshotItem(ItemKind.Item, 1, 0f, 0.5f, new ItemSlide(0f, -2.4f, 2.4f, slideSpeed, direction));
        float target = Plan(Road(1, Row(Speed, item)));
        Assert.True(Touches(target, item, willBe), $"{target} misses {willBe}");
        Assert.False(Touches(target, item), $"{target} goes where the item is now");
    }

    [Fact]
    public void Standing_still_it_stays_and_with_nothing_ahead_it_drifts_back_to_the_middle()
    {
        var road = Road(1, Row(30, Thing(ItemKind.Item, 1, 2.4f)));
        road.avatarX = 1f;
        road.speed = 0;
        Assert.Equal(1f, Plan(road));
        road.speed = Speed;
        road.rows.Clear();
        Assert.Equal(0.98f, Plan(road));
    }

    [Fact]
    public void The_band_and_the_colour_count_are_the_ones_it_is_given()
    {
        var far = Thing(ItemKind.Item, 1, 3f);
        float target = new BotPlanner(2f, Colours).Plan(Road(1, Row(30, far))).targetX;
        Assert.InRange(target, -1f, 1f);

        // With six colours a switch to the sixth leads on to its items, as with any colour...
        var toSixth = Thing(ItemKind.Switch, 6, -2.4f);
        var road = Road(1, Row(30, toSixth), Row(60, Thing(ItemKind.Item, 6, -2.4f)), Row(90, Thing(ItemKind.Item, 6, -2.4f)));
        Assert.True(Touches(new BotPlanner(Band, 6).Plan(road).targetX, toSixth));
        // ... and with four it is a colour the planner does not know, and plans without it.
        Assert.InRange(new BotPlanner(Band, Colours).Plan(road).targetX, -Band / 2, Band / 2);
    }

    [Fact]
    public void A_planner_used_frame_after_frame_answers_for_each_new_snapshot()
    {
        SnapshotRow[] Rows(float x) => [Row(30, Thing(ItemKind.Item, 1, x)), Row(60, Wall(-3.4f, -1f)), Row(70, Thing(ItemKind.Coin, 0, x))];
        var planner = new BotPlanner(Band, Colours);
        var left = Road(1, Rows(-0.6f));
        var right = Road(1, Rows(2.4f));
        float first = planner.Plan(left).targetX;
        Assert.Equal(first, planner.Plan(left).targetX);
        Assert.Equal(Plan(right), planner.Plan(right).targetX);
        Assert.True(planner.Plan(right).targetX > 1f);
        Assert.Equal(first, planner.Plan(left).targetX);
        // The same rows nearer leave less time between them: the reach changes, and so may the plan.
        var nearer = Road(1, Row(30, Thing(ItemKind.Item, 1, -0.6f)), Row(31, Wall(-3.4f, -1f)), Row(32, Thing(ItemKind.Coin, 0, -0.6f)));
        Assert.Equal(Plan(nearer), planner.Plan(nearer).targetX);
        // A row less: what lay behind it no longer pulls the plan.
        var three = Road(1, Row(30), Row(31), Row(32, Thing(ItemKind.Item, 1, 2.4f)));
        Assert.True(planner.Plan(three).targetX > 0.5f);
        three.rows.RemoveAt(2);
        Assert.Equal(0f, planner.Plan(three).targetX);
    }

    [Fact]
    public void A_planner_reused_through_a_run_of_small_changes_plans_as_a_fresh_one_would()
    {
        var random = new Corvalune.Engine.Core.RandomSource(5);
        float[] lanes = [-2.4f, -0.8f, 0.8f, 2.4f];
        SnapshotItem AnyThing()
        {
            var kind = (ItemKind)random.Range(1, 5);
            var slide = random.value < 0.3f ? new ItemSlide(0, -1.5f, 1.5f, random.Range(1f, 4f), random.Range(-1, 1)) : (ItemSlide?)null;
            return new SnapshotItem(kind, random.Range(0, Colours + 1), lanes[random.Range(0, lanes.Length)], kind == ItemKind.Block ? random.Range(0.4f, 1.6f) : 0.5f, slide);
        }
        SnapshotRow AnyRow(float distance)
        {
            var row = Row(distance, random.value < 0.1f, random.value < 0.1f);
            for (int i = random.Range(0, 4); i > 0; i--)
            {
                row.items.Add(AnyThing());
            }
            return row;
        }
        var road = Road(1);
        for (int k = 0; k < 6; k++)
        {
            road.rows.Add(AnyRow(20 + (k * 25)));
        }
        var planner = new BotPlanner(Band, Colours);
        for (int step = 0; step < 3000; step++)
        {
            var row = road.rows[random.Range(0, road.rows.Count)];
            switch (random.Range(0, 8))
            {
                case 0:
                    // The avatar comes nearer; a row passed makes room for one far ahead.
                    foreach (var r in road.rows)
                    {
                        r.distance -= 2.5f;
                    }
                    if (road.rows[0].distance < -0.6f)
                    {
                        road.rows.RemoveAt(0);
                        road.rows.Add(AnyRow(road.rows[^1].distance + 25));
                    }
                    break;
                case 1 when row.items.Count > 0:
                    int at = random.Range(0, row.items.Count);
                    row.items[at] = row.items[at] with { centre = row.items[at].centre + random.Range(-0.3f, 0.3f) };
                    break;
                case 2:
                    row.blind = !row.blind;
                    break;
                case 3:
                    row.distracted = !row.distracted;
                    break;
                case 4:
                    road.colour = random.Range(0, Colours + 1);
                    break;
                case 5:
                    road.avatarHalfWidth = random.Range(0.3f, 0.6f);
                    break;
                case 6 when row.items.Count > 0:
                    row.items.RemoveAt(random.Range(0, row.items.Count));
                    break;
                default:
                    road.avatarX = random.Range(-Band / 2, Band / 2);
                    break;
            }
            Assert.Equal(Plan(road), planner.Plan(road).targetX);
        }
    }
}
