using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = Corvalune.Engine.Rendering.Mesh;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// The sky, drawn after the opaque surfaces (so only the pixels they leave open are shaded)
/// on the far plane without writing depth, showing the skybox material's equirectangular
/// texture by view direction, tinted by its colour. A perspective view draws it as one
/// triangle over the screen that carries each pixel's view ray; an orthographic one as a
/// sphere around the camera.
/// </summary>
public sealed unsafe class SkyPass : IRenderPass, IDisposable
{
    private readonly Look sphereLook;
    private readonly Look screenLook;
    private readonly int rayForwardLoc, rayRightLoc, rayUpLoc;
    private readonly Mesh sphere = PrimitiveMeshes.Sphere(1f, 48, 24);
    private readonly Mesh screen = ScreenTriangle();
    private readonly RlTexture white;

    public SkyPass()
    {
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        sphereLook = new Look(ShaderSources.SkyVertex);
        screenLook = new Look(ShaderSources.SkyScreenVertex);
        rayForwardLoc = Raylib.GetShaderLocation(screenLook.shader, "rayForward");
        rayRightLoc = Raylib.GetShaderLocation(screenLook.shader, "rayRight");
        rayUpLoc = Raylib.GetShaderLocation(screenLook.shader, "rayUp");
    }

    /// <summary>Brightness of the sky's own star layer (0: only the texture).</summary>
    public float starIntensity { get; set; } = 1f;

    /// <summary>False draws the sky as the sphere in every view (to compare against the screen triangle).</summary>
    public bool screenTriangle { get; set; } = true;

    public void Draw(RenderFrame frame)
    {
        var camera = frame.camera;
        var sky = frame.world.renderSettings.skybox;
        if (camera is null || sky is null || camera.clearFlags != CameraClearFlags.Skybox)
        {
            return;
        }
        bool flat = screenTriangle && !camera.orthographic;
        var look = flat ? screenLook : sphereLook;
        var c = sky.color;
        DrawCalls.ShaderValue(look.shader, look.tintLoc, new Vector4(c.r, c.g, c.b, 1f), ShaderUniformDataType.Vec4);
        DrawCalls.ShaderValue(look.shader, look.starLoc, new Vector4(starIntensity, 0, 0, 0), ShaderUniformDataType.Float);
        var albedo = sky.mainTexture is { } t ? frame.renderer.gpu.Get(t).raylibTexture : white;
        Matrix4x4 world;
        if (flat)
        {
            // The rays through the view's edges, as the projection frames them.
            float tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
            float aspect = frame.width / (float)Math.Max(1, frame.height);
            var q = frame.cameraRotation;
            DrawCalls.ShaderValue(look.shader, rayForwardLoc, new Vector4(MathUtil.Rotate(q, MathUtil.Forward), 0), ShaderUniformDataType.Vec3);
            DrawCalls.ShaderValue(look.shader, rayRightLoc, new Vector4(MathUtil.Rotate(q, MathUtil.Right) * (tanHalf * aspect), 0), ShaderUniformDataType.Vec3);
            DrawCalls.ShaderValue(look.shader, rayUpLoc, new Vector4(MathUtil.Rotate(q, MathUtil.Up) * tanHalf, 0), ShaderUniformDataType.Vec3);
            world = Matrix4x4.Identity;
        }
        else
        {
            // Any radius between the clip planes works: the shader puts the sphere on the far plane.
            float radius = MathF.Sqrt(MathF.Max(camera.nearClipPlane, 1e-3f) * camera.farClipPlane);
            world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(frame.cameraPosition);
        }
        DrawCalls.DepthTest(true);
        DrawCalls.DepthMask(false);
        DrawCalls.BackfaceCulling(false);
        foreach (var part in frame.renderer.gpu.Get(flat ? screen : sphere).Parts(0))
        {
            DrawCalls.DrawMesh(part, look.material, albedo, RenderSpace.ToRaylib(RenderSpace.Model(world)));
        }
        DrawCalls.DepthTest(true);
    }

    public void Dispose()
    {
        sphereLook.Dispose(white);
        screenLook.Dispose(white);
    }

    // One triangle whose clip-space corners cover the whole view.
    private static Mesh ScreenTriangle()
    {
        var m = new Mesh("SkyScreen")
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(3, -1, 0), new Vector3(-1, 3, 0) },
            normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
        };
        m.triangles = new[] { 0, 1, 2 };
        return m;
    }

    /// <summary>One of the sky's shaders, with the sky fragment stage, and its material.</summary>
    private sealed class Look
    {
        private RlMaterial owned;

        public Look(string vertex)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, ShaderSources.SkyFragment);
            tintLoc = Raylib.GetShaderLocation(shader, "tint");
            starLoc = Raylib.GetShaderLocation(shader, "starIntensity");
            owned = Raylib.LoadMaterialDefault();
            owned.Shader = shader;
        }

        public Shader shader { get; }

        public int tintLoc { get; }

        public int starLoc { get; }

        public RlMaterial material => owned;

        public void Dispose(RlTexture white)
        {
            owned.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Raylib.UnloadShader(shader);
            Raylib.MemFree(owned.Maps);
        }
    }
}
