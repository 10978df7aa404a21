using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (x right, y up, z forward) becomes
/// raylib's right-handed one: z is mirrored, (x, y, z) -> (x, y, -z). Meshes are uploaded
/// as the engine has them; the mirror rides in every model and view matrix, and triangle
/// winding is reversed at upload (a mirror keeps the on-screen winding, so the engine's
/// clockwise front faces need reversing to meet OpenGL's counter-clockwise ones).
/// Matrices here are System.Numerics row-vector matrices until <see cref="ToRaylib"/>.
/// </summary>
public static class RenderSpace
{
    /// <summary>The z mirror.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An engine point in raylib space.</summary>
    public static Vector3 ToRaylibPoint(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine direction in raylib space.</summary>
    public static Vector3 ToRaylibDirection(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>Model matrix: engine local space to raylib world space.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => engineLocalToWorld * Mirror;

    /// <summary>View matrix: raylib world space to raylib eye space (looking down -z) for a camera placed in the engine.</summary>
    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return Mirror * worldToCamera * Mirror;
    }

    /// <summary>Projection of a camera for a target aspect (width over height).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.nearClipPlane, 1e-3f);
        float far = MathF.Max(camera.farClipPlane, near * 2f);
        if (camera.orthographic)
        {
            float h = 2f * MathF.Max(camera.orthographicSize, 1e-3f);
            return Matrix4x4.CreateOrthographic(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>
    /// A row-vector matrix as raylib wants it: raylib's Matrix (which Raylib-cs maps to
    /// <see cref="Matrix4x4"/> field by field) is column-vector, so this is the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Triangle indices in OpenGL's winding: the second and third corner swapped.</summary>
    public static void ReverseWinding(Span<int> corners)
    {
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            (corners[i + 1], corners[i + 2]) = (corners[i + 2], corners[i + 1]);
        }
    }
}
