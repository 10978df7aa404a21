using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Raylib_cs;
using Color = Corvalune.Engine.Core.Color;
using Material = Corvalune.Engine.Rendering.Material;
using Mesh = Corvalune.Engine.Rendering.Mesh;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws a world into the bound target, stage by stage (<see cref="RenderStage"/>). Each
/// stage runs its passes in the order they were added; the built-in ones (opaque surfaces
/// then the sky, blended surfaces, scene text) come first in theirs. Games add overlay UI, particles and
/// trails with <see cref="AddPass"/>. Needs the window's GL context; main thread only.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CollectEveryFrames = 600;
    private readonly List<IRenderPass>[] stages;
    private readonly HashSet<IRenderPass> failedPasses = new();
    private readonly RenderFrame frame;

    public SceneRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
        gpu = new GpuCache();
        surface = new SurfaceShader();
        if (!surface.valid)
        {
            Debug.LogError("The scene shader did not compile; meshes draw with raylib's default shader.");
        }
        collector = new SceneCollector(gpu);
        frame = new RenderFrame(this);
        stages = new List<IRenderPass>[Enum.GetValues<RenderStage>().Length];
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i] = new List<IRenderPass>();
        }
        sky = new SkyPass();
        AddPass(RenderStage.Opaque, new SurfacePass(static c => c.opaque));
        AddPass(RenderStage.Opaque, sky);
        AddPass(RenderStage.Transparent, new SurfacePass(static c => c.blended));
        AddPass(RenderStage.Effects, new EffectsPass());
        AddPass(RenderStage.SceneText, new SceneTextPass());
    }

    /// <summary>The built-in sky pass (its star layer can be dimmed).</summary>
    public SkyPass sky { get; }

    /// <summary>Fonts for text passes and the UI.</summary>
    public FontLibrary fonts { get; }

    /// <summary>GPU copies of meshes and textures.</summary>
    public GpuCache gpu { get; }

    /// <summary>The lit surface shader (for passes that draw engine meshes).</summary>
    public SurfaceShader surface { get; }

    /// <summary>Draws neighbouring sprites of one look as one mesh.</summary>
    public SpriteBatcher sprites { get; } = new();

    /// <summary>False draws every sprite on its own (to compare against the batched picture).</summary>
    public bool batchSprites { get; set; } = true;

    /// <summary>False draws every part of a large mesh, even those out of view (to compare against the culled picture).</summary>
    public bool cullParts { get; set; } = true;

    /// <summary>This frame's draws, gathered before the 3D stages.</summary>
    public SceneCollector collector { get; }

    /// <summary>Direction the scene's single light travels, in engine space.</summary>
    public Vector3 lightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));

    /// <summary>Colour of the light.</summary>
    public Color lightColor { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Adds a pass at the end of a stage.</summary>
    public void AddPass(RenderStage stage, IRenderPass pass) => stages[(int)stage].Add(pass);

    /// <summary>Removes a pass; false when it was not added.</summary>
    public bool RemovePass(IRenderPass pass)
    {
        foreach (var list in stages)
        {
            if (list.Remove(pass))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Draws an engine mesh's sub-mesh with a material, from an effects pass.</summary>
    public void DrawMesh(Mesh mesh, int subMesh, Material material, Matrix4x4 localToWorld)
        => surface.Draw(gpu.Get(mesh), subMesh, RenderSpace.Model(localToWorld), SurfaceStyle.Of(material, gpu));

    /// <summary>Renders a whole frame of <paramref name="width"/> x <paramref name="height"/> into the bound target: the scene, then the 2D stages over it.</summary>
    public void Render(World world, int width, int height)
    {
        RenderScene(world, width, height);
        RenderOverlay(Vector2.Zero, width, height);
    }

    /// <summary>
    /// The 3D stages of a frame of <paramref name="width"/> x <paramref name="height"/> into
    /// the bound target; <see cref="RenderOverlay"/> ends the frame.
    /// </summary>
    public void RenderScene(World world, int width, int height)
    {
        var camera = Camera.FindMain(world);
        frame.Begin(world, camera, width, height);
        var background = camera is { clearFlags: not CameraClearFlags.Nothing } ? camera.backgroundColor : Color.black;
        DrawCalls.ClearBackground(FontLibrary.ToRaylib(background.WithAlpha(1f)));
        if (camera is not null)
        {
            collector.Collect(frame);
            sprites.BeginFrame();
            Begin3D(frame);
            surface.SetFrame(RenderSpace.ToRaylibDirection(lightDirection), lightColor, world.renderSettings, RenderSpace.ToRaylibPoint(frame.cameraPosition));
            if (cullParts)
            {
                surface.SetView(frame.view * frame.projection);
            }
            else
            {
                surface.ClearView();
            }
            RunStage(RenderStage.Background);
            RunStage(RenderStage.Opaque);
            RunStage(RenderStage.Transparent);
            RunStage(RenderStage.Effects);
            End3D();
        }
    }

    /// <summary>
    /// The 2D stages (scene text, overlay UI) of the frame <see cref="RenderScene"/> began,
    /// into the bound surface at its own pixels: the frame fills <paramref name="width"/> x
    /// <paramref name="height"/> of it from <paramref name="origin"/> (top left), whatever
    /// size the scene was drawn at. Then the frame ends.
    /// </summary>
    public void RenderOverlay(Vector2 origin, int width, int height)
    {
        frame.SetSurface(origin, width, height);
        RunStage(RenderStage.SceneText);
        RunStage(RenderStage.Overlay);
        frame.End();
        if (frame.index % CollectEveryFrames == 0)
        {
            gpu.Collect();
        }
    }

    public void Dispose()
    {
        sky.Dispose();
        sprites.Dispose();
        surface.Dispose();
        gpu.Dispose();
    }

    private void RunStage(RenderStage stage)
    {
        foreach (var pass in stages[(int)stage])
        {
            try
            {
                pass.Draw(frame);
            }
            catch (Exception e)
            {
                // One broken pass must not take the frame (or the game) down, nor flood the log.
                if (failedPasses.Add(pass))
                {
                    Debug.LogError("Render pass " + pass.GetType().Name + " failed: " + e);
                }
            }
            DrawCalls.FlushBatch();
            SurfaceShader.ResetState();
        }
    }

    private static void Begin3D(RenderFrame f)
    {
        DrawCalls.FlushBatch();
        DrawCalls.MatrixMode(MatrixMode.Projection);
        DrawCalls.PushMatrix();
        DrawCalls.LoadIdentity();
        DrawCalls.MultMatrix(RenderSpace.ToRaylib(f.projection));
        DrawCalls.MatrixMode(MatrixMode.ModelView);
        DrawCalls.LoadIdentity();
        DrawCalls.MultMatrix(RenderSpace.ToRaylib(f.view));
        DrawCalls.DepthTest(true);
    }

    private static void End3D()
    {
        DrawCalls.FlushBatch();
        DrawCalls.MatrixMode(MatrixMode.Projection);
        DrawCalls.PopMatrix();
        DrawCalls.MatrixMode(MatrixMode.ModelView);
        DrawCalls.LoadIdentity();
        DrawCalls.DepthTest(false);
    }
}
