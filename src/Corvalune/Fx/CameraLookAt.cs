using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Fx;

/// <summary>Keeps its object turned towards the main camera (a billboard).</summary>
public sealed class CameraLookAt : Component
{
    public Camera? camera;

    public override void Start() => camera = world.Find("MainCamera")?.GetComponent<Camera>();

    public override void Update()
    {
        if (camera is not null && camera.isAlive)
        {
            transform.LookAt(camera.transform.position);
        }
    }
}
