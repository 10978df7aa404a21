using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Simple generated meshes in the engine's conventions: left-handed, clockwise front faces
/// (the cross product of the first two edges points out), texture v running up.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A unit quad from (0, 0) to (1, 1) in the xy plane, facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad()
    {
        var m = new Mesh("Quad")
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>A UV sphere of a radius, centred on the origin, faces outwards; u follows longitude from +z.</summary>
    public static Mesh Sphere(float radius, int segments = 48, int rings = 24)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int cols = segments + 1;
        var v = new Vector3[cols * (rings + 1)];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var d = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                int k = (i * cols) + j;
                v[k] = d * radius;
                n[k] = d;
                uv[k] = new Vector2(j / (float)segments, 1f - (i / (float)rings));
            }
        }
        var tris = new List<int>(segments * rings * 6);
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = (i * cols) + j;
                int below = a + cols;
                tris.AddRange(new[] { a, below, a + 1, a + 1, below, below + 1 });
            }
        }
        var m = new Mesh("Sphere") { vertices = v, normals = n, uv = uv };
        m.triangles = tris.ToArray();
        return m;
    }

    /// <summary>An axis-aligned box centred on the origin, one flat-shaded face per side.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Each face: its normal and two in-face axes whose cross product is that normal.
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        var v = new Vector3[24];
        var n = new Vector3[24];
        var uv = new Vector2[24];
        var tris = new int[36];
        var half = size / 2f;
        for (int f = 0; f < 6; f++)
        {
            var (fn, fu, fv) = faces[f];
            var corner = (fn - fu - fv) * half;
            int b = f * 4;
            v[b] = corner;
            v[b + 1] = corner + (fu * size);
            v[b + 2] = corner + (fu * size) + (fv * size);
            v[b + 3] = corner + (fv * size);
            uv[b] = new Vector2(0, 0);
            uv[b + 1] = new Vector2(1, 0);
            uv[b + 2] = new Vector2(1, 1);
            uv[b + 3] = new Vector2(0, 1);
            for (int k = 0; k < 4; k++)
            {
                n[b + k] = fn;
            }
            new[] { b, b + 1, b + 2, b, b + 2, b + 3 }.CopyTo(tris, f * 6);
        }
        var m = new Mesh("Box") { vertices = v, normals = n, uv = uv };
        m.triangles = tris;
        return m;
    }
}
