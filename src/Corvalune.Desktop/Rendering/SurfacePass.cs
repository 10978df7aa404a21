namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws one of the collector's lists (opaque, or blended back to front) with the surface
/// shader; neighbouring sprites of one look go as one mesh (see <see cref="SpriteRuns"/>).
/// </summary>
public sealed class SurfacePass : IRenderPass
{
    private readonly Func<SceneCollector, List<DrawItem>> pick;
    private readonly SpriteRuns planner = new();
    private readonly List<int> order = new();
    private readonly List<int> runs = new();
    private readonly Func<DrawItem, bool> batchable;
    private GpuMesh? quad;

    public SurfacePass(Func<SceneCollector, List<DrawItem>> pick)
    {
        this.pick = pick;
        batchable = item => quad is not null && SpriteBatcher.CanBatch(item, quad);
    }

    public void Draw(RenderFrame frame)
    {
        var renderer = frame.renderer;
        var items = pick(renderer.collector);
        if (!renderer.batchSprites)
        {
            foreach (var item in items)
            {
                renderer.surface.Draw(item.mesh, item.subMesh, item.model, item.style);
            }
            return;
        }
        quad = renderer.collector.spriteQuad;
        planner.Plan(items, batchable, order, runs);
        int at = 0;
        foreach (int length in runs)
        {
            if (length == 1)
            {
                var item = items[order[at]];
                renderer.surface.Draw(item.mesh, item.subMesh, item.model, item.style);
            }
            else
            {
                renderer.sprites.Draw(renderer.surface, items, order, at, length);
            }
            at += length;
        }
    }
}
