/*
 * Turns pickups and hits into changes of the GameManager counters, the PlayerPrefs values and the
 * screen. GainScore raises the combo, derives the points from it and calls on showHonour and
 * showFireworks. The coin and life methods raise the session's totals at once and hand the UI
 * delayed updates that catch up. Damage ends a life; the death animation then leads to
 * openGameOver, while reviveLife restarts the run under a protected window that a timed sequence
 * closes. The managers are looked up at each call and may be null.
 */
using System.Collections;
using System.Numerics;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Player;

// Score with combo, bells and praise; the best-score fireworks; coins and lives; damage,
// the protected window after a revive, and the hand-over to the game-over screen.
public sealed partial class PlayerController
{
    /// <summary>How far a burst's sparks reach from its centre, in world units.</summary>
    public const float FireworkBurstReach = 4.5f;

    /// <summary>How far the trails fan out and fall from where they start.</summary>
    public const float FireworkTrailReach = 6f;

    // The best-score show: delay, effect, and a fixed position before the camera (trails draw
    // y in y..y+1 and z in z..z+1). It hangs in the sky over the horizon, clear of the road ahead.
    internal static readonly (float delay, bool trails, float x, float y, float z)[] FireworkShow =
    {
        (0f, false, 0f, 16f, 40f),
        (0.1f, true, -6f, 14f, 38f),
        (0.2f, true, 6f, 14f, 38f),
        (0.7f, false, 1.5f, 14f, 40f),
        (0.8f, false, -1.5f, 14.5f, 40f),
        (1.0f, false, 0f, 15f, 40f),
        (1.1f, false, 0f, 16f, 40f),
        (1.0f, true, -9f, 14f, 38f),
        (1.1f, true, 9f, 14f, 38f),
        (1.2f, true, -3f, 14f, 38f),
        (1.3f, true, 3f, 14f, 38f),
        (1.7f, false, 2.1f, 15.5f, 40f),
        (1.8f, false, -2.1f, 15.5f, 40f),
        (1.9f, true, 0.3f, 14f, 38f),
        (2.0f, false, 0.6f, 15.5f, 40f),
        (2.0f, true, -0.3f, 14f, 38f),
        (2.1f, false, 0f, 14.5f, 40f),
        (2.2f, false, 0.9f, 15f, 40f),
        (2.3f, true, -4.5f, 14f, 38f),
        (2.4f, true, 4.5f, 14f, 38f),
        (2.5f, true, -9f, 14f, 38f),
        (2.6f, true, 9f, 14f, 38f),
        (2.7f, false, 2.1f, 15.5f, 40f),
        (2.8f, false, -2.1f, 15.5f, 40f),
        (2.9f, true, 0.3f, 14f, 38f),
        (3.0f, false, 0.6f, 15.5f, 40f),
        (3.0f, true, -0.3f, 14f, 38f),
    };

    /// <summary>
    /// False during a protected window: Damage then ignores hits, and
    /// PlayerSkinAnimEvent.BackToDefault returns the skin to its blinking animation instead of the
    /// idle one.
    /// </summary>
    public bool canDamage = true;

    // Set by the death, cleared by the revive: one life ends once, however many hits reach it.
    private bool lifeEnded;
    /// <summary>
    /// A revive clears this, and the end of a protected window sets it again together with
    /// canDamage.
    /// </summary>
    public bool canMissCombo = true;
    /// <summary>
    /// Counts score gains, with or without combo. While it is zero the bell rings at once,
    /// afterwards with a delay of 0.5.
    /// </summary>
    public int rowComboScore;
    /// <summary>
    /// Plays the same part for the coin sound, and goes up once per GainCoin call, not per coin.
    /// </summary>
    public int rowComboCoin;
    public int bellNum = 1;
    public int bellMax = 8;

    public void GainScore(bool withCombo, bool withAnim)
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm == null)
        {
            return;
        }
        vibrateIfOn(Vibration.SCORE_PULSE);
        if (withAnim)
        {
            if (addScoreParticle != null)
            {
                addScoreParticle.SetActive(true);
                addScoreParticleSystem?.Play();
            }
            showObjFX(AssetPaths.Effects.HitLight, new Vector3(0, 0.4f, -0.1f), Vector3.One, 0);
        }
        if (withCombo)
        {
            gm.combo += 1;
            ui?.updateCombo(gm.combo);
            // The points are the number of full multiplier steps plus one. With a COMBO_MULTIPLIER
            // of 10, combo 9 gives 1 point, combo 10 gives 2 and combo 25 gives 3. The multiplier
            // must not be zero, or the integer division throws.
            int q = gm.combo / gm.COMBO_MULTIPLIER;
            int r = gm.combo % gm.COMBO_MULTIPLIER;
            gm.gainScore = q + 1;
            // The gain that completes a step (10, 20 and so on in that example) plays the
            // multiplier sound and no bell, so bellNum keeps its place for the next gain.
            if (q >= 1 && r == 0)
            {
                ui?.showGainScoreEffect(gm.gainScore, true, avatarScreenPosition());
                playSFX(AssetPaths.Sounds.ScoreMultiplier);
            }
            else
            {
                string bell = AssetPaths.Sounds.Bell(bellNum);
                if (rowComboScore == 0)
                {
                    playSFX(bell);
                }
                else
                {
                    playSFX(bell, 0.5f);
                }
                bellNum = bellNum > bellMax ? 1 : bellNum + 1;
                ui?.showGainScoreEffect(gm.gainScore, false, avatarScreenPosition());
            }
            showHonour(gm, ui);
        }
        else
        {
            gm.gainScore = 1;
            ui?.showGainScoreEffect(1, false, avatarScreenPosition());
        }
        rowComboScore += 1;
        gm.score += gm.gainScore;

        int best = PlayerPrefs.GetInt("bestScore", 0);
        // The comparison is strict, so equalling the best changes nothing. Once beaten, the stored
        // best rises with each further gain, while didBreakBestScore keeps the sound and fireworks
        // to the first. openGameOver relies on this: a record run leaves the stored best equal to
        // its score.
        if (best < gm.score)
        {
            if (!gm.didBreakBestScore)
            {
                playSFX(AssetPaths.Sounds.BestScore);
                showFireworks();
                gm.didBreakBestScore = true;
            }
            PlayerPrefs.SetInt("bestScore", gm.score);
            ui?.showBestScoreCrown();
        }
        ui?.updateScore(gm.score);
    }

    /// <summary>
    /// The new total is stored before gm.coin changes, because it is computed from the old value;
    /// storing it after the loop would count the grant twice.
    /// </summary>
    public void GainCoin(int num)
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm == null)
        {
            return;
        }
        // A grant of nothing (or a bad negative amount) adds no coins, so the stored total must not drop either.
        PlayerPrefs.SetInt("PLAYER_NUM_COIN", gm.coin + Math.Max(num, 0));
        if (num == 1)
        {
            gm.coin += 1;
            if (ui != null)
            {
                RunSequence(ui.updateCoin(gm.coin, 0));
                RunSequence(ui.ShowCoinEffect(avatarScreenPosition(), 0));
            }
        }
        else
        {
            // Ten coins fly however large the grant, 0.1 apart. The random offset is added in
            // world space, before the projection, so the spread on screen depends on the camera.
            for (int i = 0; i < 10; i++)
            {
                var pos = screenPosition(transform.position + randomOffset());
                if (ui != null)
                {
                    RunSequence(ui.ShowCoinEffect(pos, 0.1f * i));
                }
            }
            // gm.coin reaches the full total within this loop; only the counter on screen lags.
            // Delays of i / num keep the count below 1 for a grant of any size: for 50 coins they
            // run 0, 0.02 and so on up to 0.98. The cast matters, since integer division would
            // make each delay 0.
            for (int i = 0; i < num; i++)
            {
                gm.coin += 1;
                if (ui != null)
                {
                    RunSequence(ui.updateCoin(gm.coin, i / (float)num));
                }
            }
        }
        showObjFX(AssetPaths.Effects.CoinHit, new Vector3(0, 0.5f, -0.1f), new Vector3(2, 2, 2), 0);
        if (rowComboCoin == 0)
        {
            playSFX(AssetPaths.Sounds.Coin);
        }
        else
        {
            playSFX(AssetPaths.Sounds.Coin, 0.5f);
        }
        rowComboCoin += 1;
    }

    /// <summary>Grants lives flying from a screen position; the caller has stored the new total.</summary>
    public void GainLife(Vector3 position, int num)
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm == null)
        {
            return;
        }
        // One icon flies per life, unlike the fixed ten for coins. The extra 0.5 holds back icons
        // and counter alike, and a num of zero or less does nothing.
        for (int i = 0; i < num; i++)
        {
            if (ui != null)
            {
                RunSequence(ui.ShowLifeEffect(position + randomOffset(), (0.1f * i) + 0.5f));
            }
            gm.numLife += 1;
            if (ui != null)
            {
                RunSequence(ui.updateLife(gm.numLife, (i / (float)num) + 0.5f));
            }
        }
    }

    /// <summary>Grants coins flying from a shop panel; the caller has stored the new total.</summary>
    public void GainTopCoin(Vector3 position, int num)
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm == null)
        {
            return;
        }
        // Nothing is stored here: grantCoins has already written coin + num and leaves it to this
        // method to raise gm.coin to match.
        if (num == 1)
        {
            gm.coin += 1;
            if (ui != null)
            {
                RunSequence(ui.updateCoin(gm.coin, 0.5f));
                RunSequence(ui.ShowCoinEffect(position, 0.5f));
            }
            return;
        }
        for (int i = 0; i < 10; i++)
        {
            if (ui != null)
            {
                RunSequence(ui.ShowCoinEffect(position, (0.1f * i) + 0.5f));
            }
        }
        for (int i = 0; i < num; i++)
        {
            gm.coin += 1;
            if (ui != null)
            {
                RunSequence(ui.updateCoin(gm.coin, (i / (float)num) + 0.5f));
            }
        }
    }

    /// <summary>
    /// Stops the run but does not open the game-over screen; that follows when the PlayerSkinDead
    /// animation ends. Whatever is switched off here (speed, collider, camera follow, combo
    /// display) has to be switched on again in reviveLife.
    /// </summary>
    public void Damage()
    {
        if (!canDamage || lifeEnded)
        {
            return;
        }
        lifeEnded = true;
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        vibrateIfOn(Vibration.DAMAGE_PULSE);
        playSFX(AssetPaths.Sounds.PlayerDead);
        if (gm != null)
        {
            gm.isPlaying = false;
        }
        movingSpeed = 0;
        if (pathFollower != null)
        {
            pathFollower.speed = 0;
        }
        if (gm != null)
        {
            // Counts deaths in a row with a playing time under 15; a longer run resets the count.
            // Runs of 10, 12 and 20 leave it at 1, 2 and 0.
            GameManager.numDeadWithinLimitedTime = gm.playingTime < 15f ? GameManager.numDeadWithinLimitedTime + 1 : 0;
        }
        ui?.updateComboActive(false);
        // The death is what the player must read: no pop-up or praise plays over it.
        ui?.hideRunEffects();
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.enabled = false;
        }
        var follow = mainCamera()?.GetComponent<CameraFollow>();
        if (follow != null)
        {
            follow.enabled = false;
        }
        CameraShake.Shake(0.5f, 0.5f);
        skinAnimator()?.Play("PlayerSkinDead");
        showObjFX(AssetPaths.Effects.SmokePuffs, new Vector3(0, 0.5f, -0.1f), Vector3.One, 0);
        PlayerPrefs.SetInt(UserData.GAMEPLAY_DID_PERFECT_SCORE, 0);
        int level = PlayerPrefs.GetInt(UserData.GAMEPLAY_CURR_LEVEL, 1);
        int row = PlayerPrefs.GetInt(UserData.GAMEPLAY_CURR_ROW, 0);
        InAppEventManager.Log(EventNames.Of("gameplay_die_road_", level));
        // Integer division groups the rows by ten: rows 30 to 39 report stage 3.
        InAppEventManager.Log(EventNames.Of("gameplay_die_road_", level, "_stage_", row / 10));
    }

    /// <summary>The end of the death animation: the game-over screen, and the stored best when this run fell short of it.</summary>
    public void PlayerDeadEvent() => openGameOver();

    /// <summary>Brings the avatar back after a revive, protected for three seconds.</summary>
    public void reviveLife()
    {
        // Without this, Damage would go on ignoring hits after the protected window has ended.
        lifeEnded = false;
        var gm = GameManager.instance;
        if (gm != null)
        {
            gm.didRevive = true;
            gm.isPlaying = true;
        }
        playerAnimator?.Play("Default");
        if (killedBy != null && killedBy.isAlive)
        {
            killedBy.GetComponent<DeathMark>()?.Clear();
        }
        killedBy = null;
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.enabled = true;
        }
        var follow = mainCamera()?.GetComponent<CameraFollow>();
        if (follow != null)
        {
            follow.enabled = true;
        }
        movingSpeed = gm?.DRAGGING_SPEED ?? movingSpeed;
        if (pathFollower != null && gm != null)
        {
            pathFollower.speed = gm.currGameSpeed;
        }
        UIManager.instance?.updateComboActive(true);
        canMissCombo = false;
        updatePlayerNoDamage(3);
    }

    /// <summary>No damage for <paramref name="time"/> scaled seconds; each window ends on its own.</summary>
    public void updatePlayerNoDamage(float time)
    {
        skinAnimator()?.Play("PlayerSkinUnbeatable");
        canDamage = false;
        UIManager.instance?.updateDamage(false);
        StartSequence(waitForPlayerWithDamage(time));
    }

    /// <summary>
    /// Static, so the animation event on the skin can call it without holding a controller. The
    /// stored best is shown only when the score is below it; a tie or a new record shows the screen
    /// alone.
    /// </summary>
    internal static void openGameOver()
    {
        var ui = UIManager.instance;
        ui?.gameOver();
        int best = PlayerPrefs.GetInt("bestScore", 0);
        var gm = GameManager.instance;
        if (gm != null && gm.score < best)
        {
            ui?.showRecordBestScore(best);
        }
    }

    private IEnumerator waitForPlayerWithDamage(float time)
    {
        // The lines below run after the wait, and look the skin's animator up afresh because the
        // skin may have been exchanged meanwhile.
        yield return new WaitForSeconds(time);
        skinAnimator()?.Play("Default");
        canDamage = true;
        UIManager.instance?.updateDamage(true);
        canMissCombo = true;
    }

    /// <summary>
    /// Praise comes at multiples of 6: combos 6, 12, 18, 24 and 30 draw from HONOUR_LEVEL2, and 36,
    /// 42 and beyond from HONOUR_LEVEL3.
    /// </summary>
    private void showHonour(GameManager gm, UIManager? ui)
    {
        int combo = gm.combo;
        if (combo == 5 || combo % 6 != 0)
        {
            return;
        }
        var list = combo >= 6 && combo <= 35 ? gm.HONOUR_LEVEL2 : combo >= 36 ? gm.HONOUR_LEVEL3 : null;
        if (list == null || list.Count == 0)
        {
            return;
        }
        ui?.showHonourText(list[world.random.Range(0, list.Count)]);
    }

    private void showFireworks()
    {
        var effects = EffectManager.instance;
        if (effects == null)
        {
            return;
        }
        var random = world.random;
        foreach (var (delay, trails, x, y, z) in FireworkShow)
        {
            // A burst uses its position as written, while a trail draws y and z up to one unit
            // further, such as y between 14 and 15. Each entry passes its own delay, so the table
            // need not be in time order.
            var pos = trails ? new Vector3(x, random.Range(y, y + 1f), random.Range(z, z + 1f)) : new Vector3(x, y, z);
            effects.ShowFX(trails ? AssetPaths.Effects.FireworkTrails : AssetPaths.Effects.FireworkBurst, pos, delay);
        }
    }

    private Vector3 randomOffset()
    {
        var random = world.random;
        return new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
    }
}
