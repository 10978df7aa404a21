using System.Numerics;
using Corvalune.Engine.Core;
using Raylib_cs;
using EngineBlend = Corvalune.Engine.Rendering.BlendMode;
using RlBlend = Raylib_cs.BlendMode;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Color = Corvalune.Engine.Core.Color;

namespace Corvalune.Desktop.Rendering;

/// <summary>The scene's own shader: lighting, tint, texture tiling, emission, fog and blending state.</summary>
public sealed unsafe class SurfaceShader : IDisposable
{
    private readonly Shader shader;
    private readonly RlTexture white;
    private RlMaterial material;
    private readonly int tintLoc, emissionLoc, litLoc, uvScaleLoc, uvOffsetLoc;
    private readonly int lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogOnLoc, fogColorLoc, fogRangeLoc, additiveLoc;

    // The view's planes in raylib world space; parts of a mesh wholly outside are not drawn.
    private readonly Vector4[] viewPlanes = new Vector4[6];
    private bool culls;

    // Last value sent per uniform location: most draws share a material, and each upload costs.
    private readonly Dictionary<int, Vector4> sent = new();

    public SurfaceShader()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment);
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        tintLoc = Loc("tint");
        emissionLoc = Loc("emission");
        litLoc = Loc("lit");
        uvScaleLoc = Loc("uvScale");
        uvOffsetLoc = Loc("uvOffset");
        lightDirLoc = Loc("lightDir");
        lightColorLoc = Loc("lightColor");
        ambientLoc = Loc("ambient");
        viewPosLoc = Loc("viewPos");
        fogOnLoc = Loc("fogOn");
        fogColorLoc = Loc("fogColor");
        fogRangeLoc = Loc("fogRange");
        additiveLoc = Loc("additive");
    }

    /// <summary>True when the GPU accepted the shader.</summary>
    public bool valid => Raylib.IsShaderValid(shader);

    /// <summary>Sets what is the same for every draw of a frame; vectors in raylib space.</summary>
    public void SetFrame(Vector3 lightDirection, Color lightColor, RenderSettings settings, Vector3 viewPosition)
    {
        // Each frame sends its own values once, so a frame's calls stand alone when replayed.
        sent.Clear();
        Set(lightDirLoc, Vector3.Normalize(lightDirection));
        Set(lightColorLoc, Rgb(lightColor));
        Set(ambientLoc, Rgb(settings.ambientLight));
        Set(viewPosLoc, viewPosition);
        Set(fogOnLoc, settings.fog ? 1f : 0f);
        Set(fogColorLoc, Rgb(settings.fogColor));
        Set(fogRangeLoc, new Vector2(settings.fogStartDistance, settings.fogEndDistance));
    }

    /// <summary>
    /// Skips the parts of meshes that lie wholly outside this row-vector view-projection
    /// (raylib space) until <see cref="ClearView"/>: they would reach no pixel.
    /// </summary>
    public void SetView(Matrix4x4 viewProjection)
    {
        ViewSides.Frustum(viewProjection, viewPlanes);
        culls = true;
    }

    /// <summary>Draws every part again, whatever the view.</summary>
    public void ClearView() => culls = false;

    /// <summary>Draws one sub-mesh with a style; <paramref name="model"/> is a row-vector matrix from <see cref="RenderSpace.Model"/>.</summary>
    public void Draw(GpuMesh mesh, int subMesh, Matrix4x4 model, in SurfaceStyle style)
    {
        var parts = mesh.Parts(subMesh);
        if (parts.IsEmpty)
        {
            return;
        }
        var albedo = Apply(style);
        var transform = RenderSpace.ToRaylib(model);
        var bounds = mesh.Bounds(subMesh);
        // One part is culled with its whole mesh by the collector already.
        bool cull = culls && parts.Length > 1;
        float scale = cull ? MaxScale(model) : 0f;
        for (int i = 0; i < parts.Length; i++)
        {
            if (cull)
            {
                var b = bounds[i];
                var centre = Vector3.Transform(new Vector3(b.X, b.Y, b.Z), model);
                if (ViewSides.Outside(viewPlanes, centre, b.W * scale))
                {
                    continue;
                }
            }
            DrawCalls.DrawMesh(parts[i], material, albedo, transform);
        }
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>Draws one raylib mesh with a style; <paramref name="model"/> as in the other overload.</summary>
    public void Draw(RlMesh part, Matrix4x4 model, in SurfaceStyle style)
        => DrawCalls.DrawMesh(part, material, Apply(style), RenderSpace.ToRaylib(model));

    private RlTexture Apply(in SurfaceStyle style)
    {
        ApplyState(style.blend, style.doubleSided);
        Set(tintLoc, new Vector4(style.tint.r, style.tint.g, style.tint.b, style.tint.a));
        Set(emissionLoc, Rgb(style.emission));
        Set(litLoc, style.lit ? 1f : 0f);
        Set(additiveLoc, style.blend == EngineBlend.Additive ? 1f : 0f);
        Set(uvScaleLoc, style.uvScale);
        Set(uvOffsetLoc, style.uvOffset);
        return style.texture?.raylibTexture ?? white;
    }

    /// <summary>Back to raylib's defaults for 2D drawing.</summary>
    public static void ResetState()
    {
        DrawCalls.SetBlendMode(RlBlend.Alpha);
        DrawCalls.DepthMask(true);
        DrawCalls.BackfaceCulling(true);
    }

    public void Dispose()
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }

    private static void ApplyState(EngineBlend blend, bool doubleSided)
    {
        DrawCalls.SetBlendMode(blend == EngineBlend.Additive ? RlBlend.Additive : RlBlend.Alpha);
        DrawCalls.DepthMask(blend == EngineBlend.Opaque);
        DrawCalls.BackfaceCulling(!doubleSided);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    private void Set(int loc, float v) => Send(loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Float);

    private void Set(int loc, Vector2 v) => Send(loc, new Vector4(v, 0, 0), ShaderUniformDataType.Vec2);

    private void Set(int loc, Vector3 v) => Send(loc, new Vector4(v, 0), ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector4 v) => Send(loc, v, ShaderUniformDataType.Vec4);

    private void Send(int loc, Vector4 value, ShaderUniformDataType type)
    {
        if (loc < 0 || (sent.TryGetValue(loc, out var last) && last.Equals(value)))
        {
            return;
        }
        sent[loc] = value;
        DrawCalls.ShaderValue(shader, loc, value, type);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
