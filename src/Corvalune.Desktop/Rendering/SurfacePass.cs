namespace Corvalune.Desktop.Rendering;

/// <summary>Draws one of the collector's lists (opaque, or blended back to front) with the surface shader.</summary>
public sealed class SurfacePass : IRenderPass
{
    private readonly Func<SceneCollector, List<DrawItem>> pick;

    public SurfacePass(Func<SceneCollector, List<DrawItem>> pick) => this.pick = pick;

    public void Draw(RenderFrame frame)
    {
        var renderer = frame.renderer;
        foreach (var item in pick(renderer.collector))
        {
            renderer.surface.Draw(item.mesh, item.subMesh, item.model, item.style);
        }
    }
}
