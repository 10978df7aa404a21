/*
 * Checks in a real window that input and picture do not depend on window size or render scale.
 * Each test starts a run through WindowRig, brings the window to a size and scale with Resize,
 * then either drags the X pointer and reads the player's position or captures pixels and compares
 * them with Differing. Resize steps frames until the new size has taken effect, so it has to come
 * before any drag or capture that relies on that size.
 */
using System.Numerics;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests.Window;

[Collection(RealWindowCollection.Name)]
public class WindowScaleTests
{
    private readonly VirtualDisplay display;

    public WindowScaleTests(VirtualDisplay display) => this.display = display;

    // Window sizes (one letterboxed, one below the smallest game size) by render scales.
    private static readonly (int width, int height, float scale)[] Cases =
    {
        (540, 960, 2f), (540, 960, 1f), (540, 960, 0.75f),
        (720, 1280, 1.5f), (720, 1280, 0.75f),
        (1000, 960, 1f), (1000, 960, 0.75f),
        (300, 500, 0.75f),
    };

    [Fact]
    public void A_drag_takes_the_same_share_of_the_window_at_every_size_and_render_scale_and_one_grab_crosses_the_road()
    {
        using var rig = WindowRig.StartRun(display, 540, 960);
        // Mismatches are gathered over all sizes and scales, so one run reports every failing
        // combination together.
        var failures = new List<string>();
        foreach (var (w, h, scale) in Cases)
        {
            rig.Resize(w, h, scale);
            var box = WindowLayout.Letterbox(w, h);
            // The game's screen is the letterbox at the window's pixels, whatever the target's size.
            var screen = (rig.world.input.screenWidth, rig.world.input.screenHeight);
            if (screen != WindowLayout.ScreenSize(box))
            {
                failures.Add($"{w}x{h} at {scale}: game screen {screen}, letterbox {box.width}x{box.height}");
            }
            // Turns a share of the letterbox width into a window point at 62 % of its height;
            // adding the box's corner keeps the shares right when the box does not start at the
            // window's edge.
            Vector2 At(float u) => new(box.x + (u * box.width), box.y + (0.62f * box.height));

            // A tenth of the game's width: 108 reference pixels, 0.756 units at the gain of 0.007.
            rig.player.transform.localPosition = new Vector3(0, 0.6f, 0);
            rig.Drag(At(0.45f), At(0.55f));
            float tenth = rig.player.transform.localPosition.X;
            if (MathF.Abs(tenth - 0.756f) > 0.03f)
            {
                failures.Add($"{w}x{h} at {scale}: a tenth of the width moved {tenth:0.###}, not 0.756");
            }

            // From the left edge of the band, one grab across 91 % of the game's width reaches the
            // right edge, even where a window under the smallest size crops the game's sides (the
            // grab goes on past the window's edge).
            rig.player.transform.localPosition = new Vector3(-3.4f, 0.6f, 0);
            rig.Drag(At(0.085f), At(0.995f));
            // With 108 reference pixels to a tenth, 91 % is 982.8 pixels, or about 6.88 units at
            // the gain of 0.007. From -3.4 to 3.4 takes 6.8, so the grab has about 0.08 to spare.
            float crossed = rig.player.transform.localPosition.X;
            if (crossed < 3.39f)
            {
                failures.Add($"{w}x{h} at {scale}: one grab across 91 % of the width ended at {crossed:0.###}, not 3.4");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_overlay_is_drawn_at_the_windows_pixels_whatever_the_render_scale()
    {
        using var rig = WindowRig.StartRun(display, 540, 960);
        // Without the scene camera the window shows the overlay alone, over black.
        Corvalune.Engine.Rendering.Camera.FindMain(rig.world)!.enabled = false;
        rig.Resize(540, 960, 2f);
        // The later captures each step the game, so the overlay has to be at rest first; otherwise
        // its own movement would count as a difference between scales.
        var still = WaitForStill(rig);
        int lit = 0;
        for (int i = 0; i < still.rgba.Length; i += 4)
        {
            // A pixel counts as lit when its red, green and blue add up to more than 60. Without
            // this count, two all-black pictures would pass the comparison below.
            lit += still.rgba[i] + still.rgba[i + 1] + still.rgba[i + 2] > 60 ? 1 : 0;
        }
        Assert.True(lit > 5000, $"only {lit} overlay pixels lit");
        foreach (float scale in new[] { 1f, 0.75f })
        {
            rig.Resize(540, 960, scale);
            int differ = Differing(still, rig.Capture());
            Assert.True(differ <= 20, $"at render scale {scale} {differ} pixels of the overlay differ from the supersampled frame's");
        }
    }

    [Fact]
    public void The_scene_goes_straight_into_a_window_its_size_and_every_shortcut_draws_the_plain_picture()
    {
        // The case drawn straight into the window comes last in the list on purpose: the
        // comparisons after the loop need the window left at 540x960 and scale 1, since the first
        // shortcut only matters there.
        using var rig = WindowRig.StartRun(display, 540, 960);
        // Straight into the window only where the target would be the window itself.
        foreach (var (w, h, scale, direct) in new[] { (540, 960, 2f, false), (1000, 960, 1f, false), (300, 500, 1f, false), (720, 1280, 0.75f, false), (540, 960, 1f, true) })
        {
            rig.Resize(w, h, scale);
            Assert.True(rig.frame.drawsDirect == direct, $"{w}x{h} at {scale}: drawn straight {rig.frame.drawsDirect} (framebuffer {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, screen {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, scene {rig.frame.targetWidth}x{rig.frame.targetHeight})");
            Assert.Equal(!direct, rig.frame.hasTarget);
        }
        var renderer = rig.sceneRenderer;
        var shortcuts = new (string name, Action<bool> use)[]
        {
            ("straight into the window", on => rig.frame.allowDirect = on),
            ("sprites in one mesh", on => renderer.batchSprites = on),
            ("sky as one triangle", on => renderer.sky.screenTriangle = on),
            ("pieces out of view skipped", on => renderer.cullParts = on),
            ("a shader compiled for each mix of lit and fog", on => renderer.surface.specialised = on),
        };
        // CaptureStill draws without stepping the world, so the pictures show the same moment and
        // differ only by the shortcut switched.
        var fast = rig.CaptureStill();
        Assert.True(rig.frame.drawsDirect);
        foreach (var (name, use) in shortcuts)
        {
            // One shortcut is off at a time and goes back on before the comparison, so a
            // difference points to the one named in the message.
            use(false);
            var plain = rig.CaptureStill();
            use(true);
            int differ = Differing(fast, plain);
            Assert.True(differ <= 20, $"{name}: {differ} pixels differ from the plain picture");
        }
        // Shows that all the shortcuts are back on and that drawing the same world twice gives the
        // same picture, without which the comparisons above would mean little.
        Assert.Equal(0, Differing(fast, rig.CaptureStill()));
    }

    [Fact]
    public void A_long_road_sends_only_its_pieces_in_view()
    {
        using var rig = WindowRig.StartRun(display, 540, 960);
        var list = new Corvalune.Desktop.Rendering.DrawList();
        // Counts the mesh draws of a single frame: recording is switched on just before the frame
        // and off again right after it.
        int Meshes(bool cull)
        {
            rig.sceneRenderer.cullParts = cull;
            Corvalune.Desktop.Rendering.DrawCalls.Record(list);
            rig.Frame();
            Corvalune.Desktop.Rendering.DrawCalls.Record(null);
            return list.Count(Corvalune.Desktop.Rendering.DrawOp.DrawMesh);
        }
        int all = Meshes(false);
        int culled = Meshes(true);
        rig.sceneRenderer.cullParts = true;
        // The road's top, sides and underside run far past the view and behind the camera.
        Assert.True(culled < all - 6, $"{culled} mesh draws with out-of-view pieces skipped, {all} without");
    }

    /// <summary>
    /// Returns the first capture that matches the one before it. Capture draws a frame of its own,
    /// so the two are six frames apart; after 40 unsuccessful tries it throws.
    /// </summary>
    private static PngImage WaitForStill(WindowRig rig)
    {
        var last = rig.Capture();
        for (int i = 0; i < 40; i++)
        {
            rig.Frames(5);
            var next = rig.Capture();
            if (Differing(last, next) == 0)
            {
                return next;
            }
            last = next;
        }
        throw new InvalidOperationException("the overlay never kept still");
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue differences add up to more than 24; alpha is
    /// ignored. Differences of 8, 8 and 8 pass, while 9, 8 and 8 count. Both pictures must have the
    /// same size, as the loop runs over the first one's length only.
    /// </summary>
    private static int Differing(PngImage a, PngImage b)
    {
        int n = 0;
        for (int i = 0; i < a.rgba.Length; i += 4)
        {
            if (Math.Abs(a.rgba[i] - b.rgba[i]) + Math.Abs(a.rgba[i + 1] - b.rgba[i + 1]) + Math.Abs(a.rgba[i + 2] - b.rgba[i + 2]) > 24)
            {
                n++;
            }
        }
        return n;
    }
}
