using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Gathers the frame's mesh and sprite draws from the world into an opaque list and a
/// blended one (sorted back to front), leaving out what the camera cannot see: other
/// layers, hidden renderers and anything wholly behind the camera or beyond its far plane.
/// </summary>
public sealed class SceneCollector
{
    private readonly GpuCache cache;
    private readonly Mesh quad = PrimitiveMeshes.Quad();
    private readonly Vector4[] sides = new Vector4[4];
    private int sequence;

    public SceneCollector(GpuCache cache) => this.cache = cache;

    /// <summary>The quad every sprite is drawn with.</summary>
    public GpuMesh spriteQuad => cache.Get(quad);

    /// <summary>Opaque draws of the frame.</summary>
    public List<DrawItem> opaque { get; } = new();

    /// <summary>Transparent and additive draws, back to front.</summary>
    public List<DrawItem> blended { get; } = new();

    /// <summary>Text meshes in view, far to near.</summary>
    public List<(TextMesh text, float depth)> texts { get; } = new();

    /// <summary>Particle systems with live particles in view layers.</summary>
    public List<Engine.Effects.ParticleSystem> particles { get; } = new();

    /// <summary>Trails with points in view layers.</summary>
    public List<Engine.Effects.TrailRenderer> trails { get; } = new();

    /// <summary>
    /// True sorts the opaque draws near to far (within queue and sorting order), so the depth
    /// test spares the shading of what nearer surfaces cover; false keeps scene order.
    /// </summary>
    public bool sortOpaque { get; set; } = true;

    /// <summary>Number of renderers culled this frame.</summary>
    public int culled { get; private set; }

    /// <summary>Fills the lists for a frame that has a camera.</summary>
    public void Collect(RenderFrame frame)
    {
        opaque.Clear();
        blended.Clear();
        texts.Clear();
        particles.Clear();
        trails.Clear();
        culled = 0;
        sequence = 0;
        var camera = frame.camera!;
        int mask = camera.cullingMask;
        ViewSides.From(frame.view * frame.projection, sides);
        // Indexed: foreach over the read-only views boxes an enumerator per object each frame.
        var objects = frame.world.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy || (mask & (1 << (o.layer & 31))) == 0)
            {
                continue;
            }
            var components = o.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is Engine.Effects.ParticleSystem ps)
                {
                    if (ps.enabled && !ps.isDestroyed && ps.particleCount > 0)
                    {
                        particles.Add(ps);
                    }
                    continue;
                }
                if (c is not Renderer r || !r.enabled || !r.visible || r.isDestroyed)
                {
                    continue;
                }
                if (r is Engine.Effects.TrailRenderer trail)
                {
                    if (trail.pointCount > 0)
                    {
                        trails.Add(trail);
                    }
                    continue;
                }
                switch (r)
                {
                    case MeshRenderer mr:
                        AddMesh(frame, mr);
                        break;
                    case SpriteRenderer sr:
                        AddSprite(frame, sr);
                        break;
                    case TextMesh tm when !string.IsNullOrEmpty(tm.text):
                        AddText(frame, tm);
                        break;
                }
            }
        }
        if (sortOpaque)
        {
            opaque.Sort(DrawItem.FrontToBack);
        }
        blended.Sort(DrawItem.BackToFront);
        texts.Sort(static (a, b) => b.depth.CompareTo(a.depth));
    }

    private void AddMesh(RenderFrame frame, MeshRenderer mr)
    {
        if (mr.mesh is not { } mesh || mr.materials.Length == 0 || mesh.subMeshCount == 0)
        {
            return;
        }
        var world = mr.transform.localToWorldMatrix;
        var centre = Vector3.Transform((mesh.boundsMin + mesh.boundsMax) * 0.5f, world);
        float radius = ((mesh.boundsMax - mesh.boundsMin) * 0.5f * MaxAbs(mr.transform.lossyScale)).Length();
        if (!InView(frame, centre, radius, out float distance))
        {
            culled++;
            return;
        }
        var gpu = cache.Get(mesh);
        var model = RenderSpace.Model(world);
        for (int s = 0; s < gpu.subMeshCount; s++)
        {
            var material = mr.materials[Math.Min(s, mr.materials.Length - 1)];
            if (material is null)
            {
                continue;
            }
            var style = SurfaceStyle.Of(material, cache);
            Add(new DrawItem(gpu, s, model, style, distance, material.renderQueue, mr.sortingOrder, sequence++));
        }
    }

    private void AddSprite(RenderFrame frame, SpriteRenderer sr)
    {
        if (sr.sprite is not { } sprite)
        {
            return;
        }
        var t = sr.transform;
        var size = sprite.worldSize;
        var scale = t.lossyScale;
        var place = sr.billboard
            ? Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(frame.cameraRotation) * Matrix4x4.CreateTranslation(t.position)
            : t.localToWorldMatrix;
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, 0f);
        var world = local * place;
        var centre = Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), world);
        float radius = (new Vector2(size.X, size.Y) * 0.5f * MaxAbs(scale)).Length();
        if (!InView(frame, centre, radius, out float distance))
        {
            culled++;
            return;
        }
        float tw = sprite.texture.width;
        float th = sprite.texture.height;
        var uvScale = new Vector2(sprite.rect.width / tw, sprite.rect.height / th);
        // The sprite rectangle counts rows from the top; engine v counts from the bottom.
        var uvOffset = new Vector2(sprite.rect.x / tw, 1f - ((sprite.rect.y + sprite.rect.height) / th));
        if (sr.flipX)
        {
            uvOffset.X += uvScale.X;
            uvScale.X = -uvScale.X;
        }
        if (sr.flipY)
        {
            uvOffset.Y += uvScale.Y;
            uvScale.Y = -uvScale.Y;
        }
        var style = new SurfaceStyle(cache.Get(sprite.texture), sr.color, Color.black, uvScale, uvOffset, sr.blendMode, lit: false, doubleSided: true);
        Add(new DrawItem(cache.Get(quad), 0, RenderSpace.Model(world), style, distance, 0, sr.sortingOrder, sequence++));
    }

    private void AddText(RenderFrame frame, TextMesh tm)
    {
        if (frame.Project(tm.transform.position) is { } p && p.depth <= frame.camera!.farClipPlane)
        {
            texts.Add((tm, p.depth));
        }
        else
        {
            culled++;
        }
    }

    private void Add(in DrawItem item)
    {
        if (item.style.isBlended)
        {
            blended.Add(item);
        }
        else
        {
            opaque.Add(item);
        }
    }

    private bool InView(RenderFrame frame, Vector3 centre, float radius, out float distance)
    {
        var offset = centre - frame.cameraPosition;
        distance = offset.Length();
        float along = Vector3.Dot(offset, frame.cameraForward);
        if (along < -radius || along - radius > frame.camera!.farClipPlane)
        {
            return false;
        }
        // Wholly beyond a side of the view it would only cost a draw call, never a pixel.
        return !ViewSides.Outside(sides, RenderSpace.ToRaylibPoint(centre), radius);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
