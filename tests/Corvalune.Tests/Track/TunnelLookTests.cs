/*
 * Checks how tunnels and their blocks look, and that the look agrees with what hurts the avatar.
 * The first tests place fixtures around the avatar of a PlayerRig, step the world and watch
 * PassThroughFade swap the materials, also after a deadly touch. The others build single rows
 * through TrackScene and compare materials, tags and the edges of pictures and colliders. No frame
 * is stepped after such a row is built, so its look is the one the row builder gave it.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Tests.Player;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class TunnelLookTests
{
    /// <summary>
    /// The picture hangs on a child named Model. Tests compare its materials array by reference,
    /// which tells a fixture's own set from a ghost set even where the colours agree.
    /// </summary>
    private static MeshRenderer Model(SceneObject fixture) => fixture.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!;

    // Where the avatar stands relative to the fixture, along the road: ahead of it, inside, just past, far past.
    [Theory]
    [InlineData("Prefabs/General/Tunnel", -6f, false)]
    [InlineData("Prefabs/General/Tunnel", 0f, true)]
    [InlineData("Prefabs/General/Tunnel", 6f, true)]
    [InlineData("Prefabs/General/TunnelBlock", 3f, true)]
    [InlineData("Prefabs/General/TunnelBlock", 20f, false)]
    public void A_fixture_between_the_camera_and_the_avatar_is_thinned_and_comes_back_whole(string asset, float avatarAhead, bool faded)
    {
        using var rig = new PlayerRig();
        var avatar = rig.player.transform;
        var fixture = rig.world.Instantiate(rig.world.assets.Load<Prefab>(asset)!);
        fixture.transform.rotation = avatar.rotation;
        // Subtracting puts the fixture behind the avatar for a positive avatarAhead: at 6 the
        // avatar is six units past it, at -6 the fixture is still six units ahead. The offset is
        // rotated by the avatar's heading so that it runs along the road.
        fixture.transform.position = avatar.position - MathUtil.Rotate(avatar.rotation, new Vector3(0, 0, avatarAhead));
        var own = Model(fixture).materials;
        rig.Step();
        var fade = fixture.GetComponent<PassThroughFade>()!;
        Assert.Equal(faded, fade.isFaded);
        if (!faded)
        {
            // A fixture that is not faded keeps the very array it started with, not an equal copy.
            Assert.Same(own, Model(fixture).materials);
            return;
        }
        Assert.All(Model(fixture).materials, m => Assert.Equal(BlendMode.Transparent, m.blendMode));
        Assert.Equal(PassThroughFade.GhostAlpha, Model(fixture).materials[0].color.a, 3);
        // The shared asset materials are untouched.
        Assert.All(own, m => Assert.NotEqual(PassThroughFade.GhostAlpha, m.color.a));

        // Thirty units ahead of the avatar the fixture no longer hides it, so the next step must
        // hand the original array back.
        fixture.transform.position = avatar.position + MathUtil.Rotate(avatar.rotation, new Vector3(0, 0, 30f));
        rig.Step();
        Assert.False(fade.isFaded);
        Assert.Same(own, Model(fixture).materials);
    }

    [Fact]
    public void The_tunnel_that_ended_the_run_shows_whole_and_flashing_not_as_a_ghost()
    {
        using var rig = new PlayerRig();
        var avatar = rig.player.transform;
        var tunnel = rig.world.Instantiate(rig.world.assets.Load<Prefab>("Prefabs/General/Tunnel")!);
        var row = new SceneObject("Level1-ItemRow3", rig.world);
        tunnel.transform.SetParent(row.transform, false);
        row.transform.rotation = avatar.rotation;
        row.transform.position = avatar.position;
        var own = Model(tunnel).materials;
        rig.Step();
        // Confirms the ghost state first; otherwise the later check that the fade has ended would
        // also pass if it had never begun.
        Assert.True(tunnel.GetComponent<PassThroughFade>()!.isFaded);

        var wall = tunnel.transform.GetChild(0).gameObject;
        // The prefab is instantiated directly here, so the test sets the tag that the row builder
        // puts on the walls of a TunnelWithBlock.
        wall.tag = "Block";
        rig.Touch(wall);
        rig.Step(5);
        // The touch lands on a child wall, yet the tunnel as a whole is recorded, and that is the
        // object which must be shown.
        Assert.Same(tunnel, rig.player.killedBy);
        Assert.False(tunnel.GetComponent<PassThroughFade>()!.isFaded);
        var shown = Model(tunnel).materials;
        // The avatar has not been moved away, so only the crash can have ended the fade. Blend
        // modes are back to the tunnel's own, while the changed emission is the flash.
        Assert.Equal(own.Select(m => m.blendMode), shown.Select(m => m.blendMode));
        Assert.NotEqual(own[0].emission, shown[0].emission);
    }

    [Fact]
    public void Tunnels_of_a_kind_share_one_ghost_and_the_one_that_ended_the_run_leaves_the_others_thinned()
    {
        using var rig = new PlayerRig();
        var avatar = rig.player.transform;
        var row = new SceneObject("Level1-ItemRow3", rig.world);
        row.transform.rotation = avatar.rotation;
        row.transform.position = avatar.position;
        var tunnels = Enumerable.Range(0, 2).Select(_ =>
        {
            var t = rig.world.Instantiate(rig.world.assets.Load<Prefab>("Prefabs/General/Tunnel")!);
            t.transform.SetParent(row.transform, false);
            return t;
        }).ToArray();
        rig.Step();
        Assert.All(tunnels, t => Assert.True(t.GetComponent<PassThroughFade>()!.isFaded));
        var ghost = Model(tunnels[1]).materials;
        // Both tunnels hold the same array instance, so a change written into it for one would
        // show on the other.
        Assert.Same(Model(tunnels[0]).materials, ghost);

        var wall = tunnels[0].transform.GetChild(0).gameObject;
        wall.tag = "Block";
        rig.Touch(wall);
        rig.Step(5);
        Assert.Same(tunnels[0], rig.player.killedBy);
        // The flash must therefore go to materials of the crashed tunnel's own: the other keeps
        // the shared array, with its alpha unchanged.
        Assert.Same(ghost, Model(tunnels[1]).materials);
        Assert.Equal(PassThroughFade.GhostAlpha, ghost[0].color.a, 3);
        Assert.All(Model(tunnels[0]).materials, m => Assert.NotSame(ghost[0], m));
    }

    /// <summary>
    /// Material slot 0 carries the blend mode and slot 1 the signal colour. Both must agree with
    /// the Block tag on the wall, since a see-through arch that hurts, or a solid one that does
    /// not, would mislead the player.
    /// </summary>
    [Fact]
    public void A_lone_arch_reads_as_passable_and_a_tunnel_whose_walls_hurt_does_not()
    {
        var scene = new TrackScene();
        var lone = Assert.Single(TrackScene.Cells(scene.Row("0,Tunnel-0.1,,,")), c => c.name == "Tunnel");
        var walled = Assert.Single(TrackScene.Cells(scene.Row("0,,TunnelWithBlock-1,,")), c => c.name == "Tunnel");

        var loneLook = Model(lone).materials;
        Assert.Equal(BlendMode.Transparent, loneLook[0].blendMode);
        Assert.Equal(CourseArt.PassableColor, loneLook[1].color);
        Assert.NotEqual("Block", lone.transform.GetChild(0).gameObject.tag);

        var walledLook = Model(walled).materials;
        Assert.Equal(BlendMode.Opaque, walledLook[0].blendMode);
        Assert.Equal(ArtPalette.Danger, walledLook[1].color);
        Assert.Equal("Block", walled.transform.GetChild(0).gameObject.tag);
    }

    [Fact]
    public void Outer_blocks_are_drawn_to_the_roads_edge_and_still_hurt_only_where_they_were_laid()
    {
        var scene = new TrackScene();
        // Offset 1 in column 1 puts the tunnel in the middle of the road, leaving one block on
        // each side; sorting by x makes the left one come first.
        var blocks = TrackScene.Cells(scene.Row("0,,TunnelWithBlock-1,,")).Where(c => c.name == "TunnelBlock").OrderBy(c => c.transform.localPosition.X).ToList();
        Assert.Equal(2, blocks.Count);
        foreach (var (block, side) in new[] { (blocks[0], -1f), (blocks[1], 1f) })
        {
            float sx = block.transform.localScale.X;
            var model = block.transform.Find("Model")!;
            // The model is a scaled child, so its offset is multiplied by the block's scale, and
            // its half width below by both scales.
            float modelCentre = block.transform.localPosition.X + (model.localPosition.X * sx);
            float modelOuter = modelCentre + (side * CourseArt.BlockWidth * sx * model.localScale.X / 2);
            Assert.Equal(side * RoadArt.RoadHalfWidth, modelOuter, 3);

            var box = block.transform.GetChild(0).gameObject.GetComponent<BoxCollider>()!;
            float boxOuter = block.transform.localPosition.X + (side * box.size.X * sx / 2);
            // The collider ends at 3.2, the outer edge of the outer lane (centre 2.4 plus half a
            // lane, 0.8), while the picture runs on to RoadHalfWidth.
            Assert.Equal(side * 3.2f, boxOuter, 3);
        }
    }

    // A walled tunnel at either edge: the open road beyond its outer pillar is walled up in the picture, with nothing there to meet.
    [Theory]
    [InlineData(3, "TunnelWithBlock-0", 1f)]
    [InlineData(0, "TunnelWithBlock-1", -1f)]
    public void Beside_a_walled_tunnel_at_the_edge_the_road_is_walled_up_in_picture_only(int col, string code, float side)
    {
        var scene = new TrackScene();
        var cells = new string[4];
        Array.Fill(cells, "");
        cells[col] = code;
        var all = TrackScene.Cells(scene.Row("0," + string.Join(",", cells)));
        var tunnel = Assert.Single(all, c => c.name == "Tunnel");
        var fill = Assert.Single(all, c => c.name == ItemManager.EdgeFillName);
        // With no collider under it, the fill cannot be touched.
        Assert.Empty(fill.GetComponentsInChildren<BoxCollider>());
        float sx = fill.transform.localScale.X;
        float a = fill.transform.localPosition.X - (CourseArt.BlockWidth * sx / 2);
        float b = fill.transform.localPosition.X + (CourseArt.BlockWidth * sx / 2);
        // Outer face of the outer pillar: half the tunnel's width plus one pillar from its centre,
        // towards the given side.
        float pillar = tunnel.transform.localPosition.X + (side * ((CourseArt.TunnelWidth / 2) + CourseArt.PillarWidth));
        // Pairs are ordered left edge, right edge, so on the right the fill runs from pillar to
        // road edge and on the left from road edge to pillar.
        Assert.Equal(side > 0 ? (pillar, RoadArt.RoadHalfWidth) : (-RoadArt.RoadHalfWidth, pillar), (a, b), new Tol());
    }

    private sealed class Tol : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a hash of
        /// the numbers could not promise; a constant does.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
