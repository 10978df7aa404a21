using System.Numerics;
using Raylib_cs;
using EngineMesh = Corvalune.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// An engine mesh on the GPU: one or more raylib meshes per sub-mesh. A large sub-mesh is cut
/// into pieces of consecutive triangles (a road's run along its length), each with its own
/// bounding sphere, so the pieces out of view cost no vertex work; raylib's 16-bit indices
/// would cut it anyway.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Most vertices of one piece: small enough that a long road's unseen stretches are skipped, large enough to keep draws few.</summary>
    public const int PieceVertices = 1024;

    private readonly RlMesh[][] parts;
    private readonly Vector4[][] spheres;

    private GpuMesh(RlMesh[][] parts, Vector4[][] spheres, int version)
    {
        this.parts = parts;
        this.spheres = spheres;
        this.version = version;
    }

    /// <summary>The engine mesh version this copy was made from.</summary>
    public int version { get; }

    /// <summary>True once unloaded.</summary>
    public bool disposed { get; private set; }

    /// <summary>Number of sub-meshes.</summary>
    public int subMeshCount => parts.Length;

    /// <summary>The raylib meshes of a sub-mesh (empty when it has no triangles).</summary>
    public ReadOnlySpan<RlMesh> Parts(int subMesh) => (uint)subMesh < (uint)parts.Length ? parts[subMesh] : ReadOnlySpan<RlMesh>.Empty;

    /// <summary>Each part's bounding sphere in the mesh's own space: centre in xyz, radius in w.</summary>
    public ReadOnlySpan<Vector4> Bounds(int subMesh) => (uint)subMesh < (uint)spheres.Length ? spheres[subMesh] : ReadOnlySpan<Vector4>.Empty;

    /// <summary>Uploads an engine mesh; out-of-range triangles are skipped.</summary>
    public static GpuMesh Upload(EngineMesh mesh)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals.Length == vertices.Length ? mesh.normals : SmoothNormals(mesh);
        var uv = mesh.uv.Length == vertices.Length ? mesh.uv : null;
        var colors = mesh.colors.Length == vertices.Length ? mesh.colors : null;
        var result = new RlMesh[mesh.subMeshCount][];
        var bounds = new Vector4[mesh.subMeshCount][];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = (int[])mesh.GetTriangles(s).Clone();
            RenderSpace.ReverseWinding(tris);
            var chunks = MeshChunker.Split(tris, vertices.Length, PieceVertices);
            result[s] = chunks.Select(c => Build(c, vertices, normals, uv, colors)).ToArray();
            bounds[s] = chunks.Select(c => Sphere(c.sourceVertices, vertices)).ToArray();
        }
        return new GpuMesh(result, bounds, mesh.version);
    }

    /// <summary>Frees the GPU and native copies.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var sub in parts)
        {
            foreach (var m in sub)
            {
                Raylib.UnloadMesh(m);
            }
        }
    }

    private static RlMesh Build(MeshChunker.Chunk chunk, Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Engine.Core.Color[]? colors)
    {
        var used = chunk.sourceVertices;
        var indices = chunk.indices;
        int n = used.Length;
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = Raylib.New<float>((uint)(n * 3)),
            Normals = Raylib.New<float>((uint)(n * 3)),
            TexCoords = Raylib.New<float>((uint)(n * 2)),
            Colors = Raylib.New<byte>((uint)(n * 4)),
            Indices = Raylib.New<ushort>((uint)indices.Length),
        };
        for (int i = 0; i < n; i++)
        {
            int src = used[i];
            var p = vertices[src];
            var q = normals[src];
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            m.Normals[(i * 3) + 0] = q.X;
            m.Normals[(i * 3) + 1] = q.Y;
            m.Normals[(i * 3) + 2] = q.Z;
            var t = uv is null ? Vector2.Zero : uv[src];
            m.TexCoords[(i * 2) + 0] = t.X;
            m.TexCoords[(i * 2) + 1] = t.Y;
            // Always upload colours: raylib's fallback for a missing colour attribute is global GL state.
            var c = colors is null ? Engine.Core.Color.white : colors[src];
            m.Colors[(i * 4) + 0] = ToByte(c.r);
            m.Colors[(i * 4) + 1] = ToByte(c.g);
            m.Colors[(i * 4) + 2] = ToByte(c.b);
            m.Colors[(i * 4) + 3] = ToByte(c.a);
        }
        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = indices[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>A sphere around the box of the piece's vertices (loose, but cheap and never too small).</summary>
    public static Vector4 Sphere(ReadOnlySpan<int> used, Vector3[] vertices)
    {
        if (used.IsEmpty)
        {
            return Vector4.Zero;
        }
        var min = vertices[used[0]];
        var max = min;
        foreach (int i in used)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        var centre = (min + max) * 0.5f;
        float radius = 0f;
        foreach (int i in used)
        {
            radius = MathF.Max(radius, Vector3.DistanceSquared(centre, vertices[i]));
        }
        return new Vector4(centre, MathF.Sqrt(radius));
    }

    private static Vector3[] SmoothNormals(EngineMesh mesh)
    {
        // Same rule as Mesh.RecalculateNormals, without touching the mesh (that would bump its version).
        var v = mesh.vertices;
        var n = new Vector3[v.Length];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length)
                {
                    continue;
                }
                var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += f;
                n[b] += f;
                n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        return n;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
