using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Boot;

/// <summary>Builds the launch scene: a dark camera, the outside services' start-up and the boot.</summary>
public static class LaunchScene
{
    public const string NAME = AssetPaths.Scenes.Launch;

    public static void Build(Scene scene)
    {
        var world = World.Current;
        var cameraObj = new SceneObject("MainCamera") { tag = "MainCamera" };
        var camera = cameraObj.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.02f, 0.02f, 0.06f);

        // They live across loads and start their services once, so a second launch adds none.
        if (world.FindObjectOfType<AttributionManager>(includeInactive: true) == null)
        {
            new SceneObject("AttributionManager").AddComponent<AttributionManager>();
        }
        if (world.FindObjectOfType<SocialSdkManager>(includeInactive: true) == null)
        {
            new SceneObject("SocialSdkManager").AddComponent<SocialSdkManager>();
        }
        new SceneObject("BootManager").AddComponent<BootManager>();
    }
}
