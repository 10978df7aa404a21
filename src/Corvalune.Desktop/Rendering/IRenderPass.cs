namespace Corvalune.Desktop.Rendering;

/// <summary>A draw pass added to a <see cref="SceneRenderer"/> at a <see cref="RenderStage"/>.</summary>
public interface IRenderPass
{
    /// <summary>Draws this frame's share. GPU state is reset to raylib's defaults after each pass.</summary>
    void Draw(RenderFrame frame);
}
