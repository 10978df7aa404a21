/*
 * Sorts five items with both comparers to show that queue decides first, then sorting order, then
 * distance, with only distance reversed between the two.
 */
using System.Numerics;
using Corvalune.Desktop.Rendering;

namespace Corvalune.Desktop.Tests.Rendering;

public class DrawItemTests
{
    private static DrawItem Item(int queue, int order, float distance, int sequence)
        => new(null!, 0, Matrix4x4.Identity, default, distance, queue, order, sequence);

    [Fact]
    public void SortOrdersKeepQueueAndSortingOrderFirstAndTiesInSceneOrder()
    {
        var items = new List<DrawItem>
        {
            Item(2000, 0, 1f, 0),
            Item(1000, 1, 1f, 1),
            Item(1000, 0, 9f, 2),
            Item(1000, 0, 3f, 3),
            Item(1000, 0, 3f, 4),
        };

        // List.Sort is unstable, so items 3 and 4, equal in all else, stay in scene order only if
        // the comparer falls back to sequence.
        items.Sort(DrawItem.FrontToBack);
        Assert.Equal(new[] { 3, 4, 2, 1, 0 }, items.Select(i => i.sequence));

        items.Sort(DrawItem.BackToFront);
        Assert.Equal(new[] { 2, 3, 4, 1, 0 }, items.Select(i => i.sequence));
    }
}
