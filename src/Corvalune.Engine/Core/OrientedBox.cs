using System.Numerics;

namespace Corvalune.Engine.Core;

/// <summary>A box in world space: centre, three unit axes and the half extents along them.</summary>
public readonly record struct OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
{
    /// <summary>Half the box's width along a direction.</summary>
    public float ProjectRadius(Vector3 axis)
        => (halfExtents.X * MathF.Abs(Vector3.Dot(axisX, axis)))
        + (halfExtents.Y * MathF.Abs(Vector3.Dot(axisY, axis)))
        + (halfExtents.Z * MathF.Abs(Vector3.Dot(axisZ, axis)));

    /// <summary>Half extents of the axis-aligned box that holds this one.</summary>
    public Vector3 AabbHalfExtents => new(
        ProjectRadius(Vector3.UnitX),
        ProjectRadius(Vector3.UnitY),
        ProjectRadius(Vector3.UnitZ));

    /// <summary>
    /// True when box <paramref name="a"/>, moved by <paramref name="motion"/> to where it is now,
    /// touched <paramref name="b"/> anywhere along the way (separating-axis test on the swept volume).
    /// </summary>
    public static bool SweptOverlap(in OrientedBox a, Vector3 motion, in OrientedBox b)
    {
        Span<Vector3> axes = stackalloc Vector3[21];
        int n = 0;
        axes[n++] = a.axisX;
        axes[n++] = a.axisY;
        axes[n++] = a.axisZ;
        axes[n++] = b.axisX;
        axes[n++] = b.axisY;
        axes[n++] = b.axisZ;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                axes[n++] = Vector3.Cross(a.Axis(i), b.Axis(j));
            }
        }
        if (motion.LengthSquared() > 1e-12f)
        {
            for (int i = 0; i < 3; i++)
            {
                axes[n++] = Vector3.Cross(motion, a.Axis(i));
                axes[n++] = Vector3.Cross(motion, b.Axis(i));
            }
        }
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float len2 = axis.LengthSquared();
            if (len2 < 1e-10f)
            {
                continue;
            }
            axis /= MathF.Sqrt(len2);
            float ra = a.ProjectRadius(axis);
            float rb = b.ProjectRadius(axis);
            float aEnd = Vector3.Dot(a.center, axis);
            float aStart = aEnd - Vector3.Dot(motion, axis);
            float aMin = MathF.Min(aStart, aEnd) - ra;
            float aMax = MathF.Max(aStart, aEnd) + ra;
            float bc = Vector3.Dot(b.center, axis);
            if (aMax < bc - rb - 1e-5f || bc + rb + 1e-5f < aMin)
            {
                return false;
            }
        }
        return true;
    }

    private Vector3 Axis(int i) => i switch
    {
        0 => axisX,
        1 => axisY,
        _ => axisZ,
    };
}
