using System.Collections;
using System.Numerics;
using Corvalune.Ads;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Ui;

/// <summary>
/// Placeholder overlay controller: keeps what the session and the player ask it to show,
/// so the HUD can draw it later. Until the lobby exists, its start prepares the run and starts it.
/// </summary>
public sealed partial class UIManager : Component
{
    private static UIManager? recorded;

    public SceneObject? scorePanel;

    /// <summary>Start the run as soon as the first road stands (no lobby yet).</summary>
    public bool autoStartRun = true;

    public bool canStartGame = true;
    public bool isVibrationOn = true;
    public bool flipCoin;

    public bool shownRoadPattern;
    public bool shownAds;
    public bool shownDamage;
    public float shownSpeed;
    public float shownProgress;
    public string shownRoadTitle = "";
    public int progressBarStart;
    public int progressBarEnd;
    public bool isProgressPanelShown;

    // What the run screen shows: counters, combo and the short texts.
    public bool isGamePlayShown;
    public int shownScore;
    public int shownCoin;
    public int shownLife;
    public string shownComboText = "";
    public bool isComboShown = true;
    public string shownHonourText = "";
    public int numHonourTexts;
    public bool isBestScoreCrownShown;
    public bool isSmallBestScoreShown;
    public int shownRecordBestScore;

    // Score pop-ups: how many were made and the last one's content.
    public int numGainScoreEffects;
    public string lastGainScoreText = "";
    public bool lastGainScoreWithCombo;
    public Vector3 lastGainScorePos;
    public int numMultiScoreEffects;
    public string lastMultiScoreText = "";
    public int numMissScoreEffects;
    public Vector3 lastMissScorePos;

    // Flying icons that have been put on the screen, and the width of the last one.
    public int numCoinEffects;
    public Vector3 lastCoinEffectPos;
    public int numLifeEffects;
    public Vector3 lastLifeEffectPos;
    public float lastFlyingWidth;

    // Game over and its revive offer.
    public bool isGameOverShown;
    public bool isRevivePanelShown;
    public bool isRewardAdsButtonShown;
    public bool isUseLifeLabelShown;
    public int numUseLifeTexts;

    /// <summary>The scene's overlay controller.</summary>
    public static UIManager? instance => Singleton.Resolve(ref recorded);

    public override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }
        updateCoin(gm.coin);
        updateLife(gm.numLife);
        isVibrationOn = !PlayerPrefs.HasKey("IS_VIBRATION_ON") || PlayerPrefs.GetInt("IS_VIBRATION_ON", 1) == 1;
        if (!PlayerPrefs.HasKey("IS_VIBRATION_ON"))
        {
            PlayerPrefs.SetInt("IS_VIBRATION_ON", 1);
        }
        gm.initStartGame();
        if (GameManager.IS_RETRY)
        {
            GameManager.IS_RETRY = false;
            isGamePlayShown = true;
            gm.startGame();
        }
        else if (autoStartRun)
        {
            isGamePlayShown = true;
            gm.startGame();
        }
    }

    /// <summary>The start button's press-down.</summary>
    public void startGame()
    {
        if (!canStartGame)
        {
            return;
        }
        isGamePlayShown = true;
        isSmallBestScoreShown = false;
        GameManager.instance?.startGame();
        SoundManager.instance?.playSFX("btn_start1");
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

    public void updateScore(int score) => shownScore = score;

    public void updateCoin(int num) => shownCoin = num;

    /// <summary>For the caller to run: after <paramref name="waitTime"/> seconds of game time the coin counter shows <paramref name="num"/>.</summary>
    public IEnumerator updateCoin(int num, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        updateCoin(num);
    }

    public void updateLife(int num) => shownLife = num;

    /// <summary>For the caller to run: after <paramref name="waitTime"/> seconds of game time the life counter shows <paramref name="num"/>.</summary>
    public IEnumerator updateLife(int num, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        updateLife(num);
    }

    public void updateComboActive(bool active) => isComboShown = active;

    /// <summary>Shows the session's combo when the argument is positive, else clears the text.</summary>
    public void updateCombo(int combo)
        => shownComboText = combo > 0 ? "Combo " + (GameManager.instance?.combo ?? combo) : "";

    public void showGainScoreEffect(int score, bool withComboScore, Vector3 pos)
    {
        numGainScoreEffects++;
        lastGainScoreText = "+" + score;
        lastGainScoreWithCombo = withComboScore;
        lastGainScorePos = pos;
    }

    public void showGainScoreMultiEffect(int rowCombo, Vector3 pos)
    {
        numMultiScoreEffects++;
        lastMultiScoreText = rowCombo == 2 ? "DOUBLE!" : "";
    }

    public void showMissScoreEffect(Vector3 pos)
    {
        numMissScoreEffects++;
        lastMissScorePos = pos;
    }

    public void showHonourText(string text)
    {
        numHonourTexts++;
        shownHonourText = text;
    }

    public void showBestScoreCrown() => isBestScoreCrownShown = true;

    public void showRecordBestScore(int score)
    {
        shownRecordBestScore = score;
        isSmallBestScoreShown = true;
    }

    /// <summary>For the caller to run: a flying coin appears at <paramref name="pos"/> after <paramref name="waitTime"/> seconds.</summary>
    public IEnumerator ShowCoinEffect(Vector3 pos, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        numCoinEffects++;
        lastCoinEffectPos = pos;
        nextFlyingWidth();
    }

    /// <summary>For the caller to run: a flying life appears at <paramref name="pos"/> after <paramref name="waitTime"/> seconds.</summary>
    public IEnumerator ShowLifeEffect(Vector3 pos, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        numLifeEffects++;
        lastLifeEffectPos = pos;
        nextFlyingWidth();
    }

    public void showUseLifeText() => numUseLifeTexts++;

    /// <summary>Opens the game-over screen, with the revive offer unless the run was revived already.</summary>
    public void gameOver()
    {
        var gm = GameManager.instance;
        isUseLifeLabelShown = gm != null && gm.numLife != 0;
        if (gm != null && !gm.didRevive)
        {
            var ads = AdvertisingManager.instance;
            isRewardAdsButtonShown = ads != null && ads.didLoadRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE);
            isRevivePanelShown = true;
        }
        else
        {
            isRevivePanelShown = false;
        }
        isGameOverShown = true;
    }

    public void hideGameOver()
    {
        isSmallBestScoreShown = false;
        isGameOverShown = false;
    }

    /// <summary>The revive-with-a-life sequence, for the caller to run on this component.</summary>
    public IEnumerator ReviveLife(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        var gm = GameManager.instance;
        if (gm == null)
        {
            yield break;
        }
        gm.numLife -= 1;
        PlayerPrefs.SetInt("PLAYER_NUM_LIFE", gm.numLife);
        updateLife(gm.numLife);
        showUseLifeText();
        hideGameOver();
        gm.revivePlayerLife();
        InAppEventManager.Log("gameplay_revive_life");
    }

    // Successive icons alternate full and narrow width, which reads as spinning.
    private void nextFlyingWidth()
    {
        lastFlyingWidth = flipCoin ? 0.3f : 0.7f;
        flipCoin = !flipCoin;
    }
}
