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

/// <summary>
/// The scene's own shader: lighting, tint, texture tiling, emission, fog and blending state.
/// It is compiled once for each mix of lit and fogged, so a software rasteriser shades an
/// unlit pixel without interpolating normals and positions it never uses.
/// </summary>
public sealed unsafe class SurfaceShader : IDisposable
{
    private const int Branching = 4;
    private readonly Variant[] variants = new Variant[5];
    private readonly RlTexture white;
    private Variant current;
    private int frameIndex;
    private Vector3 lightDirection, lightColor, ambient, viewPosition, fogColor;
    private Vector2 fogRange;
    private bool fog;

    // The view's planes in raylib world space; parts of a mesh wholly outside are not drawn.
    private readonly Vector4[] viewPlanes = new Vector4[6];
    private bool culls;

    public SurfaceShader()
    {
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        for (int i = 0; i < Branching; i++)
        {
            variants[i] = new Variant((i & 1) != 0 ? "true" : "false", (i & 2) != 0 ? "true" : "false");
        }
        variants[Branching] = new Variant("(lit > 0.5)", "(fogOn > 0.5)");
        current = variants[Branching];
    }

    /// <summary>True when the GPU accepted the shader.</summary>
    public bool valid => variants.All(v => Raylib.IsShaderValid(v.shader));

    /// <summary>False draws with the one shader that branches on lit and fog (to compare against the compiled mixes).</summary>
    public bool specialised { get; set; } = true;

    /// <summary>Sets what is the same for every draw of a frame; vectors in raylib space.</summary>
    public void SetFrame(Vector3 lightDirection, Color lightColor, RenderSettings settings, Vector3 viewPosition)
    {
        // Each frame sends its own values once per shader, so a frame's calls stand alone when replayed.
        frameIndex++;
        foreach (var v in variants)
        {
            v.sent.Clear();
        }
        this.lightDirection = Vector3.Normalize(lightDirection);
        this.lightColor = Rgb(lightColor);
        ambient = Rgb(settings.ambientLight);
        this.viewPosition = viewPosition;
        fog = settings.fog;
        fogColor = Rgb(settings.fogColor);
        fogRange = new Vector2(settings.fogStartDistance, settings.fogEndDistance);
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
            DrawCalls.DrawMesh(parts[i], current.material, albedo, transform);
        }
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>Draws one raylib mesh with a style; <paramref name="model"/> as in the other overload.</summary>
    public void Draw(RlMesh part, Matrix4x4 model, in SurfaceStyle style)
            {
        var albedo = Apply(style);
        DrawCalls.DrawMesh(part, current.material, albedo, RenderSpace.ToRaylib(model));
    }

    private RlTexture Apply(in SurfaceStyle style)
    {
        var v = current = variants[specialised ? (style.lit ? 1 : 0) | (fog ? 2 : 0) : Branching];
        if (v.frame != frameIndex)
        {
            v.frame = frameIndex;
            Send(v, v.lightDir, new Vector4(lightDirection, 0), ShaderUniformDataType.Vec3);
            Send(v, v.lightColor, new Vector4(lightColor, 0), ShaderUniformDataType.Vec3);
            Send(v, v.ambient, new Vector4(ambient, 0), ShaderUniformDataType.Vec3);
            Send(v, v.viewPos, new Vector4(viewPosition, 0), ShaderUniformDataType.Vec3);
            Send(v, v.fogOn, new Vector4(fog ? 1f : 0f, 0, 0, 0), ShaderUniformDataType.Float);
            Send(v, v.fogColor, new Vector4(fogColor, 0), ShaderUniformDataType.Vec3);
            Send(v, v.fogRange, new Vector4(fogRange, 0, 0), ShaderUniformDataType.Vec2);
        }
        ApplyState(style.blend, style.doubleSided);
        Send(v, v.tint, new Vector4(style.tint.r, style.tint.g, style.tint.b, style.tint.a), ShaderUniformDataType.Vec4);
        Send(v, v.emission, new Vector4(Rgb(style.emission), 0), ShaderUniformDataType.Vec3);
        Send(v, v.lit, new Vector4(style.lit ? 1f : 0f, 0, 0, 0), ShaderUniformDataType.Float);
        Send(v, v.additive, new Vector4(style.blend == EngineBlend.Additive ? 1f : 0f, 0, 0, 0), ShaderUniformDataType.Float);
        Send(v, v.uvScale, new Vector4(style.uvScale, 0, 0), ShaderUniformDataType.Vec2);
        Send(v, v.uvOffset, new Vector4(style.uvOffset, 0, 0), ShaderUniformDataType.Vec2);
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
        foreach (var v in variants)
        {
            v.Dispose(white);
        }
    }

    private static void ApplyState(EngineBlend blend, bool doubleSided)
    {
        DrawCalls.SetBlendMode(blend == EngineBlend.Additive ? RlBlend.Additive : RlBlend.Alpha);
        DrawCalls.DepthMask(blend == EngineBlend.Opaque);
        DrawCalls.BackfaceCulling(!doubleSided);
    }

    private static void Send(Variant v, int loc, Vector4 value, ShaderUniformDataType type)
    {
        if (loc < 0 || (v.sent.TryGetValue(loc, out var last) && last.Equals(value)))
        {
            return;
        }
        v.sent[loc] = value;
        DrawCalls.ShaderValue(v.shader, loc, value, type);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>One compiled mix of the surface shader, its material and what was last sent to it.</summary>
    private sealed class Variant
    {
        private RlMaterial owned;

        public Variant(string litTest, string fogTest)
        {
            // The tests replace the shader's own: constants let the compiler drop what is never used.
            string fragment = ShaderSources.SurfaceFragment.Replace("#version 330", $"#version 330\n#define LIT_ON {litTest}\n#define FOG_ON {fogTest}", StringComparison.Ordinal);
            shader = Raylib.LoadShaderFromMemory(ShaderSources.SurfaceVertex, fragment);
            owned = Raylib.LoadMaterialDefault();
            owned.Shader = shader;
            tint = Loc("tint");
            emission = Loc("emission");
            lit = Loc("lit");
            uvScale = Loc("uvScale");
            uvOffset = Loc("uvOffset");
            lightDir = Loc("lightDir");
            lightColor = Loc("lightColor");
            ambient = Loc("ambient");
            viewPos = Loc("viewPos");
            fogOn = Loc("fogOn");
            fogColor = Loc("fogColor");
            fogRange = Loc("fogRange");
            additive = Loc("additive");
        }

        public Shader shader { get; }

        public RlMaterial material => owned;

        public Dictionary<int, Vector4> sent { get; } = new();

        public int frame { get; set; } = -1;

        public int tint { get; }
        public int emission { get; }
        public int lit { get; }
        public int uvScale { get; }
        public int uvOffset { get; }
        public int lightDir { get; }
        public int lightColor { get; }
        public int ambient { get; }
        public int viewPos { get; }
        public int fogOn { get; }
        public int fogColor { get; }
        public int fogRange { get; }
        public int additive { get; }

        public void Dispose(RlTexture white)
        {
            owned.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Raylib.UnloadShader(shader);
            Raylib.MemFree(owned.Maps);
        }

        private int Loc(string name) => Raylib.GetShaderLocation(shader, name);
    }
}
