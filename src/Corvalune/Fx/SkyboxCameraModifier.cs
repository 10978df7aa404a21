using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Fx;

/// <summary>Turns its object about its vertical axis by roughly the sky camera's yaw, scaled by <see cref="factor"/>.y.</summary>
public sealed class SkyboxCameraModifier : Component
{
    public Camera? skyboxCamera;
    public Vector3 factor = Vector3.One;

    public override void Start() => skyboxCamera = world.Find(EffectManager.SkyCameraName)?.GetComponent<Camera>();

    public override void Update()
    {
        if (skyboxCamera is null || !skyboxCamera.isAlive || !world.presentation)
        {
            return;
        }
        var q = skyboxCamera.transform.localRotation;
        // Built straight from the components; the transform normalises what it is given.
        transform.localRotation = new Quaternion(0, q.Y * factor.Y, 0, 1);
    }
}
