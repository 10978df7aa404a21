using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>What every pass of one frame shares: the world, the camera and its matrices, the target size.</summary>
public sealed class RenderFrame
{
    internal RenderFrame(SceneRenderer renderer) => this.renderer = renderer;

    /// <summary>The renderer, with its draw helpers, caches and fonts.</summary>
    public SceneRenderer renderer { get; }

    /// <summary>The world drawn.</summary>
    public World world { get; private set; } = null!;

    /// <summary>The main camera, or null (then only the 2D stages run).</summary>
    public Camera? camera { get; private set; }

    /// <summary>Width in pixels of the surface the current stage draws: the 3D target, then the overlay's.</summary>
    public int width { get; private set; }

    /// <summary>Height in pixels of the surface the current stage draws.</summary>
    public int height { get; private set; }

    /// <summary>Where the 2D stages' surface starts in the bound one (top left, pixels); zero for the 3D stages.</summary>
    public Vector2 origin { get; private set; }

    /// <summary>Camera position in engine space.</summary>
    public Vector3 cameraPosition { get; private set; }

    /// <summary>Camera rotation in engine space.</summary>
    public Quaternion cameraRotation { get; private set; }

    /// <summary>Camera forward axis in engine space.</summary>
    public Vector3 cameraForward { get; private set; }

    /// <summary>View matrix (row-vector, raylib space), see <see cref="RenderSpace"/>.</summary>
    public Matrix4x4 view { get; private set; }

    /// <summary>Projection matrix (row-vector).</summary>
    public Matrix4x4 projection { get; private set; }

    /// <summary>Frames rendered before this one.</summary>
    public long index { get; private set; }

    /// <summary>
    /// An engine-space point in pixels of the current surface (x right, y down, from its own
    /// top left: add <see cref="origin"/> to draw it) and its depth in front of
    /// the camera; null behind the camera or without one.
    /// </summary>
    public (Vector2 pixel, float depth)? Project(Vector3 enginePoint)
    {
        if (camera is null)
        {
            return null;
        }
        var eye = Vector3.Transform(RenderSpace.ToRaylibPoint(enginePoint), view);
        float depth = -eye.Z;
        if (depth <= 1e-4f)
        {
            return null;
        }
        var clip = Vector4.Transform(new Vector4(eye, 1f), projection);
        if (clip.W <= 1e-6f)
        {
            return null;
        }
        float x = ((clip.X / clip.W) + 1f) * 0.5f * width;
        float y = (1f - ((clip.Y / clip.W) + 1f) * 0.5f) * height;
        return (new Vector2(x, y), depth);
    }

    internal void Begin(World w, Camera? cam, int targetWidth, int targetHeight)
    {
        world = w;
        camera = cam;
        width = targetWidth;
        height = targetHeight;
        origin = Vector2.Zero;
        if (cam is not null)
        {
            var t = cam.transform;
            cameraPosition = t.position;
            cameraRotation = t.rotation;
            cameraForward = t.forward;
            view = RenderSpace.View(cameraPosition, cameraRotation);
            projection = RenderSpace.Projection(cam, targetWidth / (float)Math.Max(1, targetHeight));
        }
    }

    // The projection keeps the scene's aspect: the overlay's surface has the same shape.
    internal void SetSurface(Vector2 at, int surfaceWidth, int surfaceHeight)
    {
        origin = at;
        width = surfaceWidth;
        height = surfaceHeight;
    }

    internal void End() => index++;
}
