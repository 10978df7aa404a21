using System.Collections;
using Corvalune.Ads;
using Corvalune.Analytics;
using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Session;

public sealed partial class GameManager
{
    private SceneObject? roadPath;
    private PathFollower? pathFollower;
    private SceneObject? player;
    private PlayerController? playerController;
    private AdvertisingManager? adManager;

    public override void Start()
    {
        checkAppVersion();
        initPlanet = PlayerPrefs.GetInt("INIT_PLANET", 0);
        initLevel = PlayerPrefs.GetInt("INIT_LEVEL", 1);
        initAvatarIndex = PlayerPrefs.GetInt("INIT_AVATAR_INDEX", 1);

        var ui = UIManager.instance;
        havePattern = PlayerPrefs.GetInt("HAVE_PATTERN", 0) == 1;
        ui?.updateRoadPattern(havePattern);
        coin = PlayerPrefs.GetInt("PLAYER_NUM_COIN", 0);
        numLife = PlayerPrefs.GetInt("PLAYER_NUM_LIFE", 0);
        haveAds = PlayerPrefs.GetInt("HAVE_ADS", 1) == 1;
        ui?.updateAds(haveAds);

        adManager = AdvertisingManager.instance;
        if (adManager != null)
        {
            adManager.userOpeningAdCallback = onUserOpeningAd;
            adManager.userEarnedRewardCallback = onUserEarnedReward;
            adManager.userClosedAdCallback = onUserClosedAd;
        }
        nextSpeedEffectTime = world.random.Range(nextSpeedEffectMinTime, nextSpeedEffectMaxTime);
    }

    /// <summary>Prepares the avatar and the first road; the lobby follows once the avatar stands on it.</summary>
    public void initStartGame()
    {
        pathFollower = playerContainer != null ? playerContainer.GetComponent<PathFollower>() : null;
        if (pathFollower != null)
        {
            pathFollower.passPathCallback = passRoad;
        }
        var prefab = world.assets.Load<Prefab>(AssetPaths.Player.Avatar);
        if (prefab != null && playerContainer != null)
        {
            player = Instantiate(prefab, playerContainer.transform);
            player.name = "Player";
        }

        // A stored index outside the list (an old or edited store) falls back to the first theme.
        if (initPlanet < 0 || initPlanet >= planetList.Count)
        {
            initPlanet = 0;
        }
        currPlanetName = planetList.Count > 0 ? planetList[initPlanet] : "";
        currAvatarSkinName = PlayerPrefs.GetString("PLAYER_CURR_SKIN_NAME", "UFO_V2");
        currTailSkinName = PlayerPrefs.GetString("TAIL_CURR_SKIN_NAME", "Tail_Default");

        playerController = player != null ? player.GetComponent<PlayerController>() : null;
        if (playerController != null)
        {
            playerController.pathFollower = pathFollower;
            playerController.movingSpeed = DRAGGING_SPEED;
            playerController.initPlayer(initAvatarIndex);
        }
        currItemSkinName = PlayerPrefs.GetString("OBJECT_CURR_SKIN_NAME", "Battery_V2");
        // The avatar's other colours, the effects and the rest a run paints on first use: ready before the first run.
        StartSequence(prepareRunAhead());
        // Three roads' rows and the overlay stand at once: room for them now, not a copy of the lists mid-build.
        world.Reserve(objects: 16384, boxes: 4096);
        if (itemManager != null)
        {
            itemManager.playerController = playerController;
        }
        currRoad = initLevel;
        currRoadSkinName = PlayerPrefs.GetString("ROAD_CURR_SKIN_NAME", "Road_Default");

        createRoad(currRoad);
        StartSequence(waitForStartReady());
    }

    // From the next frame, so this one, which brings up the lobby, keeps the cores; the shop's
    // pictures come after the run's textures.
    private IEnumerator prepareRunAhead()
    {
        yield return null;
        var run = Art.ArtCatalog.PaintRunAhead(currAvatarSkinName, currItemSkinName);
        _ = Art.ArtCatalog.BuildRunAssetsAhead(world);
        Art.UiArt.PaintSkinIconsAfter(run);
    }

    /// <summary>Starts the run as soon as the avatar stands on the first road.</summary>
    public Sequence startGame() => StartSequence(startGameSteps());

    public void updateGameSpeed(int value)
    {
        currGameSpeed = MathF.Max(0, currGameSpeed + value);
        if (pathFollower != null)
        {
            pathFollower.speed = currGameSpeed;
        }
    }

    /// <summary>Flips whether the avatar can be hurt; returns the new value.</summary>
    public bool toggleSkipDamage()
    {
        if (playerController == null)
        {
            return false;
        }
        playerController.canDamage = !playerController.canDamage;
        return playerController.canDamage;
    }

    public void revivePlayerLife()
    {
        SoundManager.instance?.playSFX(AssetPaths.Sounds.PlayerRevive);
        playerController?.reviveLife();
        countIn();
    }

    public void clearGame()
    {
        var avatar = world.Find("/PlayerContainer/Player");
        if (avatar != null)
        {
            DestroyImmediate(avatar);
        }
        itemManager?.clearLevel();
    }

    private static readonly string[] AppUpdateParams = ["curr_app_ver", "prev_app_ver"];

    private static void checkAppVersion()
    {
        string running = Config.APP_VERSION;
        string stored = PlayerPrefs.GetString(UserData.CURR_APP_VER, running);
        // Without a readable running version the stored one is kept as it is.
        if (!VersionText.TryParse(running, out _))
        {
            return;
        }
        int order = VersionText.Compare(running, stored);
        if (order < 0)
        {
            return;
        }
        PlayerPrefs.SetString(UserData.CURR_APP_VER, running);
        if (order > 0)
        {
            InAppEventManager.Log("app_update_complete", AppUpdateParams, new[] { running, stored });
        }
    }

    private IEnumerator waitForStartReady()
    {
        yield return new WaitUntil(() => isGameReady);
        if (pathFollower != null)
        {
            pathFollower.speed = 0.1f;
        }
        yield return new WaitForSeconds(0.4f);
        if (pathFollower != null)
        {
            pathFollower.speed = 0;
        }
        isStartGameReady = true;
        // The remote values got the game this far: the cache may offer them at the next launch.
        GameServices.For(world).remoteConfig.ConfirmValuesInUse();
    }

    private IEnumerator startGameSteps()
    {
        yield return new WaitUntil(() => isStartGameReady);
        var ui = UIManager.instance;
        ui?.showRoadTitleText(UIManager.RoadTitle(currRoad));
        currGameSpeed = IS_PRODUCTION
            ? RemoteConfigDefaults.GameSpeedOf(RemoteConfig.GetValue(RemoteConfigs.game_speed).DoubleValue)
            : PlayerPrefs.GetFloat("GAME_SPEED", GAME_SPEED);
        ui?.updateSpeed(currGameSpeed);
        if (pathFollower != null)
        {
            pathFollower.speed = currGameSpeed;
        }
        isPlaying = true;
        didStartGame = true;
        countInIfStartedUnderAnAd();

        InAppEventManager.Log("theme_" + currPlanetName.ToLowerInvariant());
        InAppEventManager.Log("skin_player_" + currAvatarSkinName + "_play");
        InAppEventManager.Log("skin_object_" + currItemSkinName + "_play");
        InAppEventManager.Log("skin_tail_" + currTailSkinName + "_play");
        InAppEventManager.Log("skin_road_" + currRoadSkinName + "_play");
    }
}
