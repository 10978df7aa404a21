using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws runs of sprite quads of one look as one mesh each: corners placed in world space on
/// the CPU, texture window baked into the coordinates and tint into the vertex colours, so a
/// hundred stars cost one draw instead of a hundred. Each run of a frame has its own GPU
/// buffer, updated in place.
/// Needs the window's GL context; main thread only.
/// </summary>
public sealed unsafe class SpriteBatcher : IDisposable
{
    /// <summary>Most quads in one mesh (raylib's indices are 16-bit).</summary>
    public const int MaxQuads = 65535 / 4;

    // The quad's corners and their order, as the sprite quad is uploaded (winding reversed for OpenGL).
    private static readonly Vector3[] Corners = { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };
    private static readonly ushort[] QuadIndices = { 0, 2, 1, 0, 3, 2 };

    private readonly List<Slot> slots = new();
    private int used;

    /// <summary>Runs drawn since <see cref="BeginFrame"/>.</summary>
    public int runsDrawn => used;

    /// <summary>True when a draw can join a run: the sprite quad, unlit, a tint that vertex colours hold.</summary>
    public static bool CanBatch(in DrawItem item, GpuMesh spriteQuad)
    {
        if (!ReferenceEquals(item.mesh, spriteQuad) || item.subMesh != 0 || item.style.lit)
        {
            return false;
        }
        var t = item.style.tint;
        return t.r is >= 0f and <= 1f && t.g is >= 0f and <= 1f && t.b is >= 0f and <= 1f && t.a is >= 0f and <= 1f;
    }

    /// <summary>Starts a frame: its runs reuse the buffers from the first.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>Draws <paramref name="count"/> sprites of one look, <paramref name="items"/>[<paramref name="order"/>[from..]], as one mesh.</summary>
    public void Draw(SurfaceShader surface, List<DrawItem> items, List<int> order, int from, int count)
    {
        while (count > 0)
        {
            int n = Math.Min(count, MaxQuads);
            var slot = Take(n);
            var style = items[order[from]].style;
            float* v = slot.mesh.Vertices;
            float* uv = slot.mesh.TexCoords;
            byte* c = slot.mesh.Colors;
            for (int q = 0; q < n; q++)
            {
                var item = items[order[from + q]];
                var s = item.style;
                byte r = ToByte(s.tint.r), g = ToByte(s.tint.g), b = ToByte(s.tint.b), a = ToByte(s.tint.a);
                for (int k = 0; k < 4; k++)
                {
                    var p = Vector3.Transform(Corners[k], item.model);
                    *v++ = p.X;
                    *v++ = p.Y;
                    *v++ = p.Z;
                    *uv++ = (Corners[k].X * s.uvScale.X) + s.uvOffset.X;
                    *uv++ = (Corners[k].Y * s.uvScale.Y) + s.uvOffset.Y;
                    *c++ = r;
                    *c++ = g;
                    *c++ = b;
                    *c++ = a;
                }
            }
            DrawCalls.UpdateMeshBuffer(slot.mesh, 0, slot.mesh.Vertices, n * 4 * 3 * sizeof(float));
            DrawCalls.UpdateMeshBuffer(slot.mesh, 1, slot.mesh.TexCoords, n * 4 * 2 * sizeof(float));
            DrawCalls.UpdateMeshBuffer(slot.mesh, 3, slot.mesh.Colors, n * 4 * 4);
            var part = slot.mesh;
            part.VertexCount = n * 4;
            part.TriangleCount = n * 2;
            // Corners are in world space already; the run's tint and window live in its vertices.
            surface.Draw(part, Matrix4x4.Identity, style with { tint = Engine.Core.Color.white, uvScale = Vector2.One, uvOffset = Vector2.Zero });
            from += n;
            count -= n;
        }
    }

    public void Dispose()
    {
        foreach (var s in slots)
        {
            Raylib.UnloadMesh(s.mesh);
        }
        slots.Clear();
        used = 0;
    }

    private Slot Take(int quads)
    {
        if (used == slots.Count)
        {
            slots.Add(Make(Math.Max(quads, 64)));
        }
        var slot = slots[used];
        if (slot.capacity < quads)
        {
            Raylib.UnloadMesh(slot.mesh);
            slot = Make(Math.Min(MaxQuads, Math.Max(quads, slot.capacity * 2)));
            slots[used] = slot;
        }
        used++;
        return slot;
    }

    private static Slot Make(int quads)
    {
        var m = new RlMesh
        {
            VertexCount = quads * 4,
            TriangleCount = quads * 2,
            Vertices = Raylib.New<float>((uint)(quads * 4 * 3)),
            TexCoords = Raylib.New<float>((uint)(quads * 4 * 2)),
            Colors = Raylib.New<byte>((uint)(quads * 4 * 4)),
            Indices = Raylib.New<ushort>((uint)(quads * 6)),
        };
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 6; k++)
            {
                m.Indices[(q * 6) + k] = (ushort)((q * 4) + QuadIndices[k]);
            }
        }
        Raylib.UploadMesh(ref m, true);
        return new Slot(m, quads);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly record struct Slot(RlMesh mesh, int capacity);
}
