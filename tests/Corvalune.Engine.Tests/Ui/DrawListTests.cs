/*
 * Checks the list of draw items collected from a UI scene: their order, colours, rectangles and
 * texture areas. The tests set up graphics in a scene, collect the list and compare items with
 * values worked out by hand. Fans and nine-slices are then built from an item or a rectangle into
 * spans supplied by the caller. The last test measures that collecting and hit testing reuse their
 * memory.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class DrawListTests
{
    private static Sprite Sprite(int w = 64, int h = 32) => new(new Texture2D(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);

    [Fact]
    public void Items_come_in_draw_order_with_faded_colours_and_hidden_ones_left_out()
    {
        var scene = new UiScene(540, 960);
        var overlay = UiFactory.CreateCanvas(scene.world, "Overlay", sortingOrder: 2);
        // Created first but expected last, because its canvas has a higher sorting order than the
        // main one.
        scene.Image("Top", overlay.transform, 100, 100, 10, 10);
        // The first two numbers are the centre: 600 x 400 about (540, 960) starts at (240, 760),
        // which is halved to (120, 380) on this screen.
        var panel = scene.Image("Panel", scene.root, 540, 960, 600, 400);
        panel.color = new Color(1, 0, 0, 0.8f);
        panel.gameObject.AddComponent<UiCanvasGroup>().alpha = 0.5f;
        var label = UiFactory.CreateText("Title", panel.transform, "Hello", 40);
        label.rectTransform.Stretch();
        label.alignment = TextAnchor.MiddleCenter;
        label.outlineColor = Color.black;
        scene.Image("Hidden", panel.transform, 0, 0, 10, 10).gameObject.SetActive(false);
        scene.Image("Clear", panel.transform, 0, 0, 10, 10).color = Color.clear;
        // A text with no characters gives no item, just like the inactive and the fully
        // transparent image above.
        UiFactory.CreateText("Empty", panel.transform);
        scene.Image("After", scene.root, 0, 0, 10, 10);
        scene.Step();

        var items = scene.Draw();
        Assert.Equal(new[] { "Panel", "Title", "After", "Top" }, items.Select(i => i.graphic.name));
        var p = items[0];
        Assert.Equal(UiDrawKind.Image, p.kind);
        Assert.Null(p.sprite);
        // The image's own alpha of 0.8 times the group's 0.5. The title inside the panel is faded
        // by the same group, outline included.
        Assert.Equal(0.4f, p.color.a, 4);
        // The canvas is half size on a 540 × 960 screen.
        RectAssert.Near(new Rect(120, 380, 300, 200), p.rect);
        var t = items[1];
        Assert.Equal(UiDrawKind.Text, t.kind);
        Assert.Equal("Hello", t.text);
        Assert.Equal(20f, t.fontSize, 3);
        Assert.Equal(1f, t.outlineWidth, 3);
        Assert.Equal(0.5f, t.outlineColor.a, 3);
        Assert.Equal(TextAnchor.MiddleCenter, t.alignment);
        Assert.False(t.clipped);
    }

    [Fact]
    public void Filled_and_aspect_kept_images_give_cropped_rectangles_and_texels()
    {
        var scene = new UiScene();
        var bar = scene.Image("Bar", scene.root, 540, 960, 400, 100);
        bar.sprite = Sprite(64, 32);
        bar.imageType = UiImageType.Filled;
        bar.fillMethod = UiFillMethod.Horizontal;
        // A quarter of the width: 100 of 400 on the screen and 16 of 64 texels, cropped together
        // so that the picture is not squeezed.
        bar.fillAmount = 0.25f;
        var item = scene.Draw().Single();
        RectAssert.Near(new Rect(340, 910, 100, 100), item.rect);
        RectAssert.Near(new Rect(0, 0, 16, 32), item.source);

        bar.fillMethod = UiFillMethod.Vertical;
        item = scene.Draw().Single();
        RectAssert.Near(new Rect(340, 910, 400, 25), item.rect);
        // The bottom quarter of the screen rectangle shows the bottom rows of the texture.
        RectAssert.Near(new Rect(0, 24, 64, 8), item.source);

        bar.fillAmount = 0;
        // An empty fill yields no item at all, not one with a zero-sized rectangle.
        Assert.Empty(scene.Draw());

        bar.imageType = UiImageType.Simple;
        // The sprite is 2 to 1, so within 400 x 100 it is limited by the height to 200 x 100 and
        // centred, from x = 340 + 100. The fill amount of 0 no longer matters for a simple image.
        bar.preserveAspect = true;
        item = scene.Draw().Single();
        RectAssert.Near(new Rect(440, 910, 200, 100), item.rect);
    }

    [Fact]
    public void Radial_fans_and_nine_slices_are_built_for_the_renderer()
    {
        var item = new UiDrawItem();
        Span<Vector2> pos = stackalloc Vector2[8];
        Span<Vector2> uv = stackalloc Vector2[8];
        var rect = new Rect(0, 0, 100, 100);
        // A quarter from the bottom, clockwise: centre, bottom middle, bottom-left corner, left middle.
        int n = UiRadialFill.Build(rect, default, null, 0.25f, 0, true, pos, uv);
        Assert.Equal(4, n);
        Assert.Equal(new Vector2(50, 50), pos[0]);
        Assert.True(Vector2.Distance(new Vector2(50, 0), pos[1]) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(0, 0), pos[2]) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(0, 50), pos[3]) < 1e-3f);
        // A full turn needs the most points: the centre, the start, four corners and the start
        // again. That fits the 8 slots.
        Assert.Equal(7, UiRadialFill.Build(rect, default, null, 1f, 2, false, pos, uv));
        // A default item is not a radial fill, so nothing is written and the count is 0.
        Assert.Equal(0, item.BuildRadialFan(pos, uv));

        var scene = new UiScene(540, 960);
        var frame = scene.Image("Frame", scene.root, 540, 960, 300, 200);
        frame.sprite = Sprite(30, 30);
        frame.imageType = UiImageType.Sliced;
        frame.border = new Vector4(10, 10, 10, 10);
        var sliced = scene.Draw().Single();
        Span<Rect> dest = stackalloc Rect[9];
        Span<Rect> src = stackalloc Rect[9];
        // Three columns by three rows, counted from the bottom left, so index 0 is a corner and
        // index 4 the middle.
        Assert.Equal(9, sliced.BuildSlices(dest, src));
        // Borders scale with the canvas: 10 texels are 5 screen pixels here.
        RectAssert.Near(new Rect(195, 430, 5, 5), dest[0]);
        // Texture rows count from the top while the screen counts from the bottom, so the
        // bottom-left corner reads rows 20 to 30.
        RectAssert.Near(new Rect(0, 20, 10, 10), src[0]);
        // The frame covers 150 x 100 pixels from (195, 430); taking 5 off each side leaves 140 x
        // 90.
        RectAssert.Near(new Rect(200, 435, 140, 90), dest[4]);
        RectAssert.Near(new Rect(10, 10, 10, 10), src[4]);
    }

    [Fact]
    public void Collecting_and_hit_testing_allocate_nothing_once_warm()
    {
        var scene = new UiScene();
        for (int i = 0; i < 30; i++)
        {
            var b = UiFactory.CreateButton("B" + i, scene.root, "Label " + i);
            b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, i * 20);
        }
        var scroll = UiFactory.CreateScrollView("List", scene.root);
        UiFactory.CreateImage("Row", scroll.content!.transform);
        var items = new List<UiDrawItem>();
        // Stepping, collecting and raycasting once beforehand lets layout settle and lists grow to
        // their final size, so only the repeated cost is measured.
        scene.Step(2);
        UiDrawList.Collect(scene.world, items);
        scene.events.Raycast(new Vector2(540, 960));

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                UiDrawList.Collect(scene.world, items);
                scene.events.Raycast(new Vector2(540, 960));
                Canvas.ForceUpdateCanvases(scene.world);
            }
        }));
        // 30 buttons and their labels and the row; the clear scroll background is left out.
        Assert.Equal(61, items.Count);
    }
}
