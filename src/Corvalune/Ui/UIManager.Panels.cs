/*
 * Opens and closes the screens laid over a run (game over, pause, alert, settings drawer) and
 * carries out the ways on from them: resume, revive, retry or go home. Pausing clears isPlaying
 * and sets the time scale to 0, so each way back into play must undo both or reload the scene.
 * Retry and home reload the active scene, while resume and revive go on with the same GameManager.
 * The coin figure on the game-over screen depends on noteRunStart having been called before the
 * run earns anything.
 */
using System.Collections;
using Corvalune.Ads;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    /// <summary>The count-down of the advertisement revive, on the child "Mask" of its button.</summary>
    public CountDownMask? reviveCountDown => rewardAdsButton?.transform.Find("Mask")?.gameObject.GetComponent<CountDownMask>();

    /// <summary>Opens the game-over screen, with the revive offer unless the run was revived already.</summary>
    // The coins held when the run started: what it earned is counted from them.
    private int runStartCoin;

    public UiText? gameOverScoreText;
    public UiText? gameOverBestText;
    public UiText? gameOverCoinText;
    public SceneObject? gameOverNewBest;

    public void gameOver()
    {
        var gm = GameManager.instance;
        setActive(reviveLifeButton?.transform.Find("UseLifeText")?.gameObject, gm != null && gm.numLife != 0);
        // The revive panel is for a run not yet revived. Inside it the advertisement button shows
        // only while a rewarded advertisement is loaded, so without an advertising manager it
        // stays hidden.
        if (gm != null && !gm.didRevive)
        {
            var ads = AdvertisingManager.instance;
            setActive(rewardAdsButton?.gameObject, ads != null && ads.didLoadRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE));
            setActive(revivePanel, true);
        }
        else
        {
            setActive(revivePanel, false);
        }
        showRunFigures(gm);
        setActive(gameOverPanel, true);
    }

    // The game-over figures: this run's score, the best score and the coins the run earned.
    private void showRunFigures(GameManager? gm)
    {
        int score = gm?.score ?? 0;
        int best = PlayerPrefs.GetInt("bestScore", 0);
        // Coins held now less those held at the start: 40 at the start and 55 now show +15. A run
        // that ends with fewer than it began with shows +0, not a negative number.
        int coins = gm == null ? 0 : Math.Max(0, gm.coin - runStartCoin);
        setText(gameOverScoreText, number(score));
        // The stored best may be lower than the score just made, so the larger is shown: 120
        // stored and 150 scored gives 150.
        setText(gameOverBestText, number(Math.Max(best, score)));
        setText(gameOverCoinText, "+" + number(coins));
        setActive(gameOverNewBest, gm != null && gm.didBreakBestScore);
    }

    /// <summary>Notes where the run starts from, for the game-over figures.</summary>
    private void noteRunStart() => runStartCoin = GameManager.instance?.coin ?? 0;

    public void hideGameOver()
    {
        setActive(smallBestScore, false);
        setActive(smallBestScoreCrown, false);
        setActive(gameOverPanel, false);
    }

    /// <summary>The revive-with-a-life sequence, for the caller to run on this component.</summary>
    public IEnumerator ReviveLife(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        // Looked up only after the wait, so if the manager is gone by then the sequence ends
        // without taking a life.
        var gm = GameManager.instance;
        if (gm == null)
        {
            yield break;
        }
        gm.numLife -= 1;
        // The lowered count is saved before the revival, and the label is updated from the same
        // value.
        PlayerPrefs.SetInt("PLAYER_NUM_LIFE", gm.numLife);
        updateLife(gm.numLife);
        showUseLifeText();
        hideGameOver();
        gm.revivePlayerLife();
        InAppEventManager.Log("gameplay_revive_life");
    }

    /// <summary>Ends the revive count-down at once (the revive advertisement has closed).</summary>
    public void finishReviveLifeAd() => reviveCountDown?.finish();

    public void showAlert(string message)
    {
        if (alertText != null)
        {
            alertText.text = message;
        }
        setActive(alertPanel, true);
    }

    // The drawer's look is the state of its animation.
    private void toggleSettings()
    {
        // The state is read before it flips, because the animation to play depends on what the
        // drawer was. The flag changes even if there is no animator, and the back key relies on
        // it.
        bool wasOpen = isSettingsOn;
        isSettingsOn = !isSettingsOn;
        SettingsArea?.GetComponent<Animator>()?.Play(wasOpen ? UiAnimations.SettingsClose : UiAnimations.SettingsOpen);
    }

    /// <summary>The window went to the background: a run on show pauses as if its pause button was pressed.</summary>
    public void pauseInBackground()
    {
        // A run already paused has isPlaying false and is left alone. An advertisement on show
        // does not trigger the pause; a missing advertising manager counts as none showing.
        if (GameManager.instance is { isPlaying: true } gm && shown(gamePlayUI) && !shown(pausePanel)
            && Ads.AdvertisingManager.instance is not { isShowingAd: true })
        {
            pauseRun(gm);
        }
    }

    private void pauseRun(GameManager gm)
    {
        Fx.SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonSelect);
        // The pause can fall within the count-in that continueRun started, so that is cancelled
        // before time stops.
        gm.cancelCountIn();
        gm.isPlaying = false;
        world.time.timeScale = 0;
        setActive(pausePanel, true);
        InAppEventManager.Log("gameplay_pause");
    }

    private void continueRun()
    {
        setActive(pausePanel, false);
        if (GameManager.instance is { } gm)
        {
            gm.isPlaying = true;
            // The time scale is not touched on this path; the manager's count-in takes over. Only
            // without a manager is it set back to 1 here.
            gm.countIn();
        }
        else
        {
            world.time.timeScale = 1;
        }
        Fx.SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonSelect);
        InAppEventManager.Log("gameplay_resume");
    }

    private void reloadScene() => world.scenes.LoadScene(world.scenes.activeScene.path);

    private void goHome(GameManager? gm)
    {
        click();
        InAppEventManager.Log("gameplay_lobby");
        world.time.timeScale = 1;
        reloadScene();
        if (gm != null && gm.haveAds)
        {
            // Counted on GameManager itself, not on this instance. The first trip home only raises
            // it to 1; the second reaches 2, resets it and asks for the advertisement.
            GameManager.numFromPauseToHome++;
            if (GameManager.numFromPauseToHome == 2)
            {
                GameManager.numFromPauseToHome = 0;
                AdvertisingManager.instance?.showInterstitialAd(MobileAdType.INTERSTITIAL_AD_2ND_HOME_BUTTON);
            }
        }
    }

    private void retry(GameManager? gm)
    {
        click();
        InAppEventManager.Log("gameplay_die_tap_to_continue");
        GameManager.IS_RETRY = true;
        world.time.timeScale = 1;
        if (gm != null)
        {
            gm.isPlaying = true;
            if (gm.haveAds)
            {
                // A run longer than LONG_RUN_TIME asks for an advertisement whatever the death
                // count. One of exactly that length or shorter does so only once two deaths are
                // counted. Both cases start the count again from 0.
                if (gm.playingTime > LONG_RUN_TIME)
                {
                    GameManager.numDeadWithinLimitedTime = 0;
                    AdvertisingManager.instance?.showInterstitialAd(MobileAdType.INTERSTITIAL_AD_2ND_DIE);
                }
                else if (GameManager.numDeadWithinLimitedTime >= 2)
                {
                    GameManager.numDeadWithinLimitedTime = 0;
                    AdvertisingManager.instance?.showInterstitialAd(MobileAdType.INTERSTITIAL_AD_2ND_DIE);
                }
            }
        }
        reloadScene();
    }

    private void reviveWithAd()
    {
        click();
        var countDown = reviveCountDown;
        // Once the count-down has run out, a press only clicks. A missing count-down does not
        // block the offer.
        if (countDown != null && countDown.didFinish)
        {
            return;
        }
        var ads = AdvertisingManager.instance;
        // This only starts the advertisement; the run is not revived here. No manager or a refused
        // showing leads to the alert.
        if (ads != null && ads.showRewardedAd(MobileAdType.REWARDED_AD_REVIVE_LIFE))
        {
            InAppEventManager.Log("gameplay_revive_reward_ad");
        }
        else
        {
            showAlert(MessageData.NO_REWARED_AD);
        }
    }
}
