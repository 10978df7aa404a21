/*
 * Runs the screen overlay from nullable element references, so a layout that lacks an element
 * loses that feature instead of failing. Start wires the buttons, keyboard and shop panels, hides
 * the panels behind the launch screen, then fills in stored settings and the session's coins and
 * lives. It ends in one of two states: the lobby, or straight in a run when GameManager.IS_RETRY
 * was set. After that, Update handles keys each frame, and the shown-state properties read the
 * elements themselves, so no separate flags have to be kept in step.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Session;

namespace Corvalune.Ui;

/// <summary>
/// The one controller of the screen overlay: holds every screen, panel, button and text
/// (laid out by <see cref="OverlayBuilder"/>), decides which panels show in each phase of the
/// game and offers the display operations the session and the player call. Every button
/// goes through <see cref="buttonOnClick"/> except the start button, which acts on press-down.
/// </summary>
public sealed partial class UIManager : Component
{

    // Lobby and top bar.
    public SceneObject? launchScreen;
    public SceneObject? newAppVerScreen;
    public UiButton? appUpdateButton;
    public UiButton? coinPanel;
    public UiButton? lifePanel;
    public SceneObject? coinIcon;
    public SceneObject? lifeIcon;
    public SceneObject? buyCoinPlus;
    public SceneObject? buyLifePlus;
    public SceneObject? topEffectPanel;
    public SceneObject? gameTitleUI;
    /// <summary>
    /// Start shows this only for a stored best score above 0, so a first-time player sees no "0".
    /// </summary>
    public SceneObject? gameTitleBestScorePanel;
    public UiText? gameTitleBestScoreText;
    public UiButton? startButton;
    public SceneObject? SettingsArea;
    public UiButton? shopButton;
    public UiButton? skinButton;
    public UiButton? settingsButton;
    public UiButton? vibrationButton;
    public UiButton? soundButton;
    public UiButton? selectPlanetLeftButton;
    public UiButton? selectPlanetRightButton;
    public SceneObject? gameTitleDebugPanel;
    public UiText? levelText;
    public UiButton? levelPlusButton;
    public UiButton? levelMinusButton;
    public UiText? skinText;
    public UiButton? skinPlusButton;
    public UiButton? skinMinusButton;
    public UiText? itemSpaceText;
    public UiButton? itemSpacePlusButton;
    public UiButton? itemSpaceMinusButton;
    public UiButton? havePatternButton;
    public UiButton? haveAdsButton;
    public UiButton? applyButton;
    public UiText? versionText;
    /// <summary>
    /// The three shop panels are plain scene objects; their behaviours are fetched with
    /// GetComponent when needed, so a panel without one can still be shown and hidden.
    /// </summary>
    public SceneObject? topShopPanel;
    public SceneObject? fullShopPanel;
    public SceneObject? skinShopPanel;

    // Run screen, pause, game over and alert.
    public SceneObject? gamePlayUI;
    public SceneObject? gameEffectPanel;
    public SceneObject? scorePanel;
    public UiText? coinText;
    public UiText? lifeText;
    public UiText? useLifeText;
    public UiText? trackText;
    public SceneObject? progressPanel;
    public UiSlider? progressBar;
    public UiText? startPointText;
    public UiText? endPointText;
    public SceneObject? smallBestScoreCrown;
    public SceneObject? smallBestScore;
    public UiText? smallBestScoreText;
    public SceneObject? bestScoreCrown;
    public UiText? scoreText;
    public UiText? comboText;
    public UiText? honourText;
    public UiText? roadTitleText;
    public UiButton? pauseButton;
    public SceneObject? skillPanel;
    public UiButton? starButton;
    public UiButton? freezerButton;
    public UiButton? ReducerButton;
    public SceneObject? alertPanel;
    public UiButton? alertCloseButton;
    public UiText? alertText;
    public SceneObject? gamePlayDebugPanel;
    public UiText? speedText;
    public UiButton? speedUpButton;
    public UiButton? speedDownButton;
    public UiButton? haveDamageButton;
    public SceneObject? pausePanel;
    public UiButton? pausePanelContinueButton;
    public UiButton? pausePanelHomeButton;
    public SceneObject? gameOverPanel;
    public SceneObject? revivePanel;
    public UiButton? rewardAdsButton;
    /// <summary>
    /// Its child named "UseLifeText" is looked up by name in isUseLifeLabelShown; renaming that
    /// child makes the property report false.
    /// </summary>
    public UiButton? reviveLifeButton;
    public UiButton? retryButton;
    public UiButton? homeButton;

    // State (the planet's lock state sits with the planet themes).
    public bool isSettingsOn;
    /// <summary>
    /// Holds true only until Start replaces it with the stored setting; the haptics read it through
    /// readVibrationSetting.
    /// </summary>
    public bool isVibrationOn = true;
    public bool isDebugMode;
    private bool flipCoin;

    // Score pop-ups kept for reuse, by prefab.
    private readonly Dictionary<string, List<TextEffect>> scorePopUps = new(StringComparer.Ordinal);

    /// <summary>Raised with every pop-up and flying icon the run screen puts up.</summary>
    public event Action<HudEffect>? effectShown;

    /// <summary>The scene's overlay controller.</summary>
    public static UIManager? instance => Singleton.Resolve<UIManager>();

    // What the screen shows, read from the elements themselves.
    public bool isGamePlayShown => shown(gamePlayUI);

    public bool isProgressPanelShown => shown(progressPanel);

    public string shownComboText => comboText?.text ?? "";

    /// <summary>
    /// Reads the text's own object, so the combo can count as shown while its string is empty.
    /// </summary>
    public bool isComboShown => shown(comboText?.gameObject);

    public bool isBestScoreCrownShown => shown(bestScoreCrown);

    public bool isSmallBestScoreShown => shown(smallBestScore);

    public bool isGameOverShown => shown(gameOverPanel);

    public bool isRevivePanelShown => shown(revivePanel);

    public bool isRewardAdsButtonShown => shown(rewardAdsButton?.gameObject);

    public bool isUseLifeLabelShown => shown(reviveLifeButton?.transform.Find("UseLifeText")?.gameObject);

    public bool isLobbyShown => shown(gameTitleUI);

    public bool isPauseShown => shown(pausePanel);

    public bool isAlertShown => shown(alertPanel);

    /// <summary>
    /// The order matters: wiring comes first, then the hiding of panels, then the values, and the
    /// choice between lobby and run comes last so that nothing hides what it has just shown.
    /// </summary>
    public override void Start()
    {
        // Step 1: the update screen, wired only when it is shown.
        if (Config.SHOULD_UPDATE_NEW_APP_VER)
        {
            wire(appUpdateButton);
            setActive(newAppVerScreen, true);
        }
        else
        {
            setActive(newAppVerScreen, false);
        }

        wireButtons();
        setUpKeyboard();
        if (startButton != null)
        {
            // Reuses a press component already on the button, so there is one component to raise
            // the press.
            var press = startButton.GetComponent<UIPressButton>() ?? startButton.gameObject.AddComponent<UIPressButton>();
            // A fresh event drops listeners set earlier, so one touch calls startGame once from
            // here.
            press.onPressDown = new UiEvent();
            press.onPressDown.AddListener(startGame);
        }
        // Gives each shop that has its behaviour component closeShopPanel as its close callback.
        wireShopPanels();

        setActive(gameTitleUI, false);
        setActive(topShopPanel, false);
        setActive(fullShopPanel, false);
        setActive(skinShopPanel, false);
        setActive(gamePlayUI, false);
        setActive(pausePanel, false);
        setActive(gameOverPanel, false);
        setActive(skillPanel, false);
        setActive(alertPanel, false);
        // The launch screen goes up after the rest is hidden and covers the setup below.
        setActive(launchScreen, true);

        setUpDebugPanels();
        if (versionText != null)
        {
            versionText.text = LaunchScreen.VersionLine(Config.APP_VERSION, Analytics.NativeAppVersion.GetVersionCode());
        }

        // The overlay also works without a session: coins and lives are then left as laid out, and
        // Start returns early with the lobby showing.
        var gm = GameManager.instance;
        if (gm != null)
        {
            updateCoin(gm.coin);
            updateLife(gm.numLife);
        }

        int best = Platform.PlayerPrefs.GetInt("bestScore", 0);
        if (gameTitleBestScoreText != null)
        {
            gameTitleBestScoreText.text = number(best);
        }
        setActive(gameTitleBestScorePanel, best > 0);

        // A stored 1 means on and any other number off. With no stored key the setting is on, and
        // 1 is written so that the next start finds it.
        if (Platform.PlayerPrefs.HasKey("IS_VIBRATION_ON"))
        {
            isVibrationOn = Platform.PlayerPrefs.GetInt("IS_VIBRATION_ON", 1) == 1;
        }
        else
        {
            isVibrationOn = true;
            Platform.PlayerPrefs.SetInt("IS_VIBRATION_ON", 1);
        }
        updateVibrationButton(isVibrationOn);
        // Without a sound manager the button shows sound as on.
        updateSoundButton(SoundManager.instance?.isHeard ?? true);

        // The shake detector and the haptics read this scene's overlay.
        DeviceShakeController.debugPanelToggle = toggleDebugFromShake;
        // Both hooks are static methods that look up the current instance when called, so they
        // follow the overlay of a newly loaded scene rather than holding on to this one.
        Vibration.isVibrationOn = readVibrationSetting;

        if (gm == null)
        {
            setActive(gameTitleUI, true);
            return;
        }
        // The session puts a stored index outside the list back to the first planet.
        if (GameManager.initPlanet >= 0 && GameManager.initPlanet < gm.planetList.Count)
        {
            // With 3 planets, indexes 0 to 2 get their theme here; 3 or -1 skips this call and is
            // left to the session.
            updatePlanetTheme(GameManager.initPlanet);
        }
        // Runs for lobby and retry alike, and before startGame on a retry.
        gm.initStartGame();
        if (GameManager.IS_RETRY)
        {
            // The flag is static and outlives the scene, so it is cleared here; otherwise every
            // later start would skip the lobby.
            GameManager.IS_RETRY = false;
            // A retry goes straight back to the road: the cover only fades, without its wait.
            if (launchScreen?.GetComponent<LaunchScreen>() is { } cover)
            {
                cover.fadeOutWaitTime = 0;
            }
            setActive(buyCoinPlus, false);
            setActive(buyLifePlus, false);
            // The run screen is made active before startGame, so it is already up when the run
            // begins.
            setActive(gamePlayUI, true);
            noteRunStart();
            gm.startGame();
        }
        else
        {
            setActive(gameTitleUI, true);
        }
    }

    public override void Update() => handleKeys();

    /// <summary>
    /// Comparing with true turns a missing overlay into false, so there is no vibration without
    /// one.
    /// </summary>
    private static bool readVibrationSetting() => instance?.isVibrationOn == true;

    private static void toggleDebugFromShake() => instance?.toggleDebugPanel();

    /// <summary>
    /// Tests the object's own active flag, not its parents': a panel left active under a hidden
    /// parent still counts as shown. A missing element counts as hidden.
    /// </summary>
    private static bool shown(SceneObject? o) => o != null && o.activeSelf;

    /// <summary>
    /// Ignores missing elements and calls SetActive only on a real change, so repeating a state
    /// costs nothing.
    /// </summary>
    private static void setActive(SceneObject? o, bool active)
    {
        if (o != null && o.activeSelf != active)
        {
            o.SetActive(active);
        }
    }

    private static string number(int value) => NumberText.Plain.Of(value);

    private static string comboLine(int combo) => NumberText.Combo.Of(combo);

    /// <summary>
    /// The invariant culture keeps the decimal point on every device: 1.5 gives "1.5", never "1,5".
    /// Whole numbers passed as int take the other overload.
    /// </summary>
    private static string number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
