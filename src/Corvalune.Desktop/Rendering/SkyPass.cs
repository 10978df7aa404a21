using System.Numerics;
using Corvalune.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = Corvalune.Engine.Rendering.Mesh;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// The sky: a sphere around the camera on the far plane, drawn after the opaque surfaces
/// (so only the pixels they leave open are shaded) without writing depth, showing the
/// skybox material's equirectangular texture by view direction, tinted by its colour.
/// </summary>
public sealed unsafe class SkyPass : IRenderPass, IDisposable
{
    private readonly Shader shader;
    private readonly int tintLoc;
    private readonly int starLoc;
    private readonly Mesh sphere = PrimitiveMeshes.Sphere(1f, 48, 24);
    private readonly RlTexture white;
    private RlMaterial material;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        tintLoc = Raylib.GetShaderLocation(shader, "tint");
        starLoc = Raylib.GetShaderLocation(shader, "starIntensity");
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Brightness of the sky's own star layer (0: only the texture).</summary>
    public float starIntensity { get; set; } = 1f;

    public void Draw(RenderFrame frame)
    {
        var camera = frame.camera;
        var sky = frame.world.renderSettings.skybox;
        if (camera is null || sky is null || camera.clearFlags != CameraClearFlags.Skybox)
        {
            return;
        }
        var c = sky.color;
        DrawCalls.ShaderValue(shader, tintLoc, new Vector4(c.r, c.g, c.b, 1f), ShaderUniformDataType.Vec4);
        DrawCalls.ShaderValue(shader, starLoc, new Vector4(starIntensity, 0, 0, 0), ShaderUniformDataType.Float);
        var albedo = sky.mainTexture is { } t ? frame.renderer.gpu.Get(t).raylibTexture : white;
        // Any radius between the clip planes works: the shader puts the sphere on the far plane.
        float radius = MathF.Sqrt(MathF.Max(camera.nearClipPlane, 1e-3f) * camera.farClipPlane);
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(frame.cameraPosition);
        DrawCalls.DepthTest(true);
        DrawCalls.DepthMask(false);
        DrawCalls.BackfaceCulling(false);
        foreach (var part in frame.renderer.gpu.Get(sphere).Parts(0))
        {
            DrawCalls.DrawMesh(part, material, albedo, RenderSpace.ToRaylib(RenderSpace.Model(world)));
        }
        DrawCalls.DepthTest(true);
    }

    public void Dispose()
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
