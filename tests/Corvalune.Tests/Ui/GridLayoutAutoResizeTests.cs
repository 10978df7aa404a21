/*
 * Checks that a tile grid in a stretched list picks its column count, spreads the cells with equal
 * gaps and sets the height of the content around it. Setup builds the tree with the resizing
 * component added last, and the expected numbers appear after the rig steps.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class GridLayoutAutoResizeTests
{
    /// <summary>
    /// The list is anchored to the content's full width, so width is also the grid's width;
    /// container is left unset for the component to find.
    /// </summary>
    private static (OverlayRig rig, UiGridLayout grid, GridLayoutAutoResize resize, RectTransform content) Setup(float width, float cell, int cells)
    {
        var rig = new OverlayRig();
        var content = rig.Rect("Content", rig.root, 540f, 960f, width, 100f);
        var list = UiFactory.CreateRect("List", content.transform);
        list.anchorMin = new Vector2(0f, 1f);
        list.anchorMax = new Vector2(1f, 1f);
        list.pivot = new Vector2(0.5f, 1f);
        list.sizeDelta = new Vector2(0f, 100f);
        var grid = list.gameObject.AddComponent<UiGridLayout>();
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(5f, 80f);
        grid.padding = new UiPadding(0f, 0f, 80f, 60f);
        grid.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < cells; i++)
        {
            UiFactory.CreateImage("Tile" + i, list.transform);
        }
        var resize = list.gameObject.AddComponent<GridLayoutAutoResize>();
        return (rig, grid, resize, content);
    }

    /// <summary>
    /// With n columns the gap is (width - n * cell) / (n + 1): 1000 - 600 over 3 is 133.333. Four
    /// cells of 250 would just fit, yet three columns are expected, so a bare fit is not enough.
    /// </summary>
    [Theory]
    [InlineData(1000f, 300f, 5, 2, 133.333f, 3)]
    [InlineData(1000f, 240f, 5, 3, 70f, 2)]
    [InlineData(1000f, 250f, 9, 3, 62.5f, 3)]
    public void Cells_spread_over_the_width_and_the_content_holds_every_row(float width, float cell, int cells, int columns, float gap, int rows)
    {
        var (rig, grid, resize, content) = Setup(width, cell, cells);
        rig.Step();
        Assert.Same(content.gameObject, resize.container);
        Assert.Equal(0.75f, resize.minSizeRate);
        Assert.Equal(gap, grid.spacing.X, 2);
        Assert.Equal(80f, grid.spacing.Y);
        Assert.Equal(columns, grid.columnCount);
        // Five cells in two columns make three rows: 160 of spacing, 900 of cells and 140 of
        // padding give 1200.
        Assert.Equal((80f * (rows - 1)) + (cell * rows) + 80f + 60f, content.rect.height, 2);
        Assert.Equal(width, content.rect.width);
    }

    [Fact]
    public void Cells_sit_one_gap_from_each_side()
    {
        // Two columns result, so children 0 and 1 are the outer cells of the first row.
        var (rig, grid, _, content) = Setup(1000f, 300f, 5);
        rig.Step(2);
        Canvas.ForceUpdateCanvases(rig.world);
        var area = content.GetScreenRect();
        var first = grid.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var second = grid.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(400f / 3f, first.x - area.x, 1);
        Assert.Equal(400f / 3f, (area.x + area.width) - (second.x + second.width), 1);
    }

    [Fact]
    public void A_grid_too_narrow_for_one_column_is_left_as_it_is()
    {
        // One 300 cell does fit in 400, but the 100 left over is too little for the component, so
        // spacing and height keep Setup's values.
        var (rig, grid, _, content) = Setup(400f, 300f, 4);
        rig.Step();
        Assert.Equal(new Vector2(5f, 80f), grid.spacing);
        Assert.Equal(100f, content.rect.height);
    }
}
