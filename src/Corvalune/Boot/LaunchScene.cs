using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Boot;

/// <summary>Builds the launch scene: a dark camera and the boot.</summary>
public static class LaunchScene
{
    public const string NAME = "Launch";

    public static void Build(Scene scene)
    {
        var cameraObj = new SceneObject("MainCamera") { tag = "MainCamera" };
        var camera = cameraObj.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.02f, 0.02f, 0.06f);
        new SceneObject("BootManager").AddComponent<BootManager>();
    }
}
