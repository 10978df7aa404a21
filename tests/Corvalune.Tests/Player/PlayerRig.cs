using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Tests.Session;
using Corvalune.Track;

namespace Corvalune.Tests.Player;

/// <summary>
/// The main scene with the avatar standing still on the first road in a started run: the
/// follower is stopped, so contacts happen only when a test hands them over or moves the
/// avatar. Adds the effect manager and the sky camera the effects need.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public PlayerRig(Action<InMemoryKeyValueStore>? prefs = null, bool stopped = true, Action<InMemoryRemoteConfig>? remote = null)
    {
        scene = new MainSceneRig(prefs: prefs, remote: remote);
        // The main scene brings its own effect manager and sky camera.
        if (world.FindObjectOfType<EffectManager>() is null)
        {
            new SceneObject("EffectManager", world).AddComponent<EffectManager>();
        }
        sky = world.Find(EffectManager.SkyCameraName) ?? new SceneObject(EffectManager.SkyCameraName, world);
        vibrator = new RecordingVibrator();
        Vibration.Bind(world, vibrator);
        scene.ReachLobby();
        // The run starts from the lobby's start button once the launch cover has gone.
        scene.StepUntil(() => ui.launchScreen is not { activeSelf: true }, 300);
        ui.startGame();
        scene.ReachRun();
        if (stopped)
        {
            follower.speed = 0;
        }
        RecordedEvents.Clear();
    }

    public MainSceneRig scene { get; }

    public World world => scene.world;

    public GameManager gm => scene.gm;

    public Corvalune.Ui.UIManager ui => scene.ui;

    public Corvalune.Tests.Ui.ScreenView screen => scene.screen;

    public Corvalune.Tests.Ui.HudEffects effects => scene.effects;

    public PathFollower follower => scene.follower;

    public SoundManager sound => scene.sound;

    public SceneObject sky { get; }

    public RecordingVibrator vibrator { get; }

    public PlayerController player => world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!;

    public SceneObject skin => world.FindWithTag("Skin")!;

    public IEnumerable<string> events => RecordedEvents.All.Select(e => e.name);

    public IEnumerable<string> sounds => sound.requestedSfx;

    public void Step(int frames = 1) => scene.Step(frames);

    /// <summary>Steps until <paramref name="seconds"/> of game time (at the fixed frame) have passed.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / MainSceneRig.Frame));

    /// <summary>An object as the track builder would make it, in its own row so names can be read from the parent.</summary>
    public SceneObject Thing(string name, string tag, string rowName = "Level3-ItemRow7")
    {
        var row = world.Find(rowName) ?? new SceneObject(rowName, world);
        var o = new SceneObject(name, world) { tag = tag };
        o.transform.SetParent(row.transform, false);
        return o;
    }

    /// <summary>A row's closing area with the row's cell text.</summary>
    public SceneObject PostScoreArea(string data, string rowName = "Level3-ItemRow7")
    {
        var area = Thing("PostScoreArea", "PostScoreArea", rowName);
        area.AddComponent<PostScoreItem>().data = data;
        return area;
    }

    public void Touch(SceneObject o) => player.handleContact(o);

    /// <summary>Scores <paramref name="n"/> items of the avatar's colour, each in a row of its own.</summary>
    public void ScoreItems(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Touch(Thing(skin.name, "Item"));
            CloseRow(skin.name);
        }
    }

    /// <summary>Closes the current row, whose cells were <paramref name="data"/>.</summary>
    public void CloseRow(string data) => Touch(PostScoreArea(data));

    public void Drag(float fromX, float toX, int frames = 10, float y = 500)
    {
        var input = world.input;
        input.BeginFrame();
        input.SetMousePosition(new Vector2(fromX, y));
        input.SetMouseButton(0, true);
        world.Step(MainSceneRig.Frame);
        for (int i = 1; i <= frames; i++)
        {
            input.BeginFrame();
            input.SetMousePosition(new Vector2(fromX + ((toX - fromX) * i / frames), y + (i * 7)));
            world.Step(MainSceneRig.Frame);
        }
        input.BeginFrame();
        input.SetMouseButton(0, false);
        world.Step(MainSceneRig.Frame);
    }

    public void Dispose() => scene.Dispose();
}
