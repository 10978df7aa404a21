using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Ui;

/// <summary>
/// Placeholder overlay controller: keeps what the session asks it to show, so the HUD can
/// draw it later. Until the lobby exists, its start prepares the run and starts it.
/// </summary>
public sealed partial class UIManager : Component
{
    private static UIManager? recorded;

    public SceneObject? scorePanel;

    /// <summary>Start the run as soon as the first road stands (no lobby yet).</summary>
    public bool autoStartRun = true;

    public bool shownRoadPattern;
    public bool shownAds;
    public bool shownDamage;
    public float shownSpeed;
    public float shownProgress;
    public string shownRoadTitle = "";
    public int progressBarStart;
    public int progressBarEnd;
    public bool isProgressPanelShown;

    /// <summary>The scene's overlay controller.</summary>
    public static UIManager? instance => Singleton.Resolve(ref recorded);

    public override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }
        if (GameManager.initPlanet >= 0 && GameManager.initPlanet < gm.planetList.Count)
        {
            updatePlanetTheme(GameManager.initPlanet);
        }
        gm.initStartGame();
        if (autoStartRun || GameManager.IS_RETRY)
        {
            gm.startGame();
        }
    }

    public void updateRoadPattern(bool value) => shownRoadPattern = value;

    public void updateAds(bool value) => shownAds = value;

    public void updateDamage(bool value) => shownDamage = value;

    public void updateSpeed(float speed) => shownSpeed = speed;

    public void updateProgressBar(float progress) => shownProgress = progress;

    public void showRoadTitleText(string text) => shownRoadTitle = text;

    public void updateProgressBarStart(int start) => progressBarStart = start;

    public void updateProgressBarEnd(int end) => progressBarEnd = end;

    public void updateProgressPanelActive(bool active) => isProgressPanelShown = active;
}
