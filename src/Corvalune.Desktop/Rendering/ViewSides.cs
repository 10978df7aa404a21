using System.Numerics;

namespace Corvalune.Desktop.Rendering;

/// <summary>The left, right, bottom and top planes of a view, for throwing out draws that cannot reach a pixel.</summary>
public static class ViewSides
{
    /// <summary>Fills four planes (normal facing in, unit length) from a row-vector view-projection matrix in raylib space.</summary>
    public static void From(Matrix4x4 viewProjection, Span<Vector4> sides)
    {
        var m = viewProjection;
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        sides[0] = Normalised(w + x);
        sides[1] = Normalised(w - x);
        sides[2] = Normalised(w + y);
        sides[3] = Normalised(w - y);
    }

    /// <summary>Fills six planes: the four sides of <see cref="From"/>, then the near and far planes.</summary>
    public static void Frustum(Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        From(viewProjection, planes);
        var m = viewProjection;
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        planes[4] = Normalised(w + z);
        planes[5] = Normalised(w - z);
    }

    /// <summary>True when a sphere (raylib space) lies wholly beyond one of the sides.</summary>
    public static bool Outside(ReadOnlySpan<Vector4> sides, Vector3 centre, float radius)
    {
        foreach (var s in sides)
        {
            if ((s.X * centre.X) + (s.Y * centre.Y) + (s.Z * centre.Z) + s.W < -radius)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : new Vector4(0, 0, 0, 1);
    }
}
