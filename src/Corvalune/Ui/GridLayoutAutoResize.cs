using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Spreads a grid's cells evenly across its width (the leftover space shared by the gaps,
/// the outer margins included) and sizes the scrolling content around it to hold every row.
/// </summary>
public sealed class GridLayoutAutoResize : Component
{
    public float minSizeRate = 0.75f;
    public SceneObject? container;

    public override void Start()
    {
        container ??= transform.parent?.gameObject;
    }

    public override void Update()
    {
        var grid = GetComponent<UiGridLayout>();
        var own = GetComponent<RectTransform>();
        if (grid is null || own is null)
        {
            return;
        }
        float w = own.rect.width;
        float c = grid.cellSize.X;
        if (c <= 0f)
        {
            return;
        }
        int n = (int)MathF.Floor(w / c);
        float r = w - (c * n);
        if (r < c * minSizeRate)
        {
            n--;
            r = w - (c * n);
        }
        // Too narrow for a single column: spacing and height would be meaningless, so leave them.
        if (n < 1)
        {
            return;
        }
        float vertical = grid.spacing.Y;
        grid.spacing = new Vector2(r / (n + 1), vertical);
        int rows = (int)MathF.Ceiling(transform.childCount / (float)n);
        var target = container?.GetComponent<RectTransform>();
        if (target is not null)
        {
            float height = (vertical * (rows - 1)) + (c * rows) + grid.padding.top + grid.padding.bottom;
            target.SetSizeWithCurrentAnchors(1, height);
        }
    }
}
