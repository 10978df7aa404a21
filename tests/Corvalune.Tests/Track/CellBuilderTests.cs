/*
 * Builds rows from single lines of track text and checks the scene objects that come out: name,
 * tag, place, sprite, materials, movement and blocks. TrackScene supplies the world, the game
 * state and the row builder, and most tests make a fresh one and read the cells straight after
 * building. Tests of movement also step the world, because a mover settles its range and position
 * only on its first frame. The expected positions follow from four lanes centred at -2.4, -0.8,
 * 0.8 and 2.4, which are 1.6 apart.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class CellBuilderTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Also asserts that the line yields exactly one cell, so a line with two filled lanes or a
    /// refused code fails here and not in the caller.
    /// </summary>
    private static SceneObject Single(TrackScene scene, string line) => Assert.Single(TrackScene.Cells(scene.Row(line)));

    /// <summary>
    /// The third case has a trailing part: "Item-4-9" is built as plain Item-4 with colour 4, so
    /// what follows the colour changes neither name nor sprite.
    /// </summary>
    [Theory]
    [InlineData("0,Item-3,,,", "UFO_V2", "Item-3", -2.4f, 3)]
    [InlineData("0,,,,Item-1", "Battery_V2", "Item-1", 2.4f, 1)]
    [InlineData("0,,Item-4-9,,", "Planet", "Item-4", -0.8f, 4)]
    public void An_item_shows_the_sprite_of_the_current_skin_and_its_colour(string line, string skin, string name, float x, int colour)
    {
        var scene = new TrackScene();
        // The skin has to be chosen before the row is built, because the sprite is picked while
        // the item is made.
        scene.game.currItemSkinName = skin;

        var item = Single(scene, line);

        Assert.Equal(name, item.name);
        Assert.Equal("Item", item.tag);
        Near(new Vector3(x, 0.75f, 0), item.transform.localPosition);
        var sprite = item.transform.Find("Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite;
        Assert.NotNull(sprite);
        // Compares by reference, so it relies on the asset store handing out the same sprite
        // object for the same path.
        Assert.Same(scene.world.assets.Load<Sprite>($"Textures/Items/{skin}/Skin{colour}"), sprite);
    }

    [Fact]
    public void An_item_colour_without_a_sprite_leaves_the_sprite_empty()
    {
        var scene = new TrackScene();
        // Colour 7 is a well-formed number, so the item is still built and named; only its sprite
        // lookup comes up empty. The line also stops after one lane, which shows that missing
        // lanes count as empty.
        var item = Single(scene, "0,Item-7");
        Assert.Equal("Item-7", item.name);
        Assert.Null(item.transform.Find("Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// Start and finish stand at x = 0 whichever lane names them, while coins and switches keep the
    /// centre of their lane. "Switch-b" is accepted as another spelling of the random switch and
    /// takes its name.
    /// </summary>
    [Theory]
    [InlineData("0,,Start,,", "StartPoint", "StartPoint", 0f)]
    [InlineData("0,,,,Start", "StartPoint", "StartPoint", 0f)]
    [InlineData("0,Finish,,,", "FinishPoint", "FinishPoint", 0f)]
    [InlineData("0,,,Coin,", "Coin", "Coin", 0.8f)]
    [InlineData("0,,Switch-2,,", "Switch-2", "Switch", -0.8f)]
    [InlineData("0,Switch-?,,,", "Switch-?", "Switch", -2.4f)]
    [InlineData("0,,,,Switch-b", "Switch-?", "Switch", 2.4f)]
    public void Markers_coins_and_switches_take_their_names_tags_and_places(string line, string name, string tag, float x)
    {
        var scene = new TrackScene();
        var cell = Single(scene, line);
        Assert.Equal(name, cell.name);
        Assert.Equal(tag, cell.tag);
        Near(new Vector3(x, 0.75f, 0), cell.transform.localPosition);
        Assert.Equal(Quaternion.Identity, cell.transform.localRotation);
    }

    [Fact]
    public void A_random_switch_comes_from_the_random_asset_and_a_numbered_one_from_its_own()
    {
        var scene = new TrackScene();
        // The number of gate materials tells the two assets apart: four on the random switch and
        // one on a numbered switch.
        Assert.Equal(4, Single(scene, "0,,Switch-?,,").transform.Find("Gate")!.gameObject.GetComponent<MeshRenderer>()!.materials.Length);
        Assert.Single(Single(scene, "0,,Switch-3,,").transform.Find("Gate")!.gameObject.GetComponent<MeshRenderer>()!.materials);
    }

    /// <summary>
    /// Without a "|" part the speed is 5. Items and coins travel a band 4.8 wide, from -2.4 to 2.4;
    /// tunnels get 2.8, from -1.4 to 1.4. A tunnel is placed from the left edge of its lane plus
    /// 1.6 times its number: in lane 1 that edge is -1.6, so 1 gives 0 and 1.5 gives 0.8.
    /// </summary>
    [Theory]
    [InlineData("0,,Move-Item-2,,", "Item-2", 1, 5f, 4.8f, -0.8f)]
    [InlineData("0,,Move-Item-2|1.5,,", "Item-2", 1, 1.5f, 4.8f, -0.8f)]
    [InlineData("0,,,Move-Coin-0|2,", "Coin", 2, 2f, 4.8f, 0.8f)]
    [InlineData("0,Move-Coin,,,", "Coin", 0, 5f, 4.8f, -2.4f)]
    [InlineData("0,,Move-Tunnel-1|1,,", "Tunnel", 1, 1f, 2.8f, 0f)]
    [InlineData("0,,Move-Tunnel-1.5,,", "Tunnel", 1, 5f, 2.8f, 0.8f)]
    public void Moving_cells_slide_at_their_speed_over_their_band(string line, string name, int col, float speed, float width, float x)
    {
        _ = col;
        var scene = new TrackScene();
        var cell = Single(scene, line);
        var mover = cell.GetComponent<MoveableItem>()!;
        Assert.Equal(name, cell.name);
        Assert.Equal(speed, mover.speed);
        Assert.Equal(width, mover.movingWidth);
        Assert.Equal(x, cell.transform.localPosition.X, 4);
        if (name == "Tunnel")
        {
            Assert.Equal("Block", cell.transform.GetChild(0).gameObject.tag);
        }
    }

    [Fact]
    public void A_moving_item_first_slides_left_then_bounces_between_the_band_ends()
    {
        var scene = new TrackScene();
        var cell = Single(scene, "0,,,Move-Item-1|2.4,");
        var mover = cell.GetComponent<MoveableItem>()!;
        var xs = new List<float>();
        // Six seconds of frames are enough for the first slide left and one full crossing, 3.33 s
        // together, so both ends of the band are reached.
        for (int i = 0; i < 60 * 6; i++)
        {
            scene.Step();
            xs.Add(cell.transform.localPosition.X);
            Assert.Equal(0.75f, cell.transform.localPosition.Y);
            Assert.Equal(0f, cell.transform.localPosition.Z);
        }
        Assert.True(mover.didStart);
        Assert.Equal(new FloatRange(-2.4f, 2.4f), mover.posXRange);
        // The item starts at 0.8, so a smaller value after a single frame shows that it sets off
        // to the left.
        Assert.True(xs[0] < 0.8f);
        Assert.Equal(-2.4f, xs.Min(), 4);
        Assert.Equal(2.4f, xs.Max(), 4);
        // From 0.8 left to -2.4 takes 3.2 / 2.4 s; then right across the whole band takes 2 s.
        int firstBounce = xs.IndexOf(xs.Min());
        // At 60 frames a second, 1.33 s is about 80 frames and the crossing about 120. IndexOf
        // finds the first visit to each end, and the small margins allow for rounding at the turn.
        Assert.InRange(firstBounce, 78, 81);
        Assert.InRange(xs.IndexOf(xs.Max()), firstBounce + 118, firstBounce + 121);
    }

    [Fact]
    public void A_moving_tunnel_left_of_its_band_is_put_at_the_band_end_on_its_first_frame_and_one_right_of_it_slides_in()
    {
        var scene = new TrackScene();
        var left = Single(scene, "0,Move-Tunnel-0.1|1,,,");
        var right = Single(scene, "0,,,,Move-Tunnel-1|1");
        // Lane 0 begins at -3.2 and lane 3 at 1.6, so the tunnels start at -3.2 + 0.16 and 1.6 +
        // 1.6. Both lie outside the band from -1.4 to 1.4, and building alone does not pull them
        // in.
        Assert.Equal(-3.04f, left.transform.localPosition.X, 4);
        Assert.Equal(3.2f, right.transform.localPosition.X, 4);

        scene.Step();

        // The two sides differ. The left one jumps to -1.4 and turns right, whereas the right one
        // keeps its place and moves one frame's distance at speed 1 towards the band.
        Assert.Equal(-1.4f, left.transform.localPosition.X, 4);
        Assert.Equal(1, left.GetComponent<MoveableItem>()!.direction);
        Assert.Equal(3.2f - (TrackScene.Frame * 1), right.transform.localPosition.X, 4);
        Assert.Equal(-1, right.GetComponent<MoveableItem>()!.direction);
    }

    /// <summary>
    /// The road spans -3.2 to 3.2 and the opening reaches 1.4 to each side of the tunnel. With the
    /// tunnel at -0.8, the left block fills -3.2 to -2.2 (width 1, centre -2.7) and the right one
    /// 0.6 to 3.2 (width 2.6, centre 1.9). A remainder of 0.2 or less gets no block, as on the
    /// right of a tunnel at 1.6. NaN marks a side where none is expected.
    /// </summary>
    [Theory]
    [InlineData("TunnelWithBlock-2", 1, 1.6f, -1.5f, 3.4f, float.NaN, float.NaN)]
    [InlineData("TunnelWithBlock-1", 1, 0f, -2.3f, 1.8f, 2.3f, 1.8f)]
    [InlineData("TunnelWithBlock-0.5", 1, -0.8f, -2.7f, 1.0f, 1.9f, 2.6f)]
    [InlineData("TunnelWithBlock-1", 0, -1.6f, float.NaN, float.NaN, 1.5f, 3.4f)]
    [InlineData("TunnelWithBlock-0.2", 3, 1.92f, -1.34f, 3.72f, float.NaN, float.NaN)]
    public void A_tunnel_with_blocks_fills_the_road_beside_its_opening(string code, int col, float tx, float leftX, float leftW, float rightX, float rightW)
    {
        var scene = new TrackScene();
        var cells = new string[4];
        Array.Fill(cells, "");
        cells[col] = code;
        var row = scene.Row("0," + string.Join(",", cells));

        var all = TrackScene.Cells(row);
        var tunnel = Assert.Single(all, c => c.name == "Tunnel");
        Assert.Equal("Tunnel", tunnel.tag);
        Assert.Equal(tx, tunnel.transform.localPosition.X, 4);
        Assert.Equal("Block", tunnel.transform.GetChild(0).gameObject.tag);
        // Sorting by x puts the left block first, the same order in which the expected list is
        // filled, so the two can be compared by index.
        var blocks = all.Where(c => c.name == "TunnelBlock").OrderBy(c => c.transform.localPosition.X).ToList();
        var expected = new List<(float x, float w)>();
        if (!float.IsNaN(leftX))
        {
            expected.Add((leftX, leftW));
        }
        if (!float.IsNaN(rightX))
        {
            expected.Add((rightX, rightW));
        }
        Assert.Equal(expected.Count, blocks.Count);
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            Assert.Equal("Tunnel", b.tag);
            Assert.Equal("Block", b.transform.GetChild(0).gameObject.tag);
            Assert.Equal(new Vector3(expected[i].x, 0.75f, 0).X, b.transform.localPosition.X, 4);
            // The width is applied as a scale along x only, one sixth of the wanted width, so a
            // block 1.8 wide has scale 0.3.
            Assert.Equal(expected[i].w / 6, b.transform.localScale.X, 4);
            Assert.Equal(1f, b.transform.localScale.Y);
            Assert.Equal(1f, b.transform.localScale.Z);
        }
    }

    [Fact]
    public void A_plain_tunnel_has_no_blocks_and_keeps_the_tag_of_its_asset()
    {
        var scene = new TrackScene();
        var tunnel = Single(scene, "0,Tunnel-0.1,,,");
        // An untouched instance of the same prefab supplies the expected tag, so the test keeps
        // holding if the asset's tag is changed.
        var fresh = scene.world.Instantiate(scene.world.assets.Load<Prefab>("Prefabs/General/Tunnel")!);

        Assert.Equal("Tunnel", tunnel.name);
        Assert.Equal(-3.04f, tunnel.transform.localPosition.X, 4);
        Assert.Equal(fresh.transform.GetChild(0).gameObject.tag, tunnel.transform.GetChild(0).gameObject.tag);
        Assert.Null(tunnel.GetComponent<MoveableItem>());
    }

    [Fact]
    public void On_Xmas_tunnels_and_blocks_turn_transparent_black_and_other_planets_leave_them()
    {
        var scene = new TrackScene(planet: "Xmas");
        var xmas = TrackScene.Cells(scene.Row("0,,TunnelWithBlock-1,,")).Concat(TrackScene.Cells(scene.Row("0,,Move-Tunnel-1,,"))).ToList();
        // The Xmas cells are built before the planet changes and read after it. If both planets'
        // cells shared one material, its alpha could not be zero for the first loop and nonzero
        // for the second.
        scene.UsePlanet("Moon");
        var moon = TrackScene.Cells(scene.Row("0,,TunnelWithBlock-1,,"));

        // Four objects: the tunnel and its two blocks from the first row, and the moving tunnel
        // from the second.
        Assert.Equal(4, xmas.Count);
        foreach (var o in xmas)
        {
            Assert.Equal(new Color(0, 0, 0, 0), Body(o).color);
        }
        foreach (var o in moon)
        {
            Assert.NotEqual(0f, Body(o).color.a);
        }
    }

    [Fact]
    public void The_post_score_area_lies_2_past_the_row_across_the_road()
    {
        var scene = new TrackScene();
        var area = scene.Row("5,Item-1,Coin,,Switch-2").transform.Find("PostScoreArea")!.gameObject;

        Assert.Equal("PostScoreArea", area.tag);
        Assert.Equal(new Vector3(0, 0.5f, 2), area.transform.localPosition);
        Assert.Equal(new Vector3(8, 1, 0.5f), area.transform.localScale);
        // The area keeps the lane part of the line as written, without the row number and with the
        // empty lane still marked by its comma.
        Assert.Equal("Item-1,Coin,,Switch-2", area.GetComponent<PostScoreItem>()!.data);
        Assert.True(area.GetComponent<BoxCollider>()!.isTrigger);
    }

    /// <summary>
    /// The cases cover missing parts, text where a number belongs, and number forms that .NET
    /// parsing can accept but the format refuses: a space, an exponent, NaN and Infinity. A
    /// fractional colour is refused as well, although a fractional tunnel position is fine.
    /// </summary>
    [Theory]
    [InlineData("Item")]
    [InlineData("Item-")]
    [InlineData("Item-x")]
    [InlineData("Item-1.5")]
    [InlineData("Item- 1")]
    [InlineData("Switch")]
    [InlineData("Switch-7")]
    [InlineData("Tunnel")]
    [InlineData("Tunnel-abc")]
    [InlineData("Tunnel-NaN")]
    [InlineData("Tunnel-1e3")]
    [InlineData("TunnelWithBlock-")]
    [InlineData("TunnelWithBlock--1")]
    [InlineData("Move")]
    [InlineData("Move-Item")]
    [InlineData("Move-Item-a|1")]
    [InlineData("Move-Item-1|")]
    [InlineData("Move-Item-1|x")]
    [InlineData("Move-Coin-0|x")]
    [InlineData("Move-Tunnel")]
    [InlineData("Move-Tunnel-|1")]
    [InlineData("Move-Tunnel-1|Infinity")]
    [InlineData("Move-Ship-1")]
    [InlineData("-")]
    [InlineData("||||")]
    public void A_cell_outside_the_format_builds_nothing_and_the_rows_after_it_still_build(string bad)
    {
        // The grid is written from the far end down, so the start row becomes rows[0], the bad row
        // rows[1] and the coin row rows[2]. The coin proves that building goes on past the bad
        // row.
        var scene = new TrackScene(TrackScene.Tracks((1, TrackScene.Grid("2,,Coin,,", $"1,{bad},{bad},{bad},{bad}", "0,,,Start,"))));

        scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 4000));
        // Stepping gives the built components their first frames, so an exception raised there
        // would also show in the count below.
        scene.Step(3);

        var rows = scene.Rows(1);
        Assert.Equal(3, rows.Count);
        Assert.Empty(TrackScene.Cells(rows[1]));
        Assert.Equal($"{bad},{bad},{bad},{bad}", rows[1].transform.Find("PostScoreArea")!.gameObject.GetComponent<PostScoreItem>()!.data);
        Assert.Equal("Coin", Assert.Single(TrackScene.Cells(rows[2])).name);
        Assert.Equal(0, scene.world.exceptionCount);
    }

    /// <summary>
    /// Compares by distance, so small float errors spread over the axes pass together; the message
    /// prints both vectors because Assert.True alone would show neither.
    /// </summary>
    internal static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    private static Material Body(SceneObject o) => o.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!.materials[0];
}
