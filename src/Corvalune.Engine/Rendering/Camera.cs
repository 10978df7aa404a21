using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>What the background shows where nothing is drawn.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky material.</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>What the frame already holds: drawn over.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene: perspective (vertical field of view) or orthographic, looking
/// along its object's forward axis. <see cref="main"/> is the enabled camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Orthographic instead of perspective.</summary>
    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Near clip distance.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    public float farClipPlane { get; set; } = 2000f;

    /// <summary>Background fill.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Background colour.</summary>
    public Color backgroundColor { get; set; } = new(0.02f, 0.02f, 0.06f);

    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Order among cameras (higher draws later).</summary>
    public float depth { get; set; }

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? main => World.HasCurrent ? FindMain(World.Current) : null;

    /// <summary>The main camera of a world: the first active, enabled camera tagged "MainCamera".</summary>
    public static Camera? FindMain(World world)
    {
        foreach (var o in world.objects)
        {
            if (o.tag == "MainCamera" && o.activeInHierarchy)
            {
                var cam = o.GetComponent<Camera>();
                if (cam is not null && cam.enabled)
                {
                    return cam;
                }
            }
        }
        return null;
    }

    /// <summary>Screen width over height, from the world's input screen size.</summary>
    public float aspect => world.input.screenWidth / (float)world.input.screenHeight;

    /// <summary>
    /// Projects a world position to the screen: x, y in pixels from the bottom left, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPosition)
    {
        var local = transform.InverseTransformPoint(worldPosition);
        float w = world.input.screenWidth;
        float h = world.input.screenHeight;
        float nx;
        float ny;
        if (orthographic)
        {
            float halfH = orthographicSize;
            float halfW = halfH * aspect;
            nx = local.X / halfW;
            ny = local.Y / halfH;
        }
        else
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            nx = local.X / (z * t * aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3((nx + 1) * 0.5f * w, (ny + 1) * 0.5f * h, local.Z);
    }

    /// <summary>The world point under a screen position at a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = world.input.screenWidth;
        float h = world.input.screenHeight;
        float nx = (screen.X / w * 2) - 1;
        float ny = (screen.Y / h * 2) - 1;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, screen.Z);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            local = new Vector3(nx * screen.Z * t * aspect, ny * screen.Z * t, screen.Z);
        }
        return transform.TransformPoint(local);
    }
}
