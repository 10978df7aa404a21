/*
 * Exercises a scroll view by mouse drag, by wheel and by setting its position directly. ShopList
 * builds the same list for each test, and the UiScene helpers then feed input frame by frame. The
 * content's anchoredPosition.Y is 0 at the top and grows as the list moves up, to 1500 - 600 = 900
 * at the end. The normalized position runs the other way, from 1 at the top to 0 at the bottom.
 */
using System.Globalization;
using System.Numerics;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class ScrollViewTests
{
    // A 400 × 600 view at screen (300..700, 500..1100) over a 1500 tall list of tiles.
    private static (UiScene scene, UiScrollView scroll, RectTransform content, List<UiButton> tiles) ShopList()
    {
        var scene = new UiScene();
        var scroll = UiFactory.CreateScrollView("Shop", scene.root);
        scroll.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 800), new Vector2(400, 600));
        var content = scroll.content!;
        var grid = content.gameObject.AddComponent<UiGridLayout>();
        // Two columns of 200 fill the width of 400, and 20 tiles make 10 rows of 150, hence the
        // height of 1500. The fitter takes that height from the grid, so a change to the cell size
        // or tile count shifts the numbers in the tests.
        grid.cellSize = new Vector2(200, 150);
        grid.constraint = UiGridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        content.gameObject.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;
        var tiles = new List<UiButton>();
        for (int i = 0; i < 20; i++)
        {
            tiles.Add(UiFactory.CreateButton("Tile" + i, content.transform, i.ToString(CultureInfo.InvariantCulture)));
        }
        // One frame lets the grid and the fitter do their work before a test reads sizes or
        // presses a tile.
        scene.Step();
        return (scene, scroll, content, tiles);
    }

    [Fact]
    public void Content_is_fitted_and_starts_at_the_top()
    {
        var (scene, scroll, content, tiles) = ShopList();
        Assert.Equal(1500, content.rect.height, 3);
        Assert.Equal(1100, content.GetScreenRect().y + content.GetScreenRect().height, 2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Tiles below the view are neither hit nor drawn; tiles in it are.
        Assert.Null(scene.events.Raycast(new Vector2(400, 300)));
        Assert.Same(tiles[0].gameObject, scene.events.Raycast(new Vector2(400, 1050))!.gameObject);
        var drawn = scene.Draw().Where(i => i.graphic.name.StartsWith("Tile", StringComparison.Ordinal)).ToList();
        // The view is 600 high and shows exactly four rows of 150, two tiles each. The other
        // twelve tiles lie outside the clip rectangle and must not reach the draw list.
        Assert.Equal(8, drawn.Count);
        Assert.All(drawn, i => Assert.True(i.clipped));
        Assert.Equal(new Corvalune.Engine.Rendering.Rect(300, 500, 400, 600), drawn[0].clipRect);
    }

    /// <summary>
    /// Covers one gesture from press to rest: the tile is pressed first, loses the press once the
    /// drag begins, and must not click on release. The elastic end is then tested from the top of
    /// the same list.
    /// </summary>
    [Fact]
    public void Dragging_scrolls_takes_the_press_from_a_tile_and_springs_back_past_the_end()
    {
        var (scene, scroll, content, tiles) = ShopList();
        int clicks = 0;
        tiles[0].onClick.AddListener(() => clicks++);

        scene.Press(400, 1000);
        Assert.True(tiles[0].isPressed);
        // The finger moves 10 pixels a frame and ends at 1300, above the view's top edge at 1100,
        // so the drag must go on outside the view.
        scene.DragTo(400, 1000, 400, 1300, 30);
        Assert.False(tiles[0].isPressed);
        Assert.True(scroll.isDragging);
        // Dragging begins 10 pixels from the press, so the content trails the finger by that much.
        float moved = content.anchoredPosition.Y;
        Assert.Equal(290, moved, 1);
        scene.Release(400, 1300);
        Assert.Equal(0, clicks);

        // Coasting slows down and stops.
        scene.Step(300);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        float rest = content.anchoredPosition.Y;
        Assert.True(rest >= moved);

        // Pulled past the top: it follows less than the finger, then springs back to the end.
        scroll.verticalNormalizedPosition = 1f;
        scene.Step();
        scene.Press(400, 700);
        scene.DragTo(400, 700, 400, 400, 10);
        float pulled = content.anchoredPosition.Y;
        // The finger travels 300 down, less the 10 before a drag begins, so an offset of -290
        // would mean no resistance. The range leaves the exact elastic curve open.
        Assert.InRange(pulled, -290, -10);
        scene.Release(400, 400);
        scene.Step(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_clamped_view_stops_at_the_ends()
    {
        var (scene, scroll, content, _) = ShopList();
        scroll.movementType = UiScrollMovement.Clamped;
        scene.Press(400, 700);
        // The finger travels 1300 up, far more than the 900 there is to scroll, so the content has
        // to stop at exactly 900 during the drag as well as after it.
        scene.DragTo(400, 700, 400, 2000, 10);
        Assert.Equal(900, content.anchoredPosition.Y, 2);
        scene.Release(400, 2000);
        scene.Step(10);
        Assert.Equal(900, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Negative notches move towards the end of the list. The view keeps its default movement type
    /// here, so the wheel must stop at the ends even where a drag could be pulled past them.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_by_steps_and_never_past_an_end()
    {
        var (scene, scroll, content, _) = ShopList();
        scene.Wheel(500, 800, -2);
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
        scene.Wheel(500, 800, 5);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        scene.Wheel(500, 800, -100);
        Assert.Equal(900, content.anchoredPosition.Y, 2);
        // Outside the view the wheel does nothing.
        scene.Wheel(100, 100, 3);
        Assert.Equal(900, content.anchoredPosition.Y, 2);
        // Halfway is (1 - 0.5) × 900 = 450.
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(450, content.anchoredPosition.Y, 2);
    }
}
