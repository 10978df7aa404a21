using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Collects vertices and triangles into a mesh with several sub-meshes (one material each).
/// Every face is given with the way it looks, and its triangles are wound to face that way.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<List<int>> subMeshes = new();

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>A triangle in a sub-mesh, wound so that it faces along <paramref name="facing"/>.</summary>
    public void Triangle(int subMesh, int a, int b, int c, Vector3 facing)
    {
        while (subMeshes.Count <= subMesh)
        {
            subMeshes.Add(new List<int>());
        }
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var list = subMeshes[subMesh];
        if (Vector3.Dot(n, facing) >= 0)
        {
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        else
        {
            list.Add(a);
            list.Add(c);
            list.Add(b);
        }
    }

    /// <summary>A flat quad with corners in order around it.</summary>
    public void Quad(int subMesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = Vertex(p0, normal, new Vector2(0, 1));
        int b = Vertex(p1, normal, new Vector2(0, 0));
        int c = Vertex(p2, normal, new Vector2(1, 0));
        int d = Vertex(p3, normal, new Vector2(1, 1));
        Triangle(subMesh, a, b, c, normal);
        Triangle(subMesh, a, c, d, normal);
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(int subMesh, Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        Vector3 C(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(subMesh, C(-1, -1, -1), C(-1, 1, -1), C(1, 1, -1), C(1, -1, -1), -Vector3.UnitZ);
        Quad(subMesh, C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), C(-1, -1, 1), Vector3.UnitZ);
        Quad(subMesh, C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), C(-1, -1, -1), -Vector3.UnitX);
        Quad(subMesh, C(1, -1, -1), C(1, 1, -1), C(1, 1, 1), C(1, -1, 1), Vector3.UnitX);
        Quad(subMesh, C(-1, 1, -1), C(-1, 1, 1), C(1, 1, 1), C(1, 1, -1), Vector3.UnitY);
        Quad(subMesh, C(-1, -1, 1), C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), -Vector3.UnitY);
    }

    /// <summary>
    /// A flat outline in the xy plane pulled along z from −depth/2 to +depth/2: front (facing −z),
    /// back and sides. The outline must be visible whole from <paramref name="centre"/> (star-shaped).
    /// </summary>
    public void Extrude(int faceSubMesh, int sideSubMesh, IReadOnlyList<Vector2> outline, Vector2 centre, float depth)
    {
        float z = depth / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            int c = Vertex(new Vector3(centre, side * z), n, new Vector2(0.5f, 0.5f));
            int first = -1;
            int prev = -1;
            for (int i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                int v = Vertex(new Vector3(p, side * z), n, (p - centre) * 0.5f);
                if (prev >= 0)
                {
                    Triangle(faceSubMesh, c, prev, v, n);
                }
                else
                {
                    first = v;
                }
                prev = v;
            }
            Triangle(faceSubMesh, c, prev, first, n);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var edge = b - a;
            var outward = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(outward, ((a + b) / 2) - centre) < 0)
            {
                outward = -outward;
            }
            var n = Vector3.Normalize(new Vector3(outward, 0));
            Quad(sideSubMesh, new Vector3(a, -z), new Vector3(a, z), new Vector3(b, z), new Vector3(b, -z), n);
        }
    }

    /// <summary>A flat band between two polylines of the same count, lying in the plane z = <paramref name="z"/>.</summary>
    public void Band(int subMesh, IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer, float z, Vector3 facing)
    {
        for (int i = 0; i + 1 < inner.Count; i++)
        {
            int a = Vertex(new Vector3(inner[i], z), facing, new Vector2(0, i / (float)inner.Count));
            int b = Vertex(new Vector3(outer[i], z), facing, new Vector2(1, i / (float)inner.Count));
            int c = Vertex(new Vector3(outer[i + 1], z), facing, new Vector2(1, (i + 1) / (float)inner.Count));
            int d = Vertex(new Vector3(inner[i + 1], z), facing, new Vector2(0, (i + 1) / (float)inner.Count));
            Triangle(subMesh, a, b, c, facing);
            Triangle(subMesh, a, c, d, facing);
        }
    }

    /// <summary>
    /// The wall swept by a polyline from z0 to z1, each quad facing away from (or towards, when
    /// <paramref name="towards"/>) the point <paramref name="reference"/>.
    /// </summary>
    public void Wall(int subMesh, IReadOnlyList<Vector2> line, float z0, float z1, Vector2 reference, bool towards)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var e = b - a;
            var n2 = new Vector2(e.Y, -e.X);
            bool away = Vector2.Dot(n2, ((a + b) / 2) - reference) > 0;
            if (away == towards)
            {
                n2 = -n2;
            }
            var n = Vector3.Normalize(new Vector3(n2, 0));
            Quad(subMesh, new Vector3(a, z0), new Vector3(a, z1), new Vector3(b, z1), new Vector3(b, z0), n);
        }
    }

    /// <summary>A tube of round section along a centre line sampled at <paramref name="segments"/> + 1 points.</summary>
    public void Tube(int subMesh, Func<float, Vector3> centreLine, int segments, float radius, int sides, Vector3 reference)
    {
        int start = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            var p = centreLine(t);
            var ahead = centreLine(Math.Min(1, t + 1e-3f)) - centreLine(Math.Max(0, t - 1e-3f));
            var tangent = Vector3.Normalize(ahead);
            var side = Vector3.Cross(tangent, reference);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            var up = Vector3.Cross(side, tangent);
            for (int j = 0; j <= sides; j++)
            {
                float a = j * 2 * MathF.PI / sides;
                var n = (side * MathF.Cos(a)) + (up * MathF.Sin(a));
                Vertex(p + (n * radius), n, new Vector2(t, j / (float)sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = start + (i * row) + j;
                int b = a + row;
                var facing = normals[a] + normals[b + 1];
                Triangle(subMesh, a, b, b + 1, facing);
                Triangle(subMesh, a, b + 1, a + 1, facing);
            }
        }
    }

    /// <summary>A flat ring from <paramref name="inner"/> to <paramref name="outer"/> radius in the xy plane at z, facing <paramref name="facing"/>.</summary>
    public void Annulus(int subMesh, float inner, float outer, float z, int segments, Vector3 facing)
    {
        var a = new Vector2[segments + 1];
        var b = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i * 2 * MathF.PI / segments;
            var d = new Vector2(MathF.Cos(t), MathF.Sin(t));
            a[i] = d * inner;
            b[i] = d * outer;
        }
        Band(subMesh, a, b, z, facing);
    }

    /// <summary>Appends a mesh's triangles, moved by <paramref name="transform"/>, to a sub-mesh.</summary>
    public void Add(int subMesh, Mesh mesh, Matrix4x4 transform)
    {
        int offset = vertices.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var n = i < mesh.normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], transform)) : Vector3.UnitY;
            Vertex(Vector3.Transform(mesh.vertices[i], transform), n, i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
        }
        while (subMeshes.Count <= subMesh)
        {
            subMeshes.Add(new List<int>());
        }
        // A mirroring transform turns faces inside out; swap the winding back.
        bool mirrored = transform.GetDeterminant() < 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                subMeshes[subMesh].Add(tris[i] + offset);
                subMeshes[subMesh].Add(tris[i + (mirrored ? 2 : 1)] + offset);
                subMeshes[subMesh].Add(tris[i + (mirrored ? 1 : 2)] + offset);
            }
        }
    }

    /// <summary>The mesh built so far.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uvs.ToArray() };
        for (int s = 0; s < subMeshes.Count; s++)
        {
            mesh.SetTriangles(subMeshes[s].ToArray(), s);
        }
        return mesh;
    }
}
