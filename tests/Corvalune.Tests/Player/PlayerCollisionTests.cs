/*
 * Drives contacts between the avatar and tagged objects and checks what each does to score, combo,
 * coins, lives, stored values, logged events, sounds and pulses. Each test builds its own
 * PlayerRig, makes objects with Thing and passes them to Touch, while CloseRow ends a row
 * described by its cells. The tag chooses the kind of contact, and the number in an object's name
 * often carries its colour, amount or road. The avatar's own colour is the name of its skin
 * object, Item-1 at the start. Steps and waits come before checks on results that may arrive later
 * than the contact.
 */
using Corvalune.Engine.Animation;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;
using Corvalune.Player;

namespace Corvalune.Tests.Player;

public class PlayerCollisionTests
{
    [Fact]
    public void Items_of_the_avatars_colour_score_and_vanish_others_hurt_and_stay()
    {
        using var rig = new PlayerRig();
        var mine = rig.Thing("Item-1", "Item");
        rig.Touch(mine);
        // Destruction is checked after a step, so the test holds whether removal is immediate or
        // deferred.
        rig.Step();
        Assert.True(mine.isDestroyed);
        Assert.Equal((1, 1, 1), (rig.gm.score, rig.gm.combo, rig.player.rowComboScore));
        Assert.Contains(Vibration.SCORE_PULSE, rig.vibrator.Pulses);

        // Whole names: Item-12 is not Item-1.
        var other = rig.Thing("Item-12", "Item");
        rig.Touch(other);
        rig.Step();
        Assert.False(other.isDestroyed);
        // The item's name begins with Item-1, so a prefix match would have scored here instead of
        // ending play.
        Assert.False(rig.gm.isPlaying);
        Assert.Contains("player_dead1", rig.sounds);
    }

    [Fact]
    public void A_wrong_colour_or_a_wall_during_a_no_damage_window_does_nothing()
    {
        using var rig = new PlayerRig();
        rig.player.updatePlayerNoDamage(3);
        // Cleared once the window is open, and the sounds are counted from here too, so whatever
        // opening it caused does not enter the comparison.
        rig.vibrator.Clear();
        int sounds = rig.sounds.Count();
        var wrong = rig.Thing("Item-2", "Item");
        rig.Touch(wrong);
        rig.Touch(rig.Thing("Wall", "Block"));
        rig.Step();
        Assert.False(wrong.isDestroyed);
        Assert.True(rig.gm.isPlaying);
        Assert.Equal(0, rig.gm.score);
        Assert.Equal(sounds, rig.sounds.Count());
        Assert.Empty(rig.vibrator.Pulses);

        rig.Wait(3);
        Assert.True(rig.player.canDamage);
        // The item that was harmless during the window now ends play, which shows that the window
        // protected the avatar and not a property of the item.
        rig.Touch(wrong);
        Assert.False(rig.gm.isPlaying);
    }

    [Fact]
    public void Without_a_skin_an_item_does_nothing()
    {
        using var rig = new PlayerRig();
        // Both the tag and the reference are cleared, so the skin can be reached by neither. The
        // item would score for the usual skin, yet here it neither scores nor hurts.
        rig.skin.tag = "Untagged";
        rig.player.skin = null;
        var item = rig.Thing("Item-1", "Item");
        rig.Touch(item);
        rig.Step();
        Assert.False(item.isDestroyed);
        Assert.Equal((0, true), (rig.gm.score, rig.gm.isPlaying));
    }

    [Fact]
    public void Coins_pay_and_vanish_score_tags_score_without_combo_unknown_tags_do_nothing()
    {
        // The stored 7 is in place before the game starts, so 8 after one coin shows that the
        // balance was loaded, raised and written back.
        using var rig = new PlayerRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 7));
        var coin = rig.Thing("Coin", "Coin");
        rig.Touch(coin);
        rig.Step();
        Assert.True(coin.isDestroyed);
        Assert.Equal((8, 8), (rig.gm.coin, rig.scene.store.GetInt("PLAYER_NUM_COIN", 0)));

        // A combo of 3 makes both a reset to 0 and a rise to 4 visible in the next check.
        rig.gm.combo = 3;
        rig.Touch(rig.Thing("Bonus", "Score"));
        Assert.Equal((1, 3, 1), (rig.gm.score, rig.gm.combo, rig.gm.gainScore));

        rig.Touch(rig.Thing("Tunnel", "Tunnel"));
        rig.Touch(rig.Thing("Road1", "Road"));
        Assert.True(rig.gm.isPlaying);
        Assert.Equal((1, 8), (rig.gm.score, rig.gm.coin));

        // Set by hand so that the area's reset to 0 can be seen.
        rig.gm.gainScore = 4;
        rig.Touch(rig.Thing("PreScoreArea", "PreScoreArea"));
        Assert.Equal(0, rig.gm.gainScore);
    }

    [Fact]
    public void A_switch_recolours_the_skin_its_sprite_and_the_score_particle()
    {
        using var rig = new PlayerRig();
        var sw = rig.Thing("Switch-3", "Switch");
        rig.Touch(sw);
        rig.Step();
        Assert.False(sw.isDestroyed);
        Assert.Equal("Item-3", rig.skin.name);
        // The number in the switch's name picks the skin name, the sprite and the particle
        // material together. Same compares references, so the skin must use the very object the
        // asset path yields.
        Assert.Same(rig.world.assets.Load<Sprite>("Textures/Skins/UFO_V2/Skin3"), rig.skin.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(rig.world.assets.Load<Material>("Materials/Effect/Glow/Effect3"), rig.player.addScoreParticleSystem!.material);
        Assert.Contains("color_switch_jump1", rig.sounds);
        Assert.Contains(Vibration.SWITCH_PULSE, rig.vibrator.Pulses);
        Assert.True(rig.skin.GetComponent<Animator>()!.IsInState("PlayerSkinSwitchColor"));

        // The new colour now scores; the old one hurts.
        rig.Touch(rig.Thing("Item-3", "Item"));
        Assert.Equal(1, rig.gm.score);
    }

    [Fact]
    public void Two_cells_of_one_switch_touched_a_frame_apart_sound_once()
    {
        using var rig = new PlayerRig();
        rig.sound.chooseSound(true);
        var mixer = Engine.Audio.AudioMixer.For(rig.world);
        // Voices already sounding are counted first, so the check below measures what the two
        // contacts add.
        int before = mixer.activeVoiceCount;

        rig.Touch(rig.Thing("Switch-3", "Switch"));
        rig.Step();
        rig.Touch(rig.Thing("Switch-3", "Switch"));

        // Both contacts are recorded as sound requests, but the mixer gains a single voice. The
        // two counts differ on purpose: the second request must not layer the same sound over the
        // first.
        Assert.Equal(2, rig.sounds.Count(s => s == "color_switch_jump1"));
        Assert.Equal(before + 1, mixer.activeVoiceCount);
    }

    [Fact]
    public void A_random_switch_picks_any_of_the_four_colours_and_its_effects_run_every_time()
    {
        using var rig = new PlayerRig();
        var seen = new HashSet<string>();
        int same = 0;
        // If the four colours are equally likely, 40 draws miss one of them about 4 times in
        // 100,000.
        for (int i = 0; i < 40; i++)
        {
            string before = rig.skin.name;
            rig.Touch(rig.Thing("Switch-?", "Switch"));
            seen.Add(rig.skin.name);
            same += rig.skin.name == before ? 1 : 0;
        }
        // Sorting removes the draw order, and comparing the whole list also rules out a fifth
        // name.
        Assert.Equal(new[] { "Item-1", "Item-2", "Item-3", "Item-4" }, seen.OrderBy(n => n));
        Assert.True(same > 0, "a random switch can give the colour the avatar already has");
        Assert.Equal(40, rig.sounds.Count(s => s == "color_switch_jump1"));
    }

    [Fact]
    public void Bridge_cells_pay_coins_or_lives_and_vanish()
    {
        using var rig = new PlayerRig(prefs: s =>
        {
            s.SetInt("PLAYER_NUM_COIN", 5);
            s.SetInt("PLAYER_NUM_LIFE", 1);
        });
        // The number in the name is the amount paid: 5 coins and 20 make 25, and 1 life and 2 make
        // 3.
        var coins = rig.Thing("BridgeCoin-20", "BridgeCell", "Level2-RoadBridgeTarget");
        rig.Touch(coins);
        var lives = rig.Thing("BridgeLife-2", "BridgeCell", "Level2-RoadBridgeTarget");
        rig.Touch(lives);
        // Balance and store are checked right after the contacts, with no step between. The
        // numbers on the screen are checked later, after 1.55 seconds of waiting in all.
        Assert.Equal((25, 25), (rig.gm.coin, rig.scene.store.GetInt("PLAYER_NUM_COIN", 0)));
        Assert.Equal((3, 3), (rig.gm.numLife, rig.scene.store.GetInt("PLAYER_NUM_LIFE", 0)));
        Assert.Equal(new[] { "gameplay_bridge_collect_coin", "gameplay_bridge_collect_life" }, rig.events.Where(e => e.StartsWith("gameplay_bridge", StringComparison.Ordinal)));
        Assert.Equal(2, rig.sounds.Count(s => s == "get_bridge_item"));
        rig.Wait(0.25f);
        Assert.True(coins.isDestroyed && lives.isDestroyed);
        Assert.Equal(2, rig.player.transform.GetChildrenSnapshot().Count(c => c.gameObject.name.StartsWith("CFX4_Magic_Hit", StringComparison.Ordinal)));
        rig.Wait(1.3f);
        Assert.Equal((25, 3, 2), (rig.screen.shownCoin, rig.screen.shownLife, rig.effects.numLifeEffects));
    }

    [Fact]
    public void A_start_marker_opens_a_perfect_road_and_names_it()
    {
        // The flag starts at 0, so the 1 read below must come from the marker. The road number in
        // the event comes from the 3 in Level3-ItemRow0.
        using var rig = new PlayerRig(prefs: s => s.SetInt("GAMEPLAY_DID_PERFECT_SCORE", 0));
        rig.Touch(rig.Thing("StartPoint", "StartPoint", "Level3-ItemRow0"));
        Assert.Equal(1, rig.scene.store.GetInt("GAMEPLAY_DID_PERFECT_SCORE", -1));
        Assert.Contains("gameplay_start_road_3", rig.events);
    }

    /// <summary>
    /// Roads repeat every ten tracks: the road is (track - 1) % 10 + 1 and the loop is (track - 1)
    /// / 10 + 1. Track 20 is therefore road 10 of loop 2, and track 21 is road 1 of loop 3. The
    /// first loop adds no suffix to the event.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "gameplay_clear_road_4", 4)]
    [InlineData(10, 1, "gameplay_clear_road_10", 10)]
    [InlineData(14, 1, "gameplay_clear_road_4_loop_2", 4)]
    [InlineData(20, 1, "gameplay_clear_road_10_loop_2", 10)]
    [InlineData(21, 0, "gameplay_clear_road_1_loop_3", 1)]
    public void A_finish_marker_counts_the_road_of_its_loop(int track, int perfect, string logged, int road)
    {
        using var rig = new PlayerRig(prefs: s =>
        {
            s.SetInt("GAMEPLAY_NUM_CLEAR_ROAD_" + road, 2);
            s.SetInt("GAMEPLAY_DID_PERFECT_SCORE", perfect);
            s.SetInt("GAMEPLAY_NUM_PERFECT_SCORE", 5);
        });
        int finished = 0;
        int countAtHook = 0;
        PlayerController.onRoadFinished = () =>
        {
            finished++;
            // Read inside the hook to prove the order: the count has already gone from 2 to 3 in
            // the store when the hook runs.
            countAtHook = rig.scene.store.GetInt("GAMEPLAY_NUM_CLEAR_ROAD_" + road, 0);
        };
        try
        {
            rig.gm.track = track;
            rig.Touch(rig.Thing("FinishPoint", "FinishPoint"));
        }
        finally
        {
            // The hook is static, so leaving it set would let later tests call into this one's
            // rig.
            PlayerController.onRoadFinished = null;
        }
        Assert.Equal(3, rig.scene.store.GetInt("GAMEPLAY_NUM_CLEAR_ROAD_" + road, 0));
        Assert.Equal((1, 3), (finished, countAtHook));
        Assert.Contains(logged, rig.events);
        Assert.Equal(perfect == 1, rig.events.Contains("gameplay_perfect_score"));
        // A perfect value of 1 raises the total from 5 to 6, and 0 leaves it at 5.
        Assert.Equal(5 + perfect, rig.scene.store.GetInt("GAMEPLAY_NUM_PERFECT_SCORE", 0));
        Assert.Equal(track + 1, rig.gm.track);
    }

    [Fact]
    public void Finishing_road_4_the_first_time_unlocks_the_theme_that_waits_for_it()
    {
        // No count is seeded for road 4, which makes this its first finish.
        using var rig = new PlayerRig();
        rig.gm.track = 4;
        rig.Touch(rig.Thing("FinishPoint", "FinishPoint"));
        Assert.Equal(1, rig.scene.store.GetInt("DID_UNLOCK_THEME_MOON", 0));
        Assert.Contains("theme_moon_unlocked", rig.events);
    }

    [Fact]
    public void A_row_without_coloured_items_never_scores_nor_breaks_the_combo()
    {
        using var rig = new PlayerRig();
        rig.gm.combo = 4;
        rig.player.bellNum = 6;
        // Cells are separated by commas and an empty one holds nothing. Neither a row of coins and
        // tunnels nor a bare row offers a colour to miss, so the values set by hand must survive.
        rig.CloseRow("Coin,,Tunnel-1,");
        rig.CloseRow(",,,");
        Assert.Equal((0, 4, 6), (rig.gm.score, rig.gm.combo, rig.player.bellNum));
        Assert.Equal(0, rig.effects.numMissScoreEffects);
    }

    [Fact]
    public void A_row_with_items_but_none_of_the_avatars_colour_scores_one_without_combo()
    {
        using var rig = new PlayerRig();
        rig.gm.combo = 4;
        rig.CloseRow("Item-2,,Item-3,Item-4");
        Assert.Equal((1, 4), (rig.gm.score, rig.gm.combo));
        Assert.Equal(("+1", false), (rig.effects.lastGainScoreText, rig.effects.lastGainScoreWithCombo));
        // Nothing seeds this flag, and the default is 1, so the check fails only if closing the
        // row stored another value.
        Assert.Equal(1, rig.scene.store.GetInt("GAMEPLAY_DID_PERFECT_SCORE", 1));
    }

    [Fact]
    public void Missing_the_avatars_colour_breaks_the_combo_and_the_perfect_road()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("GAMEPLAY_DID_PERFECT_SCORE", 1));
        rig.ScoreItems(3);
        // Here bellNum runs one ahead of the combo: three scores give 3 and 4, and the miss takes
        // them back to 0 and 1.
        Assert.Equal((3, 4), (rig.gm.combo, rig.player.bellNum));
        rig.CloseRow("Item-1,Coin,,");
        Assert.Equal((0, 1, "", 1), (rig.gm.combo, rig.player.bellNum, rig.ui.shownComboText, rig.effects.numMissScoreEffects));
        Assert.Equal(0, rig.scene.store.GetInt("GAMEPLAY_DID_PERFECT_SCORE", 1));
    }

    [Fact]
    public void After_a_revive_a_missed_colour_keeps_the_combo_but_not_the_perfect_road()
    {
        using var rig = new PlayerRig(prefs: s => s.SetInt("GAMEPLAY_DID_PERFECT_SCORE", 1));
        rig.ScoreItems(3);
        rig.player.Damage();
        rig.player.reviveLife();
        // Written again after the death and the revive, so the 0 read below can come only from the
        // missed row.
        rig.scene.store.SetInt("GAMEPLAY_DID_PERFECT_SCORE", 1);
        rig.CloseRow("Item-1,,,");
        Assert.Equal((3, 0), (rig.gm.combo, rig.effects.numMissScoreEffects));
        Assert.Equal(0, rig.scene.store.GetInt("GAMEPLAY_DID_PERFECT_SCORE", 1));
        rig.Wait(3.1f);
        // While canMissCombo is false a miss spares the combo. Once it is true again, the same row
        // takes the combo from 3 to 0.
        Assert.True(rig.player.canMissCombo);
        rig.CloseRow("Item-1,,,");
        Assert.Equal(0, rig.gm.combo);
    }

    [Fact]
    public void Two_scores_or_two_coins_in_a_row_are_a_double_each_logged()
    {
        using var rig = new PlayerRig();
        rig.Touch(rig.Thing("Item-1", "Item"));
        rig.Touch(rig.Thing("Item-1", "Item"));
        rig.Touch(rig.Thing("Coin", "Coin"));
        rig.Touch(rig.Thing("Coin", "Coin"));
        rig.CloseRow("Item-1,Item-1,Coin,Coin");
        Assert.Equal((2, "DOUBLE!"), (rig.effects.numMultiScoreEffects, rig.effects.lastMultiScoreText));
        Assert.Equal(2, rig.events.Count(e => e == "gameplay_double"));
        // Closing the row clears its counters. Without that, the single score that follows would
        // be added to these two and count as another double.
        Assert.Equal((0, 0, 0), (rig.gm.gainScore, rig.player.rowComboScore, rig.player.rowComboCoin));

        // One score in a row is no double.
        rig.Touch(rig.Thing("Item-1", "Item"));
        rig.CloseRow("Item-1,,,");
        Assert.Equal(2, rig.effects.numMultiScoreEffects);
    }

    [Fact]
    public void Closing_a_row_stores_its_road_and_row_for_the_death_report()
    {
        using var rig = new PlayerRig();
        // The road and the row are read from the name Level4-ItemRow17 and stored, and Damage then
        // builds its events from stored values, so the row has to close before the death.
        rig.Touch(rig.PostScoreArea(",,,", "Level4-ItemRow17"));
        Assert.Equal((4, 17), (rig.scene.store.GetInt("GAMEPLAY_CURR_LEVEL", 0), rig.scene.store.GetInt("GAMEPLAY_CURR_ROW", 0)));
        rig.player.Damage();
        Assert.Equal(new[] { "gameplay_die_road_4", "gameplay_die_road_4_stage_1" }, rig.events.Where(e => e.StartsWith("gameplay_die", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_score_plays_the_score_particle_and_its_spark()
    {
        using var rig = new PlayerRig();
        // Taken before any contact, which shows that the particle already exists under the avatar
        // and is not created by the first score.
        var particle = rig.player.addScoreParticle!;
        Assert.Equal(rig.player.transform, particle.transform.parent);
        Assert.Equal("AddScoreParticle", particle.name);
        rig.Touch(rig.Thing("Item-1", "Item"));
        Assert.True(rig.player.addScoreParticleSystem!.isPlaying);
        rig.Step();
        // Matching the start of the name still finds the spark if instancing adds a suffix.
        Assert.Contains(rig.player.transform.GetChildrenSnapshot(), c => c.gameObject.name.StartsWith("CFX3_Hit_Light_B_Air", StringComparison.Ordinal));
    }
}
