using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Demo;

/// <summary>The demo's road: a flat ribbon along a path (sub-mesh 0, the top) with thin side walls (sub-mesh 1).</summary>
public static class DemoMeshes
{
    public static Mesh Road(VertexPath path, float width, float thickness)
    {
        int n = path.NumPoints;
        var v = new List<Vector3>();
        var nr = new List<Vector3>();
        var uv = new List<Vector2>();
        var top = new List<int>();
        var sides = new List<int>();
        float half = width / 2f;
        for (int i = 0; i < n; i++)
        {
            var p = path.GetPoint(i);
            var forward = path.GetTangent(i);
            var right = Vector3.Normalize(Vector3.Cross(MathUtil.Up, forward));
            var up = Vector3.Cross(forward, right);
            float along = path.cumulativeLengthAtEachVertex[i] / width;
            var l = p - (right * half);
            var r = p + (right * half);
            var down = -up * thickness;
            // Top: left, right. Sides: left top, left bottom, right top, right bottom.
            v.AddRange(new[] { l, r, l, l + down, r, r + down });
            nr.AddRange(new[] { up, up, -right, -right, right, right });
            uv.AddRange(new[] { new Vector2(0, along), new Vector2(1, along), new Vector2(0, along), new Vector2(1, along), new Vector2(0, along), new Vector2(1, along) });
            if (i == 0)
            {
                continue;
            }
            int a = (i - 1) * 6;
            int b = i * 6;
            // Front faces: the first two edges' cross product points out of the surface.
            top.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            sides.AddRange(new[] { a + 2, a + 3, b + 2, b + 2, a + 3, b + 3 });
            sides.AddRange(new[] { a + 4, b + 4, a + 5, a + 5, b + 4, b + 5 });
        }
        var mesh = new Mesh("Road") { vertices = v.ToArray(), normals = nr.ToArray(), uv = uv.ToArray() };
        mesh.SetTriangles(top.ToArray(), 0);
        mesh.SetTriangles(sides.ToArray(), 1);
        return mesh;
    }
}
