/*
 * Keeps the state that the run's methods share, with two lifetimes: the static properties forward
 * to one ClassState per world, while the instance fields begin anew with each component. The start
 * passes through flags in order: createRoadSteps sets isGameReady, waitForStartReady then sets
 * isStartGameReady, and startGameSteps waits for that before it sets isPlaying and didStartGame.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Track;

namespace Corvalune.Session;

/// <summary>
/// Owns a run: reads the stored progress, prepares the avatar and the first road, waits in
/// the lobby and drives speed, timers and the road chain. Run totals live here.
/// </summary>
public sealed partial class GameManager : Component
{

    // Class-level state: the only run state that survives a reload of the main scene (kept by the world).
    public static bool IS_PRODUCTION { get => PerWorld<ClassState>.read.IS_PRODUCTION; set => PerWorld<ClassState>.write.IS_PRODUCTION = value; }
    /// <summary>
    /// Index into planetList, loaded from the store by Start; initStartGame turns one outside the
    /// list into 0.
    /// </summary>
    public static int initPlanet { get => PerWorld<ClassState>.read.initPlanet; set => PerWorld<ClassState>.write.initPlanet = value; }
    public static int initLevel { get => PerWorld<ClassState>.read.initLevel; set => PerWorld<ClassState>.write.initLevel = value; }
    public static int initAvatarIndex { get => PerWorld<ClassState>.read.initAvatarIndex; set => PerWorld<ClassState>.write.initAvatarIndex = value; }
    public static int numFromPauseToHome { get => PerWorld<ClassState>.read.numFromPauseToHome; set => PerWorld<ClassState>.write.numFromPauseToHome = value; }
    public static int numDeadWithinLimitedTime { get => PerWorld<ClassState>.read.numDeadWithinLimitedTime; set => PerWorld<ClassState>.write.numDeadWithinLimitedTime = value; }
    /// <summary>
    /// Read when the world resumes before the run has started: if true, the run begins with a
    /// count-in.
    /// </summary>
    public static bool IS_RETRY { get => PerWorld<ClassState>.read.IS_RETRY; set => PerWorld<ClassState>.write.IS_RETRY = value; }

    // Scene references.
    public Camera? mainCamera;
    public SceneObject? speedParticles;
    public SceneObject? stars;
    public SceneObject? meteors;
    public SceneObject? clouds;
    public ItemManager? itemManager;
    public SceneObject? playerContainer;
    public List<string> planetList = new() { "Galaxy", "Xmas", "Moon", "Mars", "Saturn", "Neptune" };
    public Vector3 playerPos = new(0, 0, 0);

    // Run state.
    public string currPlanetName = "";
    public string currAvatarSkinName = "";
    public string currItemSkinName = "";
    public string currTailSkinName = "";
    public string currRoadSkinName = "";
    public int currRoad = 1;
    public int prevRoadId;
    public int currRoadType;
    public int numLife;
    public int coin;
    public int score;
    public int gainScore;
    public int combo;
    public int track = 1;
    /// <summary>
    /// The speed to return to; pathFollower.speed is the live one and may be 0 meanwhile. Each
    /// landing from a bridge adds 1.
    /// </summary>
    public float currGameSpeed;
    public float idleTime;
    public float playingTime;
    public float speedEffectDuration = 2f;
    /// <summary>
    /// Measured in playingTime, not clock time.
    /// </summary>
    public float nextSpeedEffectTime;
    public float nextSpeedEffectMinTime = 6f;
    public float nextSpeedEffectMaxTime = 10f;
    public bool isGameReady;
    public bool isStartGameReady;
    public bool didStartGame;
    public bool didRevive;
    public bool isPlaying;
    public bool isFreezing;
    public bool havePattern;
    public bool haveAds = true;
    /// <summary>
    /// The last step handled, not the exact position: passRoad compares against it so that a step
    /// fires once. On a bridge, progress 0.2 stores 0.25, so 0.3 does not start the slow motion
    /// again; 1 also ends a running camera zoom.
    /// </summary>
    public float currRoadProgress;

    // Tuning.
    public int MAX_LEVEL = 10;
    public float GAME_SPEED = 50f;
    public float DRAGGING_SPEED = 0.007f;
    public float MOVEABLE_DEFAULT_SPEED = 5f;
    public int ITEMS_SIZE = 4;
    public int COMBO_MULTIPLIER = 5;

    /// <summary>The scene's game manager.</summary>
    public static GameManager? instance => Singleton.Resolve<GameManager>();

    private sealed class ClassState
    {
        /// <summary>
        /// True until set otherwise, so the development keys stay off by default.
        /// </summary>
        public bool IS_PRODUCTION = true;
        public int initPlanet;
        public int initLevel = 1;
        public int initAvatarIndex = 1;
        public int numFromPauseToHome;
        public int numDeadWithinLimitedTime;
        public bool IS_RETRY;
    }
}
