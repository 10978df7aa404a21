/*
 * Draws the frame's collected particle systems and trails by rebuilding their quads on the CPU
 * each time. Draw sets the shared GL state, hands each system to DrawParticles and then each trail
 * to DrawTrail, and restores the state at the end. Both helpers copy their source into reusable
 * scratch arrays, call Begin to choose blending and texture, and send corners through Color and
 * Vertex. Positions stay in engine space until Vertex converts them.
 */
using System.Numerics;
using Corvalune.Engine.Effects;
using Raylib_cs;
using Color = Corvalune.Engine.Core.Color;
using RlBlend = Raylib_cs.BlendMode;
using Material = Corvalune.Engine.Rendering.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads and trails as camera-facing strips, in immediate mode
/// after the surfaces, depth-tested but not depth-writing, with each material's blending.
/// </summary>
public sealed class EffectsPass : IRenderPass
{
    /// <summary>
    /// Scratch arrays shared by successive systems and trails. They grow but are never cleared, so
    /// entries past the current count are leftovers and must not be read.
    /// </summary>
    private Particle[] buffer = new Particle[256];
    private TrailPoint[] points = new TrailPoint[256];
    private Vector3[] sides = new Vector3[256];
    private RlTexture? white;

    public void Draw(RenderFrame frame)
    {
        var collector = frame.renderer.collector;
        if (collector.particles.Count == 0 && collector.trails.Count == 0)
        {
            return;
        }
        // The camera axes are the same for all billboards, so they are rotated once here.
        var right = Engine.Core.MathUtil.Rotate(frame.cameraRotation, Engine.Core.MathUtil.Right);
        var up = Engine.Core.MathUtil.Rotate(frame.cameraRotation, Engine.Core.MathUtil.Up);
        DrawCalls.DepthMask(false);
        DrawCalls.BackfaceCulling(false);
        foreach (var ps in collector.particles)
        {
            DrawParticles(frame, ps, right, up);
        }
        foreach (var trail in collector.trails)
        {
            DrawTrail(frame, trail);
        }
        // Queued quads take the GL state in force when the batch is flushed, so this flush must
        // come before the state is restored.
        DrawCalls.FlushBatch();
        DrawCalls.EndBlendMode();
        DrawCalls.DepthMask(true);
        DrawCalls.BackfaceCulling(true);
    }

    private void DrawParticles(RenderFrame frame, ParticleSystem ps, Vector3 right, Vector3 up)
    {
        int n = ps.particleCount;
        if (buffer.Length < n)
        {
            buffer = new Particle[Math.Max(n, buffer.Length * 2)];
        }
        n = ps.GetParticles(buffer);
        var toWorld = ps.simulationToWorld;
        float scale = ps.simulationScale;
        Begin(frame, ps.material);
        DrawCalls.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref buffer[i];
            var centre = Vector3.Transform(p.position, toWorld);
            float half = p.size * scale * 0.5f;
            Vector3 r, u;
            // Stretched quads run along the velocity; slower particles fall through to the
            // billboard, as they have no usable direction.
            if (ps.renderMode == ParticleRenderMode.Stretch && p.velocity.LengthSquared() > 1e-6f)
            {
                var v = Vector3.TransformNormal(p.velocity, toWorld) * ps.velocityScale;
                // Half the scaled velocity plus half the size: with v of length 1 and half 0.1, u
                // is 0.6 long, so the quad is 1.2 long and 0.2 wide.
                u = v * 0.5f + (Vector3.Normalize(v) * half);
                r = Vector3.Normalize(Vector3.Cross(v, frame.cameraForward)) * half;
            }
            else
            {
                float a = p.rotation * Engine.Core.MathUtil.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Turns the camera axes by the particle's angle: at 90 degrees r points along up
                // and u along minus right.
                r = ((right * cos) + (up * sin)) * half;
                u = ((up * cos) - (right * sin)) * half;
            }
            Color(p.color);
            Vertex(centre - r - u, 0, 1);
            Vertex(centre + r - u, 1, 1);
            Vertex(centre + r + u, 1, 0);
            Vertex(centre - r + u, 0, 0);
        }
        DrawCalls.End();
        DrawCalls.FlushBatch();
    }

    private void DrawTrail(RenderFrame frame, TrailRenderer trail)
    {
        int n = trail.pointCount;
        // One slot more than the stored points, for the head appended below.
        if (points.Length < n + 1)
        {
            points = new TrailPoint[Math.Max(n + 1, points.Length * 2)];
        }
        n = trail.GetPoints(points);
        points[n] = new TrailPoint(trail.headPosition, trail.currentTime);
        int count = n + 1;
        if (count < 2)
        {
            return;
        }
        if (sides.Length < count)
        {
            sides = new Vector3[Math.Max(count, sides.Length * 2)];
        }
        // One side direction per point, along the mean of its two segments: neighbouring quads
        // share their edge, so a bend shows no wedge of background between them.
        var last = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            // The clamped indices leave an end point with its single segment: of three points, the
            // first uses p1 - p0, the middle p2 - p0 and the last p2 - p1.
            var dir = points[Math.Min(i + 1, count - 1)].position - points[Math.Max(i - 1, 0)].position;
            var side = Vector3.Cross(dir, points[i].position - frame.cameraPosition);
            // A point with no clear side reuses the previous one. Before any valid side that is
            // zero, which the quad loop skips.
            sides[i] = side.LengthSquared() < 1e-10f ? last : (last = Vector3.Normalize(side));
        }
        Begin(frame, trail.material);
        DrawCalls.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = points[i].position;
            var b = points[i + 1].position;
            if ((b - a).LengthSquared() < 1e-8f || sides[i] == Vector3.Zero || sides[i + 1] == Vector3.Zero)
            {
                continue;
            }
            // Age as a fraction of the trail's time: age 0.5 of time 2 gives 0.25. The head, at
            // index n, has no stored age and counts as 0. The floor avoids dividing by zero.
            float ua = i < n ? trail.GetAge(i) / MathF.Max(trail.time, 1e-3f) : 0f;
            float ub = i + 1 < n ? trail.GetAge(i + 1) / MathF.Max(trail.time, 1e-3f) : 0f;
            var sa = sides[i] * (trail.EvaluateWidth(ua) * 0.5f);
            var sb = sides[i + 1] * (trail.EvaluateWidth(ub) * 0.5f);
            var ca = trail.EvaluateColor(ua);
            var cb = trail.EvaluateColor(ub);
            Color(ca);
            Vertex(a - sa, 0, ua);
            Vertex(a + sa, 1, ua);
            Color(cb);
            Vertex(b + sb, 1, ub);
            Vertex(b - sb, 0, ub);
        }
        DrawCalls.End();
        DrawCalls.FlushBatch();
    }

    /// <summary>
    /// Flushes first so that earlier quads keep their own blending and texture. No material means
    /// additive; any mode other than additive is drawn as alpha.
    /// </summary>
    private void Begin(RenderFrame frame, Material? material)
    {
        DrawCalls.FlushBatch();
        var mode = material?.blendMode ?? Engine.Rendering.BlendMode.Additive;
        DrawCalls.BeginBlendMode(mode == Engine.Rendering.BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
        if (material?.mainTexture is { } tex)
        {
            DrawCalls.SetTexture(frame.renderer.gpu.Get(tex).raylibTexture.Id);
        }
        else
        {
            white ??= frame.renderer.gpu.Get(WhiteTexture()).raylibTexture;
            DrawCalls.SetTexture(white.Value.Id);
        }
    }

    /// <summary>
    /// White texels leave the vertex colour unchanged, so quads without a texture show in their
    /// plain colour.
    /// </summary>
    private static Engine.Rendering.Texture2D WhiteTexture()
    {
        var t = new Engine.Rendering.Texture2D(2, 2, "white");
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 2; x++)
            {
                t.SetPixel(x, y, Engine.Core.Color.white);
            }
        }
        return t;
    }

    private static void Color(Color c) => DrawCalls.Color4f(c.r, c.g, c.b, c.a);

    /// <summary>
    /// The texture coordinate must be set before the position, because Vertex3 emits the vertex
    /// with the current coordinate and colour.
    /// </summary>
    private static void Vertex(Vector3 enginePoint, float u, float v)
    {
        var p = RenderSpace.ToRaylibPoint(enginePoint);
        DrawCalls.TexCoord(u, v);
        DrawCalls.Vertex3(p.X, p.Y, p.Z);
    }
}
