/*
 * Builds ready-to-draw meshes procedurally, each with one sub-mesh and with unit normals and
 * texture coordinates stored per vertex. The box, sphere, cylinder and torus collect their data in
 * growing lists and hand them to a shared last step that turns them into a Mesh, while the quad
 * fills its arrays directly. Triangles are ordered so that the cross product of their first two
 * edges points along the outward normal, the same convention Mesh.RecalculateNormals uses. No
 * state is kept between calls, so each call returns a new mesh the caller may change.
 */
using System.Numerics;

namespace Corvalune.Engine.Rendering;

/// <summary>Generated meshes, centred on the origin, faces wound clockwise seen from outside.</summary>
public static class Primitives
{
    /// <summary>An axis-aligned box with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Appends one face to the captured lists. The arguments must be perpendicular unit axes
        // with cross(v, u) equal to n, otherwise the face turns inward. Corners are not shared
        // between faces, because each face needs its own normal; that gives the box 24 vertices
        // and 36 indices.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corner order: (-u,-v), (-u,+v), (+u,+v), (+u,-v) seen from outside.
            int b = verts.Count;
            // The dot product with the absolute axis picks out the half extent along it, positive
            // even for a negative axis. With size (2, 4, 6) and n = -Z it gives 3, so c is (0, 0,
            // -3), du is (1, 0, 0) and dv is (0, 2, 0).
            var c = n * Vector3.Dot(h, Abs(n));
            var du = u * Vector3.Dot(h, Abs(u));
            var dv = v * Vector3.Dot(h, Abs(v));
            verts.Add(c - du - dv);
            verts.Add(c - du + dv);
            verts.Add(c + du + dv);
            verts.Add(c + du - dv);
            for (int i = 0; i < 4; i++)
            {
                norms.Add(n);
            }
            // Texture v runs downwards, so the lower left corner gets (0, 1) and the upper left
            // (0, 0).
            uvs.Add(new Vector2(0, 1));
            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(1, 1));
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // For each face, u is "right" and v is "up" as seen from outside (left-handed).
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return Build(name, verts, norms, uvs, tris);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Rings run from the top pole (phi 0) to the bottom pole (phi pi), both ends included. The
        // defaults give 17 rows of 25 vertices, 425 in all. Both counts are divisors and must be
        // at least 1.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the position of the first but carries texture u = 1 instead
            // of 0; sharing them would squeeze the whole texture backwards into the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * radius);
                norms.Add(n);
                // The casts matter: integer division would give 0 up to the last column or row.
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (r * row) + s;
                int b = a + row;
                // Here a is the upper left corner of a cell and b the one below it. At the poles
                // one row shrinks to a point, so one of the two triangles in each cell there has
                // practically no area.
                tris.AddRange(new[] { a, b + 1, a + 1, a, b, b + 1 });
            }
        }
        return Build(name, verts, norms, uvs, tris);
    }

    /// <summary>A cylinder standing on the y axis, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float hh = height / 2;
        // Side vertices come in pairs, top at even indices and bottom at odd ones, which the index
        // arithmetic below relies on.
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            verts.Add((n * radius) + new Vector3(0, hh, 0));
            verts.Add((n * radius) - new Vector3(0, hh, 0));
            norms.Add(n);
            norms.Add(n);
            uvs.Add(new Vector2(s / (float)segments, 0));
            uvs.Add(new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int t0 = s * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            tris.AddRange(new[] { b0, t1, t0, b0, b1, t1 });
        }
        // The caps repeat the rim positions with vertical normals, since reusing the side vertices
        // would shade the edge as if it were round.
        foreach (var (y, up) in new[] { (hh, 1f), (-hh, -1f) })
        {
            int centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(new Vector3(0, up, 0));
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
                norms.Add(new Vector3(0, up, 0));
                uvs.Add(new Vector2(0.5f + (MathF.Sin(a) * 0.5f), 0.5f + (MathF.Cos(a) * 0.5f)));
            }
            // Rim vertices follow the centre, so the last triangle ends at centre + segments + 1,
            // the final one added. The bottom cap swaps its two rim indices to face down.
            for (int s = 0; s < segments; s++)
            {
                if (up > 0)
                {
                    tris.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
                }
                else
                {
                    tris.AddRange(new[] { centre, centre + 2 + s, centre + 1 + s });
                }
            }
        }
        return Build(name, verts, norms, uvs, tris);
    }

    /// <summary>A ring lying in the xy plane (its hole looks along z).</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 12, string name = "Torus")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float u = 2 * MathF.PI * i / segments;
            // The radius reaches to the middle of the tube, so the outer edge lies at radius +
            // tube and the hole's edge at radius - tube.
            var centre = new Vector3(MathF.Cos(u) * radius, MathF.Sin(u) * radius, 0);
            var outward = new Vector3(MathF.Cos(u), MathF.Sin(u), 0);
            for (int j = 0; j <= sides; j++)
            {
                float v = 2 * MathF.PI * j / sides;
                var n = (outward * MathF.Cos(v)) + (Vector3.UnitZ * MathF.Sin(v));
                verts.Add(centre + (n * tube));
                norms.Add(n);
                uvs.Add(new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = (i * row) + j;
                int b = a + row;
                // One step of b goes around the ring and one step of +1 around the tube; this
                // order keeps the front on the outside of the tube.
                tris.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        }
        return Build(name, verts, norms, uvs, tris);
    }

    /// <summary>A flat quad in the xy plane facing -z (towards a camera looking forward).</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        float w = width / 2, h = height / 2;
        var mesh = new Mesh(name)
        {
            vertices = new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    /// <summary>
    /// Vertices are assigned before the triangles because SetTriangles also recomputes the bounds
    /// from them; in the reverse order the bounds would stay at zero.
    /// </summary>
    private static Mesh Build(string name, List<Vector3> verts, List<Vector3> norms, List<Vector2> uvs, List<int> tris)
    {
        var mesh = new Mesh(name) { vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray() };
        mesh.SetTriangles(tris.ToArray(), 0);
        return mesh;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
