/*
 * Runs the whole launch on recording services and checks that the attribution and social services
 * start one time, with the configured keys. The rig is launched and stepped until the main scene
 * is active, then the launch scene is loaded again. The manager objects must survive both loads
 * without a second one appearing or starting its service again.
 */
using Corvalune.Analytics;
using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Session;

namespace Corvalune.Tests.Analytics;

public class AttributionManagerTests
{
    [Fact]
    public void The_launch_starts_both_services_once_and_their_objects_outlive_every_load()
    {
        using var rig = new ServicesRig();
        rig.Launch();
        rig.Step();

        Assert.Equal(new[] { "SetDeveloperKey", "SetAppId", "Init" }, rig.attribution.Calls);
        Assert.Equal(
            (Config.ATTRIBUTION_DEV_KEY, Config.PACKAGE_NAME, Config.ATTRIBUTION_DEV_KEY),
            (rig.attribution.DeveloperKey, rig.attribution.AppId, rig.attribution.InitDeveloperKey));
        var callbackObject = rig.world.Find(rig.attribution.CallbackObjectName!);
        Assert.NotNull(callbackObject!.GetComponent<AttributionManager>());
        Assert.Equal((1, 1), (rig.social.InitCount, rig.social.ActivateAppCount));

        // Bounded at 200 frames, so a load that never finishes fails the assertion below instead
        // of hanging.
        for (int i = 0; i < 200 && rig.world.scenes.activeScene.path != AssetPaths.Scenes.Main; i++)
        {
            rig.Step();
        }
        Assert.Equal(AssetPaths.Scenes.Main, rig.world.scenes.activeScene.path);
        rig.world.scenes.LoadScene(LaunchScene.NAME);
        rig.Step(3);

        Assert.Equal(LaunchScene.NAME, rig.world.scenes.activeScene.path);
        Assert.Single(rig.world.FindObjectsOfType<AttributionManager>());
        Assert.Single(rig.world.FindObjectsOfType<SocialSdkManager>());
        Assert.Equal(1, rig.attribution.InitCount);
        Assert.Equal((1, 1), (rig.social.InitCount, rig.social.ActivateAppCount));
    }
}
