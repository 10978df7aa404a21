/*
 * Checks what contacts, grants, hits and revives do to the score, the sounds, the effects, the
 * stored totals and the screens of a real main scene. Each test builds its own PlayerRig, whose
 * follower is parked unless the test passes stopped: false, so contacts come from Touch or from
 * colliders placed on the avatar. Game time then moves only through Step and Wait, and many checks
 * look just before and just after the moment something is due. The count of quick deaths is static
 * and outlives a rig, so the tests that read it set it first and zero it at the end.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Session;

namespace Corvalune.Tests.Player;

public class PlayerScoringTests
{
    /// <summary>
    /// The points in these rows equal combo / 5 + 1 in whole numbers: 4 gives 1, 5 and 6 give 2, 35
    /// gives 8. The flag marks a combo at which the multiplier has just risen, such as 5 or 10. The
    /// last value picks the praise list, with 0 for no praise.
    /// </summary>
    [Theory]
    [InlineData(5, 2, true, "score_multiplier", 0)]
    [InlineData(6, 2, false, "bell", 2)]
    [InlineData(4, 1, false, "bell", 0)]
    [InlineData(10, 3, true, "score_multiplier", 0)]
    [InlineData(12, 3, false, "bell", 2)]
    [InlineData(35, 8, true, "score_multiplier", 0)]
    [InlineData(36, 8, false, "bell", 3)]
    [InlineData(42, 9, false, "bell", 3)]
    public void The_combo_sets_the_points_the_popup_the_sound_and_the_praise(int combo, int points, bool step, string sound, int honourList)
    {
        using var rig = new PlayerRig();
        // One below the wanted combo, because the single touch further down adds one. With 5
        // wanted, the combo goes from 4 to 5 and the score from 100 to 102.
        rig.gm.combo = combo - 1;
        rig.gm.score = 100;
        rig.player.bellNum = 3;
        rig.Touch(rig.Thing("Item-1", "Item"));
        Assert.Equal((combo, points, 100 + points), (rig.gm.combo, rig.gm.gainScore, rig.gm.score));
        Assert.Equal(("+" + points, step), (rig.effects.lastGainScoreText, rig.effects.lastGainScoreWithCombo));
        // With bellNum at 3 an ordinary score asks for bell3 and moves on to 4, while a multiplier
        // step plays its own sound instead of a bell.
        Assert.Equal(step ? "score_multiplier" : "bell3", rig.sounds.Last(s => s.StartsWith(sound, StringComparison.Ordinal)));
        // A multiplier step does not advance the bell.
        Assert.Equal(step ? 3 : 4, rig.player.bellNum);
        Assert.Equal(combo.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.ui.shownComboText["Combo ".Length..]);
        var list = honourList switch { 2 => rig.gm.HONOUR_LEVEL2, 3 => rig.gm.HONOUR_LEVEL3, _ => null };
        if (list is null)
        {
            Assert.Equal(0, rig.effects.numHonourTexts);
        }
        else
        {
            Assert.Equal(1, rig.effects.numHonourTexts);
            Assert.Contains(rig.screen.shownHonourText, list);
        }
    }

    [Fact]
    public void An_empty_praise_list_shows_nothing()
    {
        using var rig = new PlayerRig();
        rig.gm.HONOUR_LEVEL2.Clear();
        // The next score makes the combo 12, which draws praise from this same list when it has
        // entries, so only the emptied list can explain the silence.
        rig.gm.combo = 11;
        rig.Touch(rig.Thing("Item-1", "Item"));
        Assert.Equal(0, rig.effects.numHonourTexts);
    }

    [Fact]
    public void Bells_rise_from_bell1_to_bell9_and_start_again_and_a_miss_restarts_them()
    {
        using var rig = new PlayerRig();
        // Scores 5 and 10 are multiplier steps and ring no bell, which leaves ten bells for twelve
        // scores: bell1 to bell9, then bell1 again on the twelfth.
        rig.ScoreItems(12);
        var bells = rig.sounds.Where(s => s.StartsWith("bell", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "bell1", "bell2", "bell3", "bell4", "bell5", "bell6", "bell7", "bell8", "bell9", "bell1" }, bells);
        Assert.Equal(2, rig.sounds.Count(s => s == "score_multiplier"));

        // Scores 13 and 14 ring bell2 and bell3. Closing a row that held the avatar's colour
        // without touching it is the miss, so a final bell1 can only come from the restart.
        rig.ScoreItems(2);
        rig.CloseRow("Item-1,,,");
        rig.ScoreItems(1);
        Assert.Equal("bell1", rig.sounds.Last(s => s.StartsWith("bell", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_second_score_of_a_row_rings_half_a_second_late()
    {
        // A high best keeps the fanfare out of the count.
        using var rig = new PlayerRig(prefs: s => s.SetInt("bestScore", 100));
        rig.sound.enableSound(true);
        var mixer = AudioMixer.For(rig.world);
        int voices = mixer.activeVoiceCount;
        rig.Touch(rig.Thing("Item-1", "Item"));
        int bell = mixer.activeVoiceCount - voices;
        Assert.Equal(1, bell);
        // No row is closed between the two touches, which makes this the second score of the same
        // row. Its voice is still absent at 0.45 seconds and present by about 0.55.
        rig.Touch(rig.Thing("Item-1", "Item"));
        rig.Wait(0.45f);
        Assert.Equal(voices + bell, mixer.activeVoiceCount);
        rig.Wait(0.1f);
        Assert.Equal(voices + (2 * bell), mixer.activeVoiceCount);
    }

    [Fact]
    public void Beating_the_best_score_sets_off_the_firework_show_once_per_run()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("bestScore", 2));
        // Two points only equal the stored best of 2, so no crown yet; the third point beats it.
        rig.ScoreItems(2);
        Assert.False(rig.ui.isBestScoreCrownShown);
        rig.ScoreItems(1);
        Assert.True(rig.ui.isBestScoreCrownShown);
        Assert.Equal(3, rig.scene.store.GetInt("bestScore", 0));
        // The fourth score adds 1 and the fifth, a multiplier step, adds 2, taking the total from
        // 3 to 6. The stored best follows, but the fanfare is not repeated.
        rig.ScoreItems(2);
        Assert.Equal(6, rig.scene.store.GetInt("bestScore", 0));
        Assert.Single(rig.sounds, s => s == "best_score1");

        // A finished effect leaves the sky to be played again later: each arrival counts, where it arrived.
        var present = new HashSet<SceneObject>();
        var seen = new List<(string name, Vector3 pos)>();
        rig.Step();
        Assert.Equal(1, rig.sky.transform.childCount);
        for (int i = 0; i < 200; i++)
        {
            // Comparing with the previous frame alone, not with everything seen so far, lets an
            // effect object that left and came back count as a new arrival.
            var now = rig.sky.transform.GetChildrenSnapshot().Select(c => c.gameObject).ToHashSet();
            seen.AddRange(now.Where(o => !present.Contains(o)).Select(o => (o.name, o.transform.localPosition)));
            present = now;
            rig.Step();
        }
        // 14 trails and 13 bursts make up the whole 27, so nothing else appeared under the sky
        // camera.
        Assert.Equal(27, seen.Count);
        Assert.Equal(14, seen.Count(o => o.name.StartsWith(AssetPaths.Effects.FireworkTrails, StringComparison.Ordinal)));
        Assert.Equal(13, seen.Count(o => o.name.StartsWith(AssetPaths.Effects.FireworkBurst, StringComparison.Ordinal)));
        // The show hangs in the sky over the horizon, far before the camera, clear of the road ahead.
        foreach (var trail in seen.Where(o => o.name.StartsWith(AssetPaths.Effects.FireworkTrails, StringComparison.Ordinal)))
        {
            Assert.InRange(trail.pos.Y, 14f, 15f);
            Assert.InRange(trail.pos.Z, 38f, 39f);
        }
        Assert.Contains(seen, o => o.name.StartsWith(AssetPaths.Effects.FireworkBurst, StringComparison.Ordinal) && o.pos == new Vector3(-2.1f, 15.5f, 40));
    }

    [Fact]
    public void A_coin_reward_of_100_flies_ten_coins_and_counts_up_within_a_second()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 50));
        rig.player.GainCoin(100);
        // The total and its stored copy rise at once; the number on screen catches up while the
        // coins fly. Halfway through the second it should be near 100, with about half of the ten
        // coins sent.
        Assert.Equal((150, 150), (rig.gm.coin, rig.scene.store.GetInt("PLAYER_NUM_COIN", 0)));
        rig.Wait(0.5f);
        Assert.InRange(rig.screen.shownCoin, 90, 110);
        Assert.InRange(rig.effects.numCoinEffects, 5, 6);
        rig.Wait(0.55f);
        Assert.Equal((150, 10), (rig.screen.shownCoin, rig.effects.numCoinEffects));
        rig.Wait(1);
        // A further second proves that the flight ended at ten and was not merely caught at that
        // count.
        Assert.Equal(10, rig.effects.numCoinEffects);
        Assert.Single(rig.sounds, s => s == "coin1");

        // A reward of 1 sends a single coin, the eleventh in all, and the shown number is right
        // within two frames.
        rig.player.GainCoin(1);
        rig.Step(2);
        Assert.Equal((151, 151, 11), (rig.gm.coin, rig.screen.shownCoin, rig.effects.numCoinEffects));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void A_grant_of_no_coins_adds_none_and_keeps_the_stored_total(int num)
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 50));
        rig.player.GainCoin(num);
        rig.Wait(1.1f);
        Assert.Equal((50, 50, 50), (rig.gm.coin, rig.scene.store.GetInt("PLAYER_NUM_COIN", 0), rig.screen.shownCoin));
        // Its effects still play.
        Assert.Equal(10, rig.effects.numCoinEffects);
        Assert.Contains("coin1", rig.sounds);
    }

    [Fact]
    public void Shop_coins_fly_from_the_panel_between_half_a_second_and_a_second_and_a_half()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 10));
        var from = new Vector3(300, 1500, 0);
        rig.player.GainTopCoin(from, 100);
        Assert.Equal(110, rig.gm.coin);
        // The caller stores the total; the grant does not.
        Assert.Equal(10, rig.scene.store.GetInt("PLAYER_NUM_COIN", 0));
        // Half a second passes before anything flies, so the screen still shows the old total. The
        // two waits together reach 1.55 seconds, just past the end of the count.
        rig.Wait(0.45f);
        Assert.Equal((10, 0), (rig.screen.shownCoin, rig.effects.numCoinEffects));
        rig.Wait(1.1f);
        Assert.Equal((110, 10, from), (rig.screen.shownCoin, rig.effects.numCoinEffects, rig.effects.lastCoinEffectPos));
    }

    [Fact]
    public void Lives_fly_in_after_half_a_second_and_none_for_a_grant_of_zero()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_LIFE", 1));
        // Grants of zero and below leave the single life alone. The effect count of 2 at the end
        // also shows that neither of them sent an icon.
        rig.player.GainLife(new Vector3(500, 500, 0), 0);
        rig.player.GainLife(new Vector3(500, 500, 0), -2);
        Assert.Equal(1, rig.gm.numLife);
        rig.player.GainLife(new Vector3(500, 500, 0), 2);
        Assert.Equal(3, rig.gm.numLife);
        rig.Wait(0.45f);
        Assert.Equal(0, rig.effects.numLifeEffects);
        rig.Wait(0.7f);
        Assert.Equal((2, 3), (rig.effects.numLifeEffects, rig.screen.shownLife));
        // Flying icons alternate full and narrow width.
        Assert.Equal(0.3f, rig.effects.lastFlyingWidth);
    }

    /// <summary>
    /// The limit itself is outside the window: 14.9 seconds raises 4 to 5, while exactly 15 sets
    /// the count back to 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 1, 2)]
    [InlineData(14.9f, 4, 5)]
    [InlineData(15f, 4, 0)]
    [InlineData(40f, 2, 0)]
    public void A_death_in_the_first_15_seconds_counts_as_quick_and_a_later_one_resets_the_count(float playing, int before, int after)
    {
        using var rig = new PlayerRig();
        GameManager.numDeadWithinLimitedTime = before;
        rig.gm.playingTime = playing;
        rig.player.Damage();
        Assert.Equal(after, GameManager.numDeadWithinLimitedTime);
        GameManager.numDeadWithinLimitedTime = 0;
    }

    [Fact]
    public void Damage_stops_the_avatar_shakes_the_camera_and_ends_in_the_game_over_screen()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("bestScore", 40), stopped: false);
        rig.Step(20);
        var camera = rig.world.Find("MainCamera")!;
        // Taken before the hit because following is switched off by it: the shake must stay within
        // half a unit of this point and end exactly on it.
        var rest = camera.transform.position;
        rig.player.Damage();
        Assert.Equal((false, 0f, 0f), (rig.gm.isPlaying, rig.player.movingSpeed, rig.follower.speed));
        Assert.False(rig.player.GetComponent<BoxCollider>()!.enabled);
        Assert.False(rig.scene.follow.enabled);
        Assert.False(rig.ui.isComboShown);
        // The default of 1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, rig.scene.store.GetInt("GAMEPLAY_DID_PERFECT_SCORE", 1));
        Assert.Equal(new[] { "gameplay_die_road_1", "gameplay_die_road_1_stage_0" }, rig.events.Where(e => e.StartsWith("gameplay_die", StringComparison.Ordinal)));
        Assert.Contains(Vibration.DAMAGE_PULSE, rig.vibrator.Pulses);
        Assert.True(rig.skin.GetComponent<Animator>()!.IsInState("PlayerSkinDead"));

        rig.Step(3);
        Assert.NotEqual(rest, camera.transform.position);
        Assert.True(Vector3.Distance(rest, camera.transform.position) <= 0.5f + 1e-4f);
        Assert.Contains(rig.player.transform.GetChildrenSnapshot(), c => c.gameObject.name.StartsWith("CFX_SmokePuffsAlt", StringComparison.Ordinal));
        Assert.False(rig.ui.isGameOverShown);

        rig.Wait(PlayerArt.DeathSeconds);
        Assert.Equal(rest, camera.transform.position);
        Assert.True(rig.ui.isGameOverShown);
        Assert.True(rig.ui.isRevivePanelShown);
        Assert.Equal((true, 40), (rig.ui.isSmallBestScoreShown, rig.screen.shownRecordBestScore));
    }

    [Fact]
    public void Two_hits_in_one_physics_step_end_one_life_once()
    {
        using var rig = new PlayerRig();
        GameManager.numDeadWithinLimitedTime = 0;
        // Inside the quick-death limit, so each death that got through would raise the count and a
        // doubled one would show as 2.
        rig.gm.playingTime = 3;
        // A wrong colour and a wall both overlapping the avatar when the next step runs.
        foreach (var (name, tag) in new[] { ("Item-3", "Item"), ("Wall", "Block") })
        {
            var hit = rig.Thing(name, tag);
            hit.transform.position = rig.player.transform.position;
            var box = hit.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = Vector3.One;
        }
        rig.Step();
        // A hit that reaches Damage some other way after the death changes nothing either.
        rig.player.Damage();
        rig.Step();
        Assert.Equal(new[] { "gameplay_die_road_1", "gameplay_die_road_1_stage_0" }, rig.events.Where(e => e.StartsWith("gameplay_die", StringComparison.Ordinal)));
        Assert.Equal(1, GameManager.numDeadWithinLimitedTime);
        Assert.Equal(1, rig.sounds.Count(s => s == "player_dead1"));

        // A revived avatar has a new life to lose.
        rig.player.reviveLife();
        rig.follower.speed = 0;
        // Outlasts the three seconds of protection after a revive; within them Damage would do
        // nothing and the second death would not count.
        rig.Wait(3.1f);
        rig.player.Damage();
        Assert.Equal(2, rig.sounds.Count(s => s == "player_dead1"));
        Assert.Equal(2, GameManager.numDeadWithinLimitedTime);
        GameManager.numDeadWithinLimitedTime = 0;
    }

    [Fact]
    public void Damage_while_protected_does_nothing_at_all()
    {
        using var rig = new PlayerRig();
        rig.player.canDamage = false;
        int sounds = rig.sounds.Count();
        rig.player.Damage();
        Assert.Equal((true, sounds), (rig.gm.isPlaying, rig.sounds.Count()));
        Assert.True(rig.player.GetComponent<BoxCollider>()!.enabled);
        // The rig clears the recorded events at the end of its setup, so an empty list means the
        // hit sent none.
        Assert.Empty(rig.events);
    }

    [Fact]
    public void A_revive_with_a_life_brings_the_avatar_back_protected_for_three_seconds()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_LIFE", 2), stopped: false);
        // Kept from before the death, since the hit sets the follower's speed to 0 and the revive
        // has to bring this value back.
        float speed = rig.gm.currGameSpeed;
        rig.player.Damage();
        rig.Wait(PlayerArt.DeathSeconds + 0.1f);
        Assert.True(rig.ui.isGameOverShown && rig.ui.isUseLifeLabelShown);
        rig.ui.StartSequence(rig.ui.ReviveLife(0));
        rig.Step(2);
        // Using a life takes it from the running game and from the store alike, 2 to 1 in both.
        Assert.Equal((1, 1), (rig.gm.numLife, rig.scene.store.GetInt("PLAYER_NUM_LIFE", 0)));
        Assert.False(rig.ui.isGameOverShown);
        Assert.Contains("gameplay_revive_life", rig.events);
        Assert.Contains("player_revive", rig.sounds);
        Assert.True(rig.gm.didRevive && rig.gm.isPlaying);
        Assert.Equal((speed, rig.gm.DRAGGING_SPEED), (rig.follower.speed, rig.player.movingSpeed));
        Assert.True(rig.player.GetComponent<BoxCollider>()!.enabled && rig.scene.follow.enabled && rig.ui.isComboShown);
        Assert.False(rig.player.canDamage || rig.screen.shownDamage);
        Assert.True(rig.skin.GetComponent<Animator>()!.IsInState("PlayerSkinUnbeatable"));

        // Parked, so the run's own rows stay ahead. The protection counts from the end of the count-in.
        rig.follower.speed = 0;
        rig.Wait(GameManager.COUNT_IN_SECONDS + 2.9f);
        Assert.False(rig.player.canDamage);
        // Brings the time since the count-in to 3.1 seconds, so the two checks close in on the
        // three-second end from both sides.
        rig.Wait(0.2f);
        Assert.True(rig.player.canDamage && rig.player.canMissCombo && rig.screen.shownDamage);
        Assert.True(rig.skin.GetComponent<Animator>()!.IsInState("Default"));

        // A second death ends the run: no revive offer.
        rig.player.Damage();
        rig.Wait(PlayerArt.DeathSeconds + 0.1f);
        Assert.True(rig.ui.isGameOverShown);
        Assert.False(rig.ui.isRevivePanelShown);
    }

    [Fact]
    public void Each_no_damage_window_ends_on_its_own_time()
    {
        using var rig = new PlayerRig();
        // This window runs until second 4. The one opened at second 1 ends at second 2 and lifts
        // the protection by itself, without waiting for the longer one.
        rig.player.updatePlayerNoDamage(4);
        rig.Wait(1);
        rig.player.updatePlayerNoDamage(1);
        rig.Wait(1.05f);
        Assert.True(rig.player.canDamage);
        // Protection is put back by hand at about 2.05 seconds so that the end of the first window
        // can be seen: by 4.05 it has switched damage on again.
        rig.player.canDamage = false;
        rig.Wait(2);
        Assert.True(rig.player.canDamage);
    }

    [Fact]
    public void A_new_skin_keeps_a_running_window_without_blinking_and_restores_the_starting_colour()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("INIT_AVATAR_INDEX", 2));
        Assert.Equal("Item-2", rig.skin.name);
        // Moves the avatar off its starting colour, so that the return to Item-2 below can be told
        // from a skin that simply kept its colour.
        rig.Touch(rig.Thing("Switch-4", "Switch"));
        Assert.Equal("Item-4", rig.skin.name);
        rig.player.updatePlayerNoDamage(3);
        rig.player.updateAvatarSkin("Gear_Wheel");
        rig.Step();
        Assert.Single(rig.world.FindGameObjectsWithTag("Skin"));
        Assert.Equal("Item-2", rig.skin.name);
        // The sprite comes from the new skin's folder, and its number is the starting colour's
        // index, 2.
        Assert.Same(rig.world.assets.Load<Corvalune.Engine.Rendering.Sprite>("Textures/Skins/Gear_Wheel/Skin2"), rig.skin.GetComponent<Corvalune.Engine.Rendering.SpriteRenderer>()!.sprite);
        Assert.False(rig.skin.GetComponent<Animator>()!.IsInState("PlayerSkinUnbeatable"));
        Assert.False(rig.player.canDamage);
        // The window was opened before the skin changed, so its ending on time shows that the swap
        // neither cancelled nor restarted it.
        rig.Wait(3);
        Assert.True(rig.player.canDamage);
    }
}
