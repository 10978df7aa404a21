/*
 * Drives the game once per frame, in a run and in the lobby. Update serves the development keys
 * and the progress bar first, then splits on didStartGame: a run adds to playingTime and starts
 * the speed streaks when they fall due, while the lobby counts idle time towards an interstitial.
 * The streaks play in a SpeedEffectRoutine, armed by showSpeedEffect and stepped through MoveNext;
 * its first step moves nextSpeedEffectTime on, and that is what stops Update from starting
 * another.
 */
using System.Numerics;
using Corvalune.Ads;
using Corvalune.Boot;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Ui;

namespace Corvalune.Session;

public sealed partial class GameManager
{
    // A negative width mirrors the effect.
    private static readonly float[] SpeedEffectScales = { -2f, -1.5f, -1f, 1f, 1.5f, 2f };

    public override void Update()
    {
        var ui = UIManager.instance;
        handleDevelopmentKeys(ui);

        if (isStartGameReady && pathFollower != null)
        {
            ui?.updateProgressBar(pathFollower.getTravelledProgress());
        }

        if (didStartGame)
        {
            idleTime = 0;
            if (isPlaying)
            {
                playingTime += Time.deltaTime;
                // playingTime also grows on a bridge (currRoadType 1), so an effect that falls due
                // there starts on the next road.
                if (playingTime > nextSpeedEffectTime && currRoadType == 0)
                {
                    RunSequence(showSpeedEffect());
                }
            }
            return;
        }

        idleTime += Time.deltaTime;
        var ads = AdvertisingManager.instance;
        if (haveAds && ads != null && !ads.isShowingAd
            && idleTime >= RemoteConfig.GetValue(RemoteConfigs.lobby_idle_time).DoubleValue)
        {
            // idleTime stays over the limit, so this flag is what holds back a second request on
            // the next frame.
            ads.isShowingAd = true;
            ads.showInterstitialAd(MobileAdType.INTERSTITIAL_AD_HOME_IDLE);
        }
        // A run counts from zero, as does the first nextSpeedEffectTime, which Start draws.
        playingTime = 0;
    }

    // Cheats for testing roads: a player's build must never answer them.
    private void handleDevelopmentKeys(UIManager? ui)
    {
        if (IS_PRODUCTION)
        {
            return;
        }
        var input = world.input;
        if (input.GetKeyDown(KeyCode.D))
        {
            ui?.updateDamage(toggleSkipDamage());
        }
        else if (input.GetKeyDown(KeyCode.W))
        {
            pathFollower?.addDistance(900);
        }
        else if (input.GetKeyDown(KeyCode.Space))
        {
            if (pathFollower != null)
            {
                pathFollower.speed = pathFollower.speed > 0 ? 0 : currGameSpeed;
                ui?.updateSpeed(pathFollower.speed);
            }
        }
        else if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.DownArrow))
        {
            // Up wins if both keys go down together; the floor turns 5 - 10 into 0.
            currGameSpeed = MathF.Max(0, currGameSpeed + (input.GetKeyDown(KeyCode.UpArrow) ? 10 : -10));
            if (pathFollower != null)
            {
                pathFollower.speed = currGameSpeed;
            }
            ui?.updateSpeed(currGameSpeed);
            // startGameSteps reads this back as the starting speed when IS_PRODUCTION is false.
            PlayerPrefs.SetFloat("GAME_SPEED", currGameSpeed);
        }
    }

    // Shown every few seconds of a run: the routine is kept and run again.
    private SpeedEffectRoutine? speedEffect;

    private SpeedEffectRoutine showSpeedEffect()
    {
        // A routine still in its wait is left alone, since Arm would set its step back to 0; a new
        // one takes over the field instead.
        var routine = speedEffect is { running: false } ? speedEffect : new SpeedEffectRoutine();
        speedEffect = routine;
        routine.Arm(this);
        return routine;
    }

    // Draws when the next one shows, then shows the streaks, mirrored or not, for their duration.
    private sealed class SpeedEffectRoutine : ReusableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private GameManager? gm;
        private int step;

        public bool running { get; private set; }

        public void Arm(GameManager owner)
        {
            gm = owner;
            step = 0;
            running = true;
        }

        public override bool MoveNext()
        {
            if (gm is null)
            {
                return false;
            }
            if (step == 1)
            {
                step = 2;
                if (gm.speedParticles != null)
                {
                    gm.speedParticles.SetActive(false);
                }
                return false;
            }
            if (step != 0)
            {
                return false;
            }
            step = 1;
            var random = gm.world.random;
            // Drawn before the check for missing particles, or Update would start a routine on
            // every frame without them. At playingTime 20 a draw of 8 gives 28, counted from the
            // start of this effect, not its end.
            gm.nextSpeedEffectTime = gm.playingTime + random.Range(gm.nextSpeedEffectMinTime, gm.nextSpeedEffectMaxTime);
            if (gm.speedParticles == null)
            {
                return false;
            }
            gm.speedParticles.SetActive(true);
            var effect = gm.speedParticles.transform.Find(AssetPaths.Effects.SpeedEffectChild);
            if (effect != null)
            {
                effect.localScale = new Vector3(SpeedEffectScales[random.Range(0, SpeedEffectScales.Length)], 1, 1);
                effect.GetComponent<Engine.Animation.Animator>()?.Play(AssetPaths.Effects.SpeedAnimState);
            }
            wait.seconds = gm.speedEffectDuration;
            Current = wait;
            return true;
        }

        protected override void OnFinished()
        {
            // From here showSpeedEffect may arm this routine again.
            running = false;
            gm = null;
        }
    }
}
