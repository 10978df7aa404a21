using System.Collections;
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
                if (playingTime > nextSpeedEffectTime && currRoadType == 0)
                {
                    StartSequence(showSpeedEffect());
                }
            }
            return;
        }

        idleTime += Time.deltaTime;
        var ads = AdvertisingManager.instance;
        if (haveAds && ads != null && !ads.isShowingAd
            && idleTime >= RemoteConfig.GetValue(RemoteConfigs.lobby_idle_time).DoubleValue)
        {
            ads.isShowingAd = true;
            ads.showInterstitialAd(MobileAdType.INTERSTITIAL_AD_HOME_IDLE);
        }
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
            currGameSpeed = MathF.Max(0, currGameSpeed + (input.GetKeyDown(KeyCode.UpArrow) ? 10 : -10));
            if (pathFollower != null)
            {
                pathFollower.speed = currGameSpeed;
            }
            ui?.updateSpeed(currGameSpeed);
            PlayerPrefs.SetFloat("GAME_SPEED", currGameSpeed);
        }
    }

    private IEnumerator showSpeedEffect()
    {
        nextSpeedEffectTime = playingTime + world.random.Range(nextSpeedEffectMinTime, nextSpeedEffectMaxTime);
        if (speedParticles == null)
        {
            yield break;
        }
        speedParticles.SetActive(true);
        var effect = speedParticles.transform.Find(AssetPaths.Effects.SpeedEffectChild);
        if (effect != null)
        {
            effect.localScale = new Vector3(SpeedEffectScales[world.random.Range(0, SpeedEffectScales.Length)], 1, 1);
            effect.GetComponent<Engine.Animation.Animator>()?.Play(AssetPaths.Effects.SpeedAnimState);
        }
        yield return new WaitForSeconds(speedEffectDuration);
        if (speedParticles != null)
        {
            speedParticles.SetActive(false);
        }
    }
}
