/*
 * Checks how a rect's anchors, pivot, position and size become a screen rectangle, with y growing
 * upwards from the bottom left. Each test builds its own UiScene, sets values on rects made by
 * UiFactory, and compares GetScreenRect with numbers worked out by hand. The default scene is 1080
 * × 1920 at a scale of 1, so reference pixels and screen pixels agree except where a test picks
 * another screen or sets a localScale. Some checks read the result straight after a write, while
 * others run frames first to show that the result survives them.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The pivot lands on the anchor plus anchoredPosition, and the rectangle is laid out around
    /// it. In the first row the anchor is at (540, 960), so a 100 × 50 box with a centred pivot
    /// starts at (490, 935). In the second the top edge is at 1920 - 20 = 1900, so the bottom is
    /// 1850.
    /// </summary>
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin.xy, anchorMax.xy, pivot.xy, anchoredPosition.xy, sizeDelta.xy -> screen x, y, w, h
        { new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f }, new[] { 490f, 935f, 100f, 50f } },
        { new[] { 0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f }, new[] { 10f, 1850f, 100f, 50f } },
        { new[] { 1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 200f, 100f }, new[] { 875f, 5f, 200f, 100f } },
        { new[] { .5f, .5f, .5f, .5f, 0f, 0f, 40f, 60f, 100f, 50f }, new[] { 580f, 1020f, 100f, 50f } },
        // Stretched: size is the parent's span plus the size delta.
        { new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -100f, -200f }, new[] { 50f, 100f, 980f, 1720f } },
        { new[] { 0f, 1f, 1f, 1f, .5f, 1f, 0f, -30f, -100f, 200f }, new[] { 50f, 1690f, 980f, 200f } },
        { new[] { 0f, 0f, .5f, 1f, 0f, 0f, 20f, 0f, 0f, 0f }, new[] { 20f, 0f, 540f, 1920f } },
    };

    /// <summary>
    /// The ten floats of p are read by position in the order given above the table, so a new row
    /// must keep that order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle_on_screen(float[] p, float[] expected)
    {
        var scene = new UiScene();
        var rt = UiFactory.CreateRect("E", scene.root);
        rt.anchorMin = new Vector2(p[0], p[1]);
        rt.anchorMax = new Vector2(p[2], p[3]);
        rt.pivot = new Vector2(p[4], p[5]);
        rt.anchoredPosition = new Vector2(p[6], p[7]);
        rt.sizeDelta = new Vector2(p[8], p[9]);

        RectAssert.Near(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.GetScreenRect());
        Assert.Equal(expected[2], rt.rect.width, 3);
        // The local rect is measured from the pivot, not from the parent: with a pivot of 0.5 and
        // a width of 100, rect.x is -50.
        Assert.Equal(-p[4] * expected[2], rt.rect.x, 3);
    }

    /// <summary>
    /// With stretched anchors the offsets are distances from the parent's corners, so the size is
    /// 1080 - 10 - 30 = 1040 by 1920 - 20 - 40 = 1860. The uneven pivot is there to show that it
    /// has no say in the corners, though position and size delta depend on it.
    /// </summary>
    [Fact]
    public void Offsets_set_the_corners_against_the_anchors_and_read_back()
    {
        var scene = new UiScene();
        var rt = UiFactory.CreateRect("E", scene.root);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.2f, 0.7f);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);

        RectAssert.Near(new Rect(10, 20, 1040, 1860), rt.GetScreenRect());
        Assert.True(Vector2.Distance(new Vector2(10, 20), rt.offsetMin) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(-30, -40), rt.offsetMax) < 1e-3f);
    }

    /// <summary>
    /// The smaller of width / 1080 and height / 1920 wins, so the reference area fits whole and the
    /// canvas grows along the other axis. For 2160 × 3000 the ratios are 2 and 1.5625; the scale is
    /// 1.5625 and the canvas is 2160 / 1.5625 = 1382.4 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
    [InlineData(2160, 3000, 1.5625f, 1382.4f, 1920f)]
    public void The_canvas_fits_the_reference_resolution_into_the_screen(int w, int h, float scale, float refW, float refH)
    {
        var scene = new UiScene(w, h);
        var rt = UiFactory.CreateRect("Corner", scene.root);
        rt.Place(new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(scale, scene.canvas.scaleFactor, 4);
        Assert.Equal(refW, scene.canvas.size.X, 1);
        Assert.Equal(refH, scene.canvas.size.Y, 1);
        // A box pinned to the top right corner covers 100 × scale screen pixels and must still
        // touch that corner, which proves that the canvas spans the whole screen and not just the
        // reference area.
        RectAssert.Near(new Rect(w - (100 * scale), h - (100 * scale), 100 * scale, 100 * scale), rt.GetScreenRect(), 0.05f);
    }

    [Fact]
    public void Scales_apply_about_each_pivot_down_the_hierarchy()
    {
        var scene = new UiScene();
        var parent = UiFactory.CreateRect("Parent", scene.root);
        parent.sizeDelta = new Vector2(400, 400);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiFactory.CreateRect("Child", parent.transform);
        child.Place(new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));

        RectAssert.Near(new Rect(440, 860, 200, 200), parent.GetScreenRect());
        // The parent shrinks about its centre to 200 × 200, so its top right corner is at (640,
        // 1060). The child hangs from that corner by its own pivot and inherits the half scale: 50
        // × 50 at (590, 1010).
        RectAssert.Near(new Rect(590, 1010, 50, 50), child.GetScreenRect());

        child.transform.localScale = new Vector3(2, 2, 1);
        // Scales multiply, 2 × 0.5 = 1, and the top right corner stays put because the pivot is
        // there.
        RectAssert.Near(new Rect(540, 960, 100, 100), child.GetScreenRect());

        // Stretched children follow a parent that changes size.
        var fill = UiFactory.CreateRect("Fill", parent.transform);
        fill.Stretch(10, 10, 10, 10);
        parent.sizeDelta = new Vector2(200, 100);
        scene.Step();
        // The parent is now 100 × 50 on screen, from (490, 935). The margins of 10 are in the
        // parent's units, so they shrink to 5 on screen and leave 90 × 40.
        RectAssert.Near(new Rect(495, 940, 90, 40), fill.GetScreenRect());
    }

    /// <summary>
    /// A world position written from outside must be turned into the rect's own placement;
    /// otherwise the next layout would move the icon back. That is why frames are run before the
    /// position is read again.
    /// </summary>
    [Fact]
    public void Writes_to_the_transform_position_are_taken_over_and_kept()
    {
        var scene = new UiScene();
        var panel = UiFactory.CreateRect("Panel", scene.root);
        panel.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -100), new Vector2(500, 500));
        var icon = UiFactory.CreateRect("Icon", panel.transform);
        icon.sizeDelta = new Vector2(40, 40);

        icon.transform.position = new Vector3(300, 400, 0);
        scene.Step(2);
        Assert.Equal(new Vector2(300, 400), new Vector2(icon.transform.position.X, icon.transform.position.Y));
        RectAssert.Near(new Rect(280, 380, 40, 40), icon.GetScreenRect());

        // Re-parenting that keeps the world position keeps the screen rectangle.
        var other = UiFactory.CreateRect("Other", scene.root);
        other.Place(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(300, 300));
        icon.transform.SetParent(other.transform, true);
        scene.Step();
        RectAssert.Near(new Rect(280, 380, 40, 40), icon.GetScreenRect());

        // Re-parenting that keeps local values keeps the anchored position instead.
        icon.anchoredPosition = new Vector2(5, 5);
        icon.transform.SetParent(panel.transform, false);
        scene.Step();
        Assert.Equal(new Vector2(5, 5), icon.anchoredPosition);
        // The panel's left edge is at 100 and its top at 1920 - 100; adding or taking off 250
        // gives its centre, where the icon is anchored. Then come the anchored 5 and half of the
        // icon's 40, giving (335, 1555).
        RectAssert.Near(new Rect(100 + 250 + 5 - 20, 1920 - 100 - 250 + 5 - 20, 40, 40), icon.GetScreenRect());
    }

    [Fact]
    public void SetNativeSize_uses_the_sprite_texels_at_100_pixels_per_unit()
    {
        var scene = new UiScene();
        var image = UiFactory.CreateImage("I", scene.root);
        // Stretched anchors make the check sharper: had they been left in place, a size delta of
        // 128 would give a width of 1080 + 128, not the 128 expected below.
        image.rectTransform.Stretch();
        var tex = new Texture2D(128, 64);
        image.sprite = new Sprite(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 50f);
        image.SetNativeSize();

        // The 64 × 32 texels at 50 per unit are 1.28 × 0.64 units, which at 100 pixels per unit
        // come to 128 × 64. The sprite's rect counts here, not the larger texture.
        Assert.Equal(new Vector2(128, 64), image.rectTransform.sizeDelta);
        Assert.Equal(128, image.rectTransform.rect.width, 3);
    }
}
