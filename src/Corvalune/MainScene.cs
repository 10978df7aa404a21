using System.Numerics;
using Corvalune.Ads;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;
using Corvalune.Session;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune;

/// <summary>Builds the main scene: camera, carrier, road builder, session and overlay.</summary>
public static class MainScene
{
    public const string NAME = AssetPaths.Scenes.Main;

    /// <summary>The point the main camera follows and looks at, a child of the player container.</summary>
    public const string CameraTargetName = "CameraTarget";

    /// <summary>How far ahead of the avatar, along the road, the camera looks.</summary>
    public const float CameraLookAhead = 30f;

    /// <summary>The camera's place from the point it looks at: up and back in the road's frame.</summary>
    public static readonly Vector3 CameraOffset = new(0, 8, -43);

    private static void showToast(string message)
    {
        if (ToastManager.instance is { } toasts)
        {
            toasts.show(message);
        }
        else
        {
            Shop.AchievementManager.DefaultToast(message);
        }
    }

    public static void Build(Scene scene)
    {
        var world = World.Current;

        // Managers that live across loads are made once, by the first main scene.
        if (world.FindObjectOfType<AdvertisingManager>(includeInactive: true) == null)
        {
            new SceneObject("AdvertisingManager").AddComponent<AdvertisingManager>();
        }
        // Every main scene brings one; a later copy removes itself and the first plays on.
        Art.SoundArt.AddSoundManager(world);
        new SceneObject("InAppEventManager").AddComponent<InAppEventManager>();
        new SceneObject("AchievementManager").AddComponent<Shop.AchievementManager>();

        var container = new SceneObject("PlayerContainer");
        var follower = container.AddComponent<PathFollower>();
        follower.endOfPathInstruction = EndOfPathInstruction.Stop;
        follower.speed = 0;

        // The camera follows a point on the road ahead of the avatar, high and far behind it:
        // the avatar sits low on the screen with its whole band in view, the road ahead runs
        // up to a horizon below the score, and the road already passed takes little room.
        var lookAhead = new SceneObject(CameraTargetName);
        lookAhead.transform.SetParent(container.transform, false);
        lookAhead.transform.localPosition = new Vector3(0, 0, CameraLookAhead);
        var cameraObj = new SceneObject("MainCamera") { tag = "MainCamera" };
        cameraObj.transform.position = CameraOffset + new Vector3(0, 0, CameraLookAhead);
        var camera = cameraObj.AddComponent<Camera>();
        camera.fieldOfView = 60;
        var follow = cameraObj.AddComponent<CameraFollow>();
        follow.target = lookAhead.transform;
        follow.targetPositionOffset = CameraOffset;
        cameraObj.AddComponent<CameraShake>();
        // Sky effects (the best-score fireworks) hang under the sky camera, which rides with the view.
        var skyCamera = new SceneObject(Fx.EffectManager.SkyCameraName);
        skyCamera.transform.SetParent(cameraObj.transform, false);
        new SceneObject("EffectManager").AddComponent<Fx.EffectManager>();

        // The speed lines sit at the camera looking ahead; without the asset, an empty holder.
        var speedParticles = world.assets.Load<Prefab>(AssetPaths.Effects.SpeedEffect) is { } speedAsset
            ? world.Instantiate(speedAsset, cameraObj.transform)
            : new SceneObject("SpeedParticles");
        speedParticles.name = "SpeedParticles";
        speedParticles.transform.SetParent(cameraObj.transform, false);
        speedParticles.transform.localPosition = Vector3.Zero;
        speedParticles.transform.localRotation = Quaternion.Identity;
        if (speedParticles.transform.Find(AssetPaths.Effects.SpeedEffectChild) is null)
        {
            new SceneObject(AssetPaths.Effects.SpeedEffectChild).transform.SetParent(speedParticles.transform, false);
        }
        speedParticles.SetActive(false);

        var itemPath = new SceneObject("ItemPath");
        var itemManager = new SceneObject("ItemManager").AddComponent<ItemManager>();
        itemManager.itemPath = itemPath;

        // Started in this order: the road builder before the session, the session before the overlay.
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.mainCamera = camera;
        gm.speedParticles = speedParticles;
        // Containers of the planet theme's sky decorations.
        gm.stars = new SceneObject("Stars");
        gm.meteors = new SceneObject("Meteors");
        gm.clouds = new SceneObject("Clouds");
        gm.itemManager = itemManager;
        gm.playerContainer = container;
        gm.playerPos = new Vector3(0, 0.5f, 0);

        new SceneObject("DeviceShakeController").AddComponent<DeviceShakeController>();
        OverlayBuilder.Build(world);
        SaveProblemToast.Ensure(world);
        // Unlock notices of the achievements appear as toasts.
        Shop.AchievementManager.onUnlockToast = showToast;
    }
}
