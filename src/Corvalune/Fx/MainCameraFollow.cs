using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Fx;

/// <summary>Copies the main camera's world rotation after every frame's updates.</summary>
public sealed class MainCameraFollow : Component
{
    public override void LateUpdate()
    {
        var main = Camera.FindMain(world);
        if (main is not null)
        {
            transform.rotation = main.transform.rotation;
        }
    }
}
