/*
 * Checks how the item manager turns a road-track document into rows of objects along a road. A
 * test builds a TrackScene around some grid text, makes a road with Straight and calls loadLevel,
 * then finds the rows by name and the cells as children of a row. Grid text runs from the finish
 * down to the start, so its last line becomes row 0 and expected lists run opposite to the text.
 * The later tests clear a level, build it in steps or read it ahead, where the order of calls on
 * the manager decides the result.
 */
using System.Numerics;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class TrackLoaderTests
{
    private const float Tol = 1e-3f;

    /// <summary>
    /// The first line is dropped by position, not content: one that would make a valid row of coins
    /// goes too, and so does an empty one. Three lines follow it, so a header taken for a row would
    /// show up as a fourth.
    /// </summary>
    [Theory]
    [InlineData("Path,P0,P1,P2,P3,,,No. of Item- row,,,Skill cards (5s)")]
    [InlineData("g ,P0,P1,P2,P3")]
    [InlineData("0,Coin,Coin,Coin,Coin")]
    [InlineData("")]
    public void The_header_is_dropped_whatever_it_says(string header)
    {
        var scene = new TrackScene(TrackScene.Tracks((1, header + "\n,Finish,,,\n1,,Coin,,\n0,,,Start,")));
        var road = scene.Straight(Vector3.Zero, 4000);

        scene.items.loadLevel(1, road);

        var rows = scene.Rows(1);
        Assert.Equal(new[] { "Level1-ItemRow0", "Level1-ItemRow1", "Level1-ItemRow2" }, rows.Select(r => r.name));
        Assert.Equal(new[] { "StartPoint" }, TrackScene.Cells(rows[0]).Select(c => c.name));
        Assert.Equal(new[] { "Coin" }, TrackScene.Cells(rows[1]).Select(c => c.name));
        Assert.Equal(new[] { "FinishPoint" }, TrackScene.Cells(rows[2]).Select(c => c.name));
        Assert.Equal(3, scene.items.itemRowNum);
    }

    /// <summary>
    /// The road is 400 long. With nothing stored the spacing is 30: row 9 stands at 100 + 30 * 10 =
    /// 400 and row 10 would need 430, so 10 of the 12 rows fit. At 25, row 11 stands at 100 + 25 *
    /// 12 = 400, so all 12 fit.
    /// </summary>
    [Theory]
    [InlineData(null, 30f, 10)]
    [InlineData(25f, 25f, 12)]
    public void Row_i_stands_at_100_plus_the_spacing_times_i_plus_1_and_rows_past_the_end_are_left_out(float? stored, float spacing, int fit)
    {
        var rows = Enumerable.Range(0, 12).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",,,,").Reverse().ToArray();
        // TrackScene runs this callback before it creates the item manager, so the spacing is
        // already stored when the manager starts.
        var scene = new TrackScene(TrackScene.Tracks((2, TrackScene.Grid(rows))), prefs: s =>
        {
            if (stored is { } v)
            {
                s.SetFloat("ITEM_SPACE_Z", v);
            }
        });
        // A start away from the origin shows that distance is measured along the road from its
        // first point, not along world z.
        var start = new Vector3(5, 2, -40);
        var road = scene.Straight(start, 400, "Road2");

        scene.items.loadLevel(2, road);

        Assert.Equal(spacing, scene.items.currItemSpaceZ);
        var placed = scene.Rows(2);
        // The last row that fits stands on the road's very end (400); none stands past it.
        Assert.Equal(fit, placed.Count);
        for (int i = 0; i < placed.Count; i++)
        {
            float expected = 100 + (spacing * (i + 1));
            Assert.Equal("Level2-ItemRow" + i, placed[i].name);
            Assert.True(Vector3.Distance(start + new Vector3(0, 0, expected), placed[i].transform.position) < Tol, $"row {i} at {placed[i].transform.position}");
        }
        Assert.Equal(100 + (spacing * fit), scene.items.currDistance, 3);
        Assert.Equal(fit, scene.items.itemRowNum);
    }

    /// <summary>
    /// Seven lines at a spacing of 30 put row i at 130 + 30 * i. Item-1 expects x 2.4 in P3 and 0.8
    /// in P2, the centres of those lanes, while Start in P2 and Finish in P0 both expect x 0, the
    /// middle of the road.
    /// </summary>
    [Fact]
    public void The_start_of_track_1_builds_as_in_the_worked_example()
    {
        var grid = TrackScene.Grid(",Finish,,,,,,42,,Item-1,Star", "5,,,,,0,0,,,,", "4,,,Item-1,,1,1,,,,", "3,,,,,0,0,,,,", "2,,,,,0,0,,,,", "1,,,,Item-1,1,1,,,,", "0,,,Start,,,,,,,");
        var scene = new TrackScene(TrackScene.Tracks((1, grid)));
        scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 4000));

        var rows = scene.Rows(1);
        float[] z = { 130, 160, 190, 220, 250, 280, 310 };
        string[] post = { ",,Start,", ",,,Item-1", ",,,", ",,,", ",,Item-1,", ",,,", "Finish,,," };
        string?[] cell = { "StartPoint", "Item-1", null, null, "Item-1", null, "FinishPoint" };
        float[] x = { 0, 2.4f, 0, 0, 0.8f, 0, 0 };
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(z[i], rows[i].transform.position.Z, 3);
            // The post-score data is the four lane columns joined again, without the label and the
            // later columns.
            Assert.Equal(post[i], rows[i].transform.Find("PostScoreArea")!.gameObject.GetComponent<PostScoreItem>()!.data);
            var cells = TrackScene.Cells(rows[i]);
            Assert.Equal(cell[i], cells.SingleOrDefault()?.name);
            if (cells.Count == 1)
            {
                CellBuilderTests.Near(new Vector3(x[i], 0.75f, 0), cells[0].transform.localPosition);
            }
        }
    }

    /// <summary>
    /// From the near end, row 0 is "7", row 1 the empty line and row 2 the coin. A label alone
    /// still yields a post-score area, with empty data, while the empty line yields a row with no
    /// children, standing at 100 + 30 * 2 = 160.
    /// </summary>
    [Fact]
    public void Label_only_and_empty_lines_still_take_a_row_number_and_a_spacing()
    {
        var scene = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid("9,,,Coin,", "", "7"))));
        scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 4000));

        var rows = scene.Rows(1);
        Assert.Equal(3, rows.Count);
        var labelOnly = Assert.Single(rows[0].transform.GetChildrenSnapshot());
        Assert.Equal("PostScoreArea", labelOnly.name);
        Assert.Equal("", labelOnly.gameObject.GetComponent<PostScoreItem>()!.data);
        Assert.Equal(0, rows[1].transform.childCount);
        Assert.Equal(160, rows[1].transform.position.Z, 3);
        Assert.Equal("Coin", Assert.Single(TrackScene.Cells(rows[2])).name);
    }

    /// <summary>
    /// In turn: columns after the fourth lane are ignored, a short line is not padded, a leading
    /// space stops a match, so does other casing or a trailing space, and a kind in the fifth
    /// column after the label builds nothing. The post-score text keeps what was written, spaces
    /// included, even where no cell is built.
    /// </summary>
    [Theory]
    [InlineData("97,,Coin,,,1,1,,,Move-Item-1|1,", ",Coin,,", "Coin")]
    [InlineData("96,Item-1", "Item-1", "Item-1")]
    [InlineData("95, Coin,,,", " Coin,,,", null)]
    [InlineData("94,coin,COIN,Coin ,,", "coin,COIN,Coin ,", null)]
    [InlineData("93,,,,,Coin,Item-2,Tunnel-0.1,Switch-1", ",,,", null)]
    public void Only_the_four_lane_columns_are_read_and_kinds_match_exactly(string line, string postText, string? built)
    {
        var scene = new TrackScene();
        var row = scene.Row(line);

        Assert.Equal(postText, row.transform.Find("PostScoreArea")!.gameObject.GetComponent<PostScoreItem>()!.data);
        Assert.Equal(built, TrackScene.Cells(row).SingleOrDefault()?.name);
    }

    /// <summary>
    /// Road 3 is listed twice and the first entry wins, so the later Item-1 does not appear. Road 4
    /// has an entry without grid text and road 5 has no entry; both loads must end without an
    /// exception.
    /// </summary>
    [Fact]
    public void The_first_track_with_the_road_number_is_used_and_other_numbers_get_no_rows()
    {
        var tracks = "{\"data\":[{\"track\":3,\"data\":\"h\\n1,Coin\\n0,Start\"},{\"track\":3,\"data\":\"h\\n0,Item-1\"},{\"track\":4}]}";
        var scene = new TrackScene(tracks);

        scene.items.loadLevel(3, scene.Straight(Vector3.Zero, 4000));
        scene.items.loadLevel(4, scene.Straight(Vector3.Zero, 4000));
        scene.items.loadLevel(5, scene.Straight(Vector3.Zero, 4000));

        Assert.Equal(new[] { "StartPoint", "Coin" }, scene.Rows(3).Select(r => TrackScene.Cells(r).Single().name));
        Assert.Empty(scene.Rows(4));
        Assert.Empty(scene.Rows(5));
    }

    [Fact]
    public void A_second_road_numbers_its_rows_from_0_along_its_own_curve_and_clear_removes_everything()
    {
        var scene = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid("1,Coin", "0,Start")), (2, TrackScene.Grid("0,,Coin"))));
        scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 3000));
        var second = scene.Straight(new Vector3(40, 0, 3200), 3000, "Road2");

        scene.items.loadLevel(2, second);

        var row = Assert.Single(scene.Rows(2));
        Assert.Equal("Level2-ItemRow0", row.name);
        Assert.True(Vector3.Distance(new Vector3(40, 0, 3330), row.transform.position) < Tol);
        Assert.Equal(2, scene.Rows(1).Count);
        // The count restarts with each load, so it leaves out the two rows of road 1 that still
        // stand.
        Assert.Equal(1, scene.items.itemRowNum);

        scene.items.clearLevel();

        Assert.Equal(0, scene.itemPath.transform.childCount);
        Assert.Null(scene.world.Find("Level1-ItemRow0"));
        Assert.Equal(0, scene.items.itemRowNum);
        Assert.Equal(100, scene.items.currDistance);
    }

    /// <summary>
    /// The marker 5 survives, so a null path ends loadLevel before the row count restarts; building
    /// this one-row grid would have left 1.
    /// </summary>
    [Fact]
    public void Without_a_path_object_nothing_is_built_and_the_counters_stay()
    {
        var scene = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid("0,Start"))));
        scene.items.itemRowNum = 5;

        scene.items.loadLevel(1, null);

        Assert.Equal(0, scene.itemPath.transform.childCount);
        Assert.Equal(5, scene.items.itemRowNum);
    }

    [Fact]
    public void Rows_follow_the_curve_and_cells_keep_their_lane_offsets()
    {
        var scene = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid("0,Coin,,,Coin"))));
        var road = scene.Straight(Vector3.Zero, 1);
        // Replaces the one-unit straight curve with one that bends. It is at least 60 + 113 = 173
        // long, so the row at 130 fits.
        road.GetComponent<Corvalune.Engine.Paths.PathCreator>()!.bezierPath = new Corvalune.Engine.Paths.BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 60), new Vector3(80, 0, 140) });

        scene.items.loadLevel(1, road);

        var row = Assert.Single(scene.Rows(1));
        var path = road.GetComponent<Corvalune.Engine.Paths.PathCreator>()!.path!;
        var right = row.transform.right;
        // Without a turn, the row's axes would match the world's and the lane check below would
        // prove little.
        Assert.True(right.X < 0.99f, "the row turns with the road");
        var coins = TrackScene.Cells(row);
        Assert.True(Vector3.Distance(row.transform.position + (right * -2.4f) + (row.transform.up * 0.75f), coins[0].transform.position) < Tol);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(130, Corvalune.Engine.Paths.EndOfPathInstruction.Stop), row.transform.position) < Tol);
    }

    /// <summary>
    /// The enumerator builds at most 4 rows per MoveNext here. Ten rows give 4 and 8 at the two
    /// pauses; the third call builds the last two and returns false, which is why the count is
    /// taken once more after the loop.
    /// </summary>
    [Fact]
    public void A_spread_build_makes_the_same_rows_a_few_at_a_time_and_a_cleared_level_ends_it()
    {
        var rows = Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",Coin,,,").Reverse().ToArray();
        var whole = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid(rows))));
        whole.items.loadLevel(1, whole.Straight(Vector3.Zero, 4000));
        var spread = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid(rows))));
        var steps = spread.items.loadLevelSteps(1, spread.Straight(Vector3.Zero, 4000), 4);

        var counts = new List<int>();
        while (steps.MoveNext())
        {
            counts.Add(spread.Rows(1).Count);
        }
        counts.Add(spread.Rows(1).Count);

        Assert.Equal(new[] { 4, 8, 10 }, counts);
        Assert.Equal(whole.Rows(1).Select(r => (r.name, r.transform.position)), spread.Rows(1).Select(r => (r.name, r.transform.position)));

        var cleared = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid(rows))));
        var cut = cleared.items.loadLevelSteps(1, cleared.Straight(Vector3.Zero, 4000), 4);
        Assert.True(cut.MoveNext());
        // Clearing between steps must end the enumerator, or rows of a level that is gone would
        // appear on the path.
        cleared.items.clearLevel();
        Assert.False(cut.MoveNext());
        Assert.DoesNotContain(cleared.Rows(1), r => r.isAlive);
    }

    /// <summary>
    /// PrepareRoad reads the grid before the build, then the callback may change the track list or
    /// the spacing. The result must equal that of a scene that did not read ahead.
    /// </summary>
    [Fact]
    public void A_grid_read_ahead_is_used_only_while_it_was_read_from_the_track_and_spacing_the_build_has()
    {
        string coins = TrackScene.Tracks((1, TrackScene.Grid(",Finish,,,", "1,,Coin,,", "0,,,Start,")));
        string switches = TrackScene.Tracks((1, TrackScene.Grid(",Finish,,,", "1,Switch-2,,,", "0,,,Start,")));
        string[] Built(Action<TrackScene> between)
        {
            var scene = new TrackScene(coins);
            scene.items.PrepareRoad(1);
            between(scene);
            scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 4000));
            // Packs name, cells and z into one string, such as Level1-ItemRow0:StartPoint@130, so
            // a change of kind or spacing makes the arrays differ.
            return scene.Rows(1).Select(r => r.name + ":" + string.Join("|", TrackScene.Cells(r).Select(c => c.name)) + "@" + r.transform.position.Z).ToArray();
        }
        string[] Fresh(string tracks, float spacing = 30)
        {
            var scene = new TrackScene(tracks);
            scene.items.currItemSpaceZ = spacing;
            scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 4000));
            return scene.Rows(1).Select(r => r.name + ":" + string.Join("|", TrackScene.Cells(r).Select(c => c.name)) + "@" + r.transform.position.Z).ToArray();
        }

        Assert.Equal(Fresh(coins), Built(_ => { }));
        // New remote tracks or a new spacing after the read: the build reads again, never builds the old grid.
        Assert.Equal(Fresh(switches), Built(s => s.items.roadTrackList = TrackDocuments.ParseRoadTracks(switches)));
        Assert.Equal(Fresh(coins, 25), Built(s => s.items.currItemSpaceZ = 25));
        // If both documents built the same rows, a build from the old grid would go unnoticed
        // above.
        Assert.NotEqual(Fresh(coins), Fresh(switches));
    }
}
