/*
 * Tests the grid, stack and content fitter layouts and the text measuring they rest on. A test
 * builds rects under a UiScene, sets the layout's fields, steps a frame and compares screen rects
 * or sizes with sums worked out by hand. Screen y grows upwards, so rows further down have smaller
 * y and a rect's y is its bottom edge. Some results are read without a step, where a fitter or
 * text has to answer at once. The text measurer is static, so the test that swaps it must put the
 * default back.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Returns the scene before any frame has run, so the caller can set the grid's fields first
    /// and then step. The anchor and pivot are both the top-left corner, so the offset of -120 from
    /// the top of a 1920-high screen gives y 1800.
    /// </summary>
    private static (UiScene scene, UiGridLayout grid, List<RectTransform> cells) Grid(int count, float width)
    {
        var scene = new UiScene();
        var rt = UiFactory.CreateRect("Grid", scene.root);
        // Top-left corner of the grid at screen (100, 1800).
        rt.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -120), new Vector2(width, 600));
        var grid = rt.gameObject.AddComponent<UiGridLayout>();
        var cells = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            cells.Add(UiFactory.CreateRect("Cell" + i, rt.transform));
        }
        return (scene, grid, cells);
    }

    [Fact]
    public void A_three_column_grid_places_cells_row_by_row_with_spacing_and_padding()
    {
        var (scene, grid, cells) = Grid(8, 500);
        grid.constraint = UiGridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new UiPadding(5, 0, 7, 0);
        // An inactive cell takes no slot: the seven left fill rows of three, three and one, and
        // cell 2 moves up into the second slot.
        cells[1].gameObject.SetActive(false);
        scene.Step();

        var placed = cells.Where(c => c.gameObject.activeSelf).ToList();
        for (int i = 0; i < placed.Count; i++)
        {
            // The 110 is cell width plus column spacing, and the 70 below is cell height plus row
            // spacing. For i = 4 the column and row are both 1, giving left 215, top 1723 and a
            // bottom edge at 1673.
            float left = 100 + 5 + (110 * (i % 3));
            float top = 1800 - 7 - (70 * (i / 3));
            RectAssert.Near(new Rect(left, top - 50, 100, 50), placed[i].GetScreenRect());
        }
        Assert.Equal(3, grid.columnCount);
        // Axis 1 is the height: top padding, three rows and the two gaps between them, 197 in all.
        Assert.Equal(7 + (3 * 50) + (2 * 20), grid.GetPreferredSize(1), 3);

        // Code changes the cell size; the next frame follows.
        grid.cellSize = new Vector2(80, 80);
        scene.Step();
        // The second slot now starts one 80-wide cell and a 10 gap after the padding, at x 195.
        RectAssert.Near(new Rect(100 + 5 + 90, 1800 - 7 - 80, 80, 80), placed[1].GetScreenRect());
    }

    [Fact]
    public void A_grid_added_after_its_cells_and_one_put_in_place_of_a_destroyed_one_both_lay_them_out()
    {
        var scene = new UiScene();
        var rt = UiFactory.CreateRect("Grid", scene.root);
        rt.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -120), new Vector2(500, 600));
        var cells = Enumerable.Range(0, 4).Select(i => UiFactory.CreateRect("Cell" + i, rt.transform)).ToList();
        // Lets a frame pass with no layout on the parent, so the grid added next has to pick up
        // children that were there before it.
        scene.Step();
        var before = cells[1].GetScreenRect();

        var grid = rt.gameObject.AddComponent<UiGridLayout>();
        grid.constraint = UiGridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.cellSize = new Vector2(100, 50);
        scene.Step();
        RectAssert.Near(new Rect(200, 1800 - 50, 100, 50), cells[1].GetScreenRect());
        Assert.NotEqual(before, cells[1].GetScreenRect());

        // Removes the old grid at once, so that the two layouts do not both place the same cells.
        scene.world.DestroyImmediate(grid);
        var stack = rt.gameObject.AddComponent<UiGridLayout>();
        stack.constraint = UiGridConstraint.FixedColumnCount;
        stack.constraintCount = 1;
        stack.cellSize = new Vector2(100, 50);
        scene.Step();
        // With one column, cell 1 moves from beside cell 0 to below it.
        RectAssert.Near(new Rect(100, 1800 - 100, 100, 50), cells[1].GetScreenRect());
    }

    /// <summary>
    /// For the first row, two columns take 2 × 300 + 133.33 = 733.33, while three would need
    /// 1166.67. Half of the 266.67 left over is 133.33, the same as the gap. For the second, three
    /// columns take 860, four would need 1170, and half of the remaining 140 is 70.
    /// </summary>
    [Theory]
    [InlineData(1000f, 300f, 133.3333f, 2, 133.3333f)]
    [InlineData(1000f, 240f, 70f, 3, 70f)]
    public void A_flexible_centred_grid_fits_columns_to_the_width_with_even_gaps(float width, float cell, float gap, int columns, float firstLeft)
    {
        var (scene, grid, cells) = Grid(5, width);
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(gap, 0);
        grid.childAlignment = TextAnchor.UpperCenter;
        scene.Step();

        Assert.Equal(columns, grid.columnCount);
        Assert.Equal(100 + firstLeft, cells[0].GetScreenRect().x, 2);
        Assert.Equal(100 + firstLeft + cell + gap, cells[1].GetScreenRect().x, 2);
        // The first cell of the second row lines up with the one above it. In the three-column
        // case that row holds just two cells, so the block is centred as a whole and not row by
        // row.
        Assert.Equal(100 + firstLeft, cells[columns].GetScreenRect().x, 2);
    }

    [Fact]
    public void A_fitter_sizes_a_grid_and_a_stack_to_their_content()
    {
        var (scene, grid, _) = Grid(7, 500);
        grid.constraint = UiGridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(0, 10);
        grid.padding = new UiPadding(0, 0, 80, 80);
        var fitter = grid.gameObject.AddComponent<UiContentSizeFitter>();
        fitter.verticalFit = UiFitMode.PreferredSize;
        scene.Step();
        // Seven cells in three columns make three rows: 300 of cells, two gaps of 10 and 80 of
        // padding at either end.
        Assert.Equal(80 + 300 + 20 + 80, grid.rectTransform.rect.height, 3);

        // A vertical stack of two panels of different heights, sized around them.
        var stackRt = UiFactory.CreateRect("Stack", scene.root);
        // The height of 10 is a throwaway that the fitter must replace with 325.
        stackRt.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var stack = stackRt.gameObject.AddComponent<UiStackLayout>();
        stack.spacing = 15;
        stack.padding = new UiPadding(0, 0, 5, 5);
        var a = UiFactory.CreateRect("A", stackRt.transform);
        a.sizeDelta = new Vector2(300, 100);
        var b = UiFactory.CreateRect("B", stackRt.transform);
        b.sizeDelta = new Vector2(300, 200);
        stackRt.gameObject.AddComponent<UiContentSizeFitter>().verticalFit = UiFitMode.PreferredSize;
        scene.Step();
        Assert.Equal(5 + 100 + 15 + 200 + 5, stackRt.rect.height, 3);
        // B's top is 1920 - 5 - 100 - 15 = 1800, and its own height of 200 puts the bottom edge at
        // 1600.
        RectAssert.Near(new Rect(0, 1920 - 5 - 100 - 15 - 200, 300, 200), b.GetScreenRect());
    }

    [Fact]
    public void A_title_row_of_icon_and_text_refits_at_once_when_its_text_changes()
    {
        var scene = new UiScene();
        var title = UiFactory.CreateRect("Title", scene.root);
        title.sizeDelta = new Vector2(10, 60);
        var row = title.gameObject.AddComponent<UiStackLayout>();
        row.axis = UiLayoutAxis.Horizontal;
        row.spacing = 10;
        row.childAlignment = TextAnchor.MiddleLeft;
        var fitter = title.gameObject.AddComponent<UiContentSizeFitter>();
        fitter.horizontalFit = UiFitMode.PreferredSize;
        UiFactory.CreateImage("Icon", title.transform).rectTransform.sizeDelta = new Vector2(50, 50);
        var text = UiFactory.CreateText("Text", title.transform, "", 40);
        text.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        text.rectTransform.sizeDelta = new Vector2(0, 40);
        scene.Step();

        text.text = "COINS";
        // Called without a step in between, so the outer fitter has to take in the text's new
        // width itself; the old one was fitted to an empty string.
        fitter.SetLayoutHorizontal();
        Assert.Equal(50 + 10 + (5 * 22), title.rect.width, 3);
        scene.Step();
        // Centred across the row, left to right along it.
        var titleRect = title.GetScreenRect();
        // The text starts after the icon's 50 and the spacing of 10. Its height of 40 in a row of
        // 60 leaves 10 below it.
        RectAssert.Near(new Rect(titleRect.x + 60, titleRect.y + 10, 110, 40), text.rectTransform.GetScreenRect());
    }

    [Fact]
    public void Content_fitting_measures_text_with_the_installed_measurer()
    {
        var scene = new UiScene();
        var text = UiFactory.CreateText("Label", scene.root, "Hello", 40);
        var fitter = text.gameObject.AddComponent<UiContentSizeFitter>();
        fitter.horizontalFit = UiFitMode.PreferredSize;
        fitter.verticalFit = UiFitMode.PreferredSize;
        fitter.Fit();
        // The default measure: 0.55 of the size per character, one size per line.
        Assert.Equal(5 * 0.55f * 40, text.rectTransform.rect.width, 3);
        Assert.Equal(40, text.rectTransform.rect.height, 3);

        try
        {
            UiText.measurer = new FixedMeasurer();
            text.text = "Hi\nthere";
            scene.Step();
            Assert.Equal(5 * 10, text.rectTransform.rect.width, 3);
            Assert.Equal(2 * 30, text.rectTransform.rect.height, 3);
        }
        finally
        {
            // Setting null brings back the default measurer. It is done in finally because the
            // static would otherwise leak into other tests when an assertion fails.
            UiText.measurer = null!;
        }
        Assert.Same(ApproximateTextMeasurer.instance, UiText.measurer);
    }

    [Fact]
    public void Long_text_wraps_to_the_width_and_best_fit_shrinks_it_into_the_box()
    {
        var scene = new UiScene();
        var text = UiFactory.CreateText("Msg", scene.root, "Unlock: Clear Road 10", 40);
        // 22 px a character at size 40: eight characters a line.
        text.rectTransform.sizeDelta = new Vector2(180, 200);
        Assert.Equal("Unlock:\nClear\nRoad 10", text.renderedText);
        Assert.Equal(120, text.preferredHeight, 3);

        text.bestFit = true;
        text.minFontSize = 10;
        text.maxFontSize = 60;
        text.rectTransform.sizeDelta = new Vector2(240, 40);
        // One line of 21 characters at size s is 11.55 s wide: s = 20 fits 231 px, 21 does not.
        Assert.Equal(20, text.renderedFontSize);
        Assert.Equal("Unlock: Clear Road 10", text.renderedText);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Ignores size and weight, so the results can't be mistaken for the default measure.
        /// "Hi\nthere" has a longest line of 5 and two lines, which gives 50 × 60.
        /// </summary>
        public Vector2 Measure(string text, float fontSize, bool bold)
        {
            var lines = text.Split('\n');
            return new Vector2(lines.Max(l => l.Length) * 10, lines.Length * 30);
        }
    }
}
