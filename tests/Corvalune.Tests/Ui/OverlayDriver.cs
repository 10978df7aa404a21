using System.Numerics;
using Corvalune.Engine.Ui;
using Corvalune.Player;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Ui;

/// <summary>Drives the main scene's overlay as a player would: a 1080 × 1920 screen, presses and releases at a button's place.</summary>
internal static class OverlayDriver
{
    public static MainSceneRig Rig(
        Action<Platform.InMemoryKeyValueStore>? prefs = null,
        bool autoStart = false,
        bool development = false,
        Action<InMemoryRemoteConfig>? remote = null,
        Action? quit = null,
        Func<Platform.InMemoryKeyValueStore, Platform.IKeyValueStore>? wrapStore = null,
        Action? beforeLoad = null)
    {
        var rig = new MainSceneRig(prefs, remote, autoStart: autoStart, development: development, quit: quit, wrapStore: wrapStore, beforeLoad: beforeLoad);
        rig.world.input.SetScreenSize(1080, 1920);
        return rig;
    }

    /// <summary>Steps until the lobby can be used: the avatar stands on the road and the launch cover is gone.</summary>
    public static void ReachLobbyScreen(this MainSceneRig rig)
        => rig.StepUntil(() => rig.gm.isStartGameReady && !rig.ui.launchScreen!.activeSelf && rig.ui.isLobbyShown, 400);

    /// <summary>From the lobby into a run by pressing the start button.</summary>
    public static void StartRun(this MainSceneRig rig)
    {
        rig.ReachLobbyScreen();
        rig.Click(rig.ui.startButton!);
        rig.ReachRun();
    }

    /// <summary>The avatar is hurt and its death plays out to the game-over screen.</summary>
    public static void Die(this MainSceneRig rig)
    {
        PlayerController.instance!.Damage();
        rig.StepUntil(() => rig.ui.isGameOverShown, 300);
    }

    public static Vector2 CentreOf(this MainSceneRig rig, UiButton button)
    {
        Canvas.ForceUpdateCanvases(rig.world);
        return button.GetComponent<RectTransform>()!.GetScreenRect().center;
    }

    /// <summary>A tap: the pointer goes down on the button's centre for one frame and lifts there the next.</summary>
    public static void Click(this MainSceneRig rig, UiButton button)
    {
        var at = rig.CentreOf(button);
        rig.Pointer(at, true);
        rig.Pointer(at, false);
    }

    public static void Pointer(this MainSceneRig rig, Vector2 at, bool down)
    {
        int failures = rig.world.exceptionCount;
        rig.world.input.BeginFrame();
        rig.world.input.SetMousePosition(at);
        rig.world.input.SetMouseButton(0, down);
        rig.world.Step(MainSceneRig.Frame);
        Assert.Equal(failures, rig.world.exceptionCount);
    }

    /// <summary>Advertising on with every placement listed, and each placement's first advertisement loaded.</summary>
    public static void LoadAds(this MainSceneRig rig)
    {
        rig.Step();
        rig.adSdk.CompletePendingLoads();
        rig.Step();
    }

    /// <summary>How often the advertisements of a placement have been shown.</summary>
    public static int AdShows(this MainSceneRig rig, string adName)
        => rig.adSdk.Ads.Where(a => a.AdUnitId == Ads.AdRemote.UnitOf(adName)).Sum(a => a.ShowCount);

    public static int Count(string eventName) => RecordedEvents.All.Count(e => e.name == eventName);

    public static int Sounds(this MainSceneRig rig, string name) => rig.sound.requestedSfx.Count(s => s == name);
}
