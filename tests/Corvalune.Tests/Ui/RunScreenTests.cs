/*
 * Checks the screen of a run: counters, flying coins and lives, score pop-ups, titles, pausing and
 * the count-in that brings a run back. The tests get their rig from OverlayDriver.Rig, then call
 * rig.ui directly or press buttons and keys, and step frames before reading the result. Tests of
 * the display alone can use autoStart with ReachRun, while StartRun goes through the lobby's start
 * button. Times are turned into frames at 60 a second. AssertCountsIn is shared by the tests in
 * which a stopped run comes back, and the helpers at the end read the effect panels.
 */
using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Tests.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class RunScreenTests
{
    /// <summary>
    /// The argument only decides whether there is a text: 3 with a session combo of 7 gives "Combo
    /// 7", while 0 or -2 gives an empty one.
    /// </summary>
    [Theory]
    [InlineData(3, 7, "Combo 7")]
    [InlineData(1, 1, "Combo 1")]
    [InlineData(0, 7, "")]
    [InlineData(-2, 7, "")]
    public void The_combo_text_shows_the_sessions_combo_not_the_argument(int argument, int sessionCombo, string text)
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        rig.gm.combo = sessionCombo;
        rig.ui.updateCombo(argument);
        Assert.Equal(text, rig.ui.comboText!.text);
        rig.ui.updateComboActive(false);
        Assert.False(rig.ui.comboText.gameObject.activeSelf);
    }

    [Fact]
    public void Counters_score_and_road_labels_show_plain_numbers()
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        // The values are long enough to show that no thousands separator is put in: 12500 must
        // read "12500".
        rig.ui.updateScore(12500);
        rig.ui.updateCoin(1250);
        rig.ui.updateLife(3);
        rig.ui.updateProgressBarStart(4);
        rig.ui.updateProgressBarEnd(5);
        rig.ui.updateTrack(9);
        rig.ui.updateProgressBar(0.25f);
        rig.ui.showRecordBestScore(300);
        Assert.Equal(("12500", "1250", "3"), (rig.ui.scoreText!.text, rig.ui.coinText!.text, rig.ui.lifeText!.text));
        Assert.Equal(("Road 4", "Road 5", "ROAD 9"), (rig.ui.startPointText!.text, rig.ui.endPointText!.text, rig.ui.trackText!.text));
        Assert.Equal(0.25f, rig.ui.progressBar!.value);
        Assert.Equal("300", rig.ui.smallBestScoreText!.text);
        Assert.True(rig.ui.smallBestScore!.activeSelf && rig.ui.smallBestScoreCrown!.activeSelf);
        // Hiding the game-over screen must also take away the small best score and its crown,
        // which showRecordBestScore turned on.
        rig.ui.hideGameOver();
        Assert.False(rig.ui.smallBestScore.activeSelf || rig.ui.smallBestScoreCrown.activeSelf);
    }

    [Fact]
    public void Flying_icons_alternate_full_and_narrow_width_coins_and_lives_together()
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        var at = new Vector3(540f, 700f, 0f);
        rig.ui.StartSequence(rig.ui.ShowCoinEffect(at, 0));
        rig.ui.StartSequence(rig.ui.ShowCoinEffect(at, 0.1f));
        rig.ui.StartSequence(rig.ui.ShowLifeEffect(at, 0.2f));
        // Fifteen frames are 0.25 seconds, just past the largest start value of 0.2, so all three
        // icons are in the panel and none has arrived yet.
        rig.Step(15);
        var icons = Children(rig.ui.topEffectPanel!);
        // The coin is renamed; the life keeps the name the engine gives a copy.
        Assert.Equal(new[] { "FlyingCoin", "FlyingCoin", "FlyingLife(Clone)" }, icons.Select(o => o.name));
        // Coins and lives share one alternation: the life comes third and is full width again,
        // although it is the first life. Only the width changes; the height stays 0.7.
        Assert.Equal(new[] { 0.7f, 0.3f, 0.7f }, icons.Select(o => o.transform.localScale.X));
        Assert.All(icons, o => Assert.Equal(0.7f, o.transform.localScale.Y));
        Assert.Same(rig.ui.coinIcon, icons[0].GetComponent<FlyingCollectItem>()!.target);
        Assert.Same(rig.ui.lifeIcon, icons[2].GetComponent<FlyingCollectItem>()!.target);

        // They fly to their counters and go.
        rig.Step(120);
        Assert.Equal(0, rig.ui.topEffectPanel!.transform.childCount);
    }

    [Fact]
    public void A_coin_that_arrived_flies_again_beside_a_new_one_and_the_counter_ends_on_the_last_total()
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        var widths = new List<float>();
        // Records the width of every effect as it is shown, because a reused coin no longer tells
        // what width it had on its first flight.
        rig.ui.effectShown += e => widths.Add(e.width);
        var at = new Vector3(540f, 700f, 0f);
        rig.ui.RunSequence(rig.ui.ShowCoinEffect(at, 0));
        rig.ui.RunSequence(rig.ui.updateCoin(41, 0));
        rig.Step(2);
        var first = Children(rig.ui.topEffectPanel!).Single();
        rig.Step(120);
        Assert.Equal(0, rig.ui.topEffectPanel!.transform.childCount);
        // The coin has left the panel but was not destroyed, so it can be used again below.
        Assert.True(first.isAlive);

        // The kept coin flies again while a second one is made; both arrive and the count is the last one asked.
        rig.ui.RunSequence(rig.ui.ShowCoinEffect(at, 0));
        rig.ui.RunSequence(rig.ui.ShowCoinEffect(at + new Vector3(100f, 0f, 0f), 0.05f));
        rig.ui.RunSequence(rig.ui.updateCoin(42, 0));
        rig.ui.RunSequence(rig.ui.updateCoin(43, 0.05f));
        rig.Step(5);
        var flying = Children(rig.ui.topEffectPanel!);
        Assert.Equal(2, flying.Count);
        // The first child must be the very object from the first flight; only the second coin is
        // new.
        Assert.Same(first, flying[0]);
        Assert.All(flying, o => Assert.True(o.activeInHierarchy));
        Assert.All(flying, o => Assert.Same(rig.ui.coinIcon, o.GetComponent<FlyingCollectItem>()!.target));
        // The second coin starts 100 further right and both head for the same icon, so it is still
        // the right-hand one after five frames.
        Assert.True(flying[1].transform.position.X > flying[0].transform.position.X);
        rig.Step(120);
        Assert.Equal(0, rig.ui.topEffectPanel!.transform.childCount);
        Assert.Equal("43", rig.ui.coinText!.text);
        // Three flights by two objects: the kept coin flew at 0.7 and then at 0.3, so the width
        // follows the count of flights and not the object.
        Assert.Equal(new[] { 0.7f, 0.3f, 0.7f }, widths);
    }

    [Fact]
    public void Score_pop_ups_appear_where_asked_with_their_text_and_state_and_hide_to_be_shown_again()
    {
        using var rig = OverlayDriver.Rig(autoStart: true);
        rig.ReachRun();
        var at = new Vector3(300f, 800f, 0f);
        // The flag picks the animator state: true plays the combo state checked below, false the
        // plain one used in the second round.
        rig.ui.showGainScoreEffect(3, true, at);
        rig.ui.showGainScoreMultiEffect(2, at);
        rig.ui.showGainScoreMultiEffect(3, at);
        rig.ui.showMissScoreEffect(at);
        var made = Shown(rig.ui.gameEffectPanel!);
        Assert.Equal(4, made.Count);
        // Under the asked place, clear of the road the avatar is about to meet.
        Assert.All(made, o => Assert.Equal(new Vector2(at.X, at.Y - UIManager.PopUpDrop), new Vector2(o.transform.position.X, o.transform.position.Y)));
        Assert.Equal("+3", Text(made[0]));
        Assert.Equal(UiAnimations.GainScoreComboEffectText, made[0].GetComponent<Animator>()!.GetCurrentStateName());
        // A multiplier of 2 has a word of its own; 3 still shows a pop-up, but with an empty text.
        Assert.Equal(("DOUBLE!", ""), (Text(made[1]), Text(made[2])));
        Assert.Equal(UiAnimations.GainScoreMultiEffectText, made[1].GetComponent<Animator>()!.GetCurrentStateName());
        Assert.StartsWith("MissScoreEffectText", made[3].name, StringComparison.Ordinal);

        // The pop-up length is in seconds; the five extra frames make sure the end has been
        // passed.
        rig.Step((int)(UiAnimations.ScorePopUpLength * 60) + 5);
        Assert.All(made, o => Assert.False(o.activeSelf));

        // The next ones reuse the hidden ones, with their own text, state and place, from full opacity.
        var next = new Vector3(200f, 600f, 0f);
        rig.ui.showGainScoreEffect(5, false, next);
        rig.ui.showMissScoreEffect(next);
        var shown = Children(rig.ui.gameEffectPanel!).Where(o => o.activeSelf).ToList();
        Assert.Equal(6, rig.ui.gameEffectPanel!.transform.childCount); // the ones made ahead, no more
        Assert.Equal(2, shown.Count);
        Assert.Equal("+5", Text(shown[0]));
        Assert.Equal(UiAnimations.GainScoreEffectText, shown[0].GetComponent<Animator>()!.GetCurrentStateName());
        Assert.StartsWith("MissScoreEffectText", shown[1].name, StringComparison.Ordinal);
        // The miss text may have faded in its first showing, so a reused one must start at full
        // opacity again.
        Assert.Equal(1f, shown[1].GetComponent<UiText>()!.color.a);
        Assert.All(shown, o => Assert.Equal(next.Y - UIManager.PopUpDrop, o.transform.position.Y));
        rig.Step();
        Assert.True(shown[1].transform.position.Y < next.Y, "the miss text drops again");
        rig.Step((int)(UiAnimations.ScorePopUpLength * 60) + 5);
        Assert.All(shown, o => Assert.False(o.activeSelf));
    }

    // The avatar at either steering limit of a small window, or low on the screen: every pop-up stays whole inside the window.
    [Theory]
    [InlineData(540, 960, 20f, 200f)]
    [InlineData(540, 960, 520f, 200f)]
    [InlineData(540, 960, 270f, 30f)]
    [InlineData(1080, 1920, 1075f, 400f)]
    public void Pop_ups_are_never_cut_by_the_window_and_show_at_their_own_size(int width, int height, float x, float y)
    {
        using var rig = OverlayDriver.Rig(autoStart: true);
        // Replaces the size set by the driver before the run is reached, so the overlay is tested
        // at this window size.
        rig.world.input.SetScreenSize(width, height);
        rig.ReachRun();
        var at = new Vector3(x, y, 0f);
        rig.ui.showGainScoreEffect(12, true, at);
        rig.ui.showGainScoreMultiEffect(2, at);
        rig.ui.showMissScoreEffect(at);
        // The canvas is 1080 wide by reference, so a window 540 wide shows everything at half
        // size.
        float scale = width / 1080f;
        // Has the same order as the three calls above, since sizes[i] is matched with made[i]
        // below.
        var sizes = new[] { UiAnimations.GainScoreTextSize, UiAnimations.GainScoreTextSize, UiAnimations.MissTextSize };
        var made = Shown(rig.ui.gameEffectPanel!);
        // Samples every sixth frame, a tenth of a second apart, over the whole life of the
        // pop-ups.
        for (int frame = 0; frame < (int)(UiAnimations.ScorePopUpLength * 60); frame += 6)
        {
            // The rectangles are only right after layout, so it is forced before measuring.
            Canvas.ForceUpdateCanvases(rig.world);
            for (int i = 0; i < made.Count; i++)
            {
                if (!made[i].activeSelf)
                {
                    continue;
                }
                // The miss pop-up carries its text itself; the gain pop-ups keep theirs on their
                // first child.
                var text = made[i].GetComponent<UiText>() ?? made[i].transform.GetChild(0).gameObject.GetComponent<UiText>()!;
                var r = text.rectTransform.GetScreenRect();
                // Before its first update a pop-up shown again has not begun to grow: nothing of it shows yet.
                Assert.True((r.width >= 1f || frame == 0) && r.width <= (sizes[i].X * UiAnimations.PopUpMaxScale * scale) + 0.5f, $"{made[i].name} {i} {r} frame {frame}");
                // Half a pixel of tolerance on all four sides allows for rounding.
                Assert.True(r.x >= -0.5f && r.x + r.width <= width + 0.5f && r.y >= -0.5f && r.y + r.height <= height + 0.5f, $"{made[i].name} at {r} in {width} x {height}");
            }
            rig.Step(6);
        }
    }

    [Fact]
    public void Honour_and_road_titles_play_their_states_from_clear()
    {
        using var rig = OverlayDriver.Rig(autoStart: true);
        rig.ReachRun();
        // Lets the titles from the start of the run play out, so the texts below start from clear:
        // 150 frames are 2.5 seconds.
        rig.Step(150);
        Assert.Equal(0f, rig.ui.honourText!.color.a);
        rig.ui.showHonourText("Great!");
        rig.ui.showRoadTitleText("ROAD 3");
        rig.ui.showUseLifeText();
        // A third of a second in, the titles must be almost opaque; 150 frames later the honour
        // text must have faded again.
        rig.Step(20);
        Assert.Equal(("Great!", "ROAD 3"), (rig.ui.honourText.text, rig.ui.roadTitleText!.text));
        Assert.True(rig.ui.honourText.color.a > 0.9f);
        Assert.True(rig.ui.roadTitleText.color.a > 0.9f);
        Assert.Equal(UiAnimations.UseLifeText, rig.ui.useLifeText!.GetComponent<Animator>()!.GetCurrentStateName());
        rig.Step(150);
        Assert.True(rig.ui.honourText.color.a < 0.01f);
    }

    [Fact]
    public void The_pause_button_stops_game_time_and_continue_resumes()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Click(rig.ui.pauseButton!);
        Assert.True(rig.ui.isPauseShown);
        Assert.Equal(0f, rig.world.time.timeScale);
        Assert.False(rig.gm.isPlaying);
        Assert.Equal(1, OverlayDriver.Count("gameplay_pause"));
        float played = rig.gm.playingTime;
        // Frames go on while game time stands still, so playingTime must not move at all.
        rig.Step(30);
        Assert.Equal(played, rig.gm.playingTime);

        rig.Click(rig.ui.pausePanelContinueButton!);
        Assert.False(rig.ui.isPauseShown);
        // The panel closes and the event is recorded at once, though the run itself has yet to
        // wait for the count-in.
        Assert.Equal(1, OverlayDriver.Count("gameplay_resume"));
        AssertCountsIn(rig);
    }

    // The run stands still, steering included, through "3", "2", "1" over the count-in, then moves at full time.
    private static void AssertCountsIn(MainSceneRig rig)
    {
        var follower = rig.follower;
        var avatar = PlayerController.instance!;
        // Call this right after the run is released: these values are the baseline for standing
        // still, and the count must still be at "3".
        float distance = follower.distanceTravelled, played = rig.gm.playingTime, x = avatar.transform.localPosition.X;
        var beats = new List<string>();
        int frames = (int)MathF.Round(GameManager.COUNT_IN_SECONDS * 60);
        // Stops one frame short of the full count-in, so the checks after the loop still see it
        // running.
        for (int i = 0; i < frames - 1; i++)
        {
            rig.world.input.BeginFrame();
            // The button is held while the pointer moves 8 pixels a frame, a drag that would steer
            // the avatar if input were not held back.
            rig.world.input.SetMouseButton(0, true);
            rig.world.input.SetMousePosition(new Vector2(300 + (i * 8), 500));
            rig.world.Step(MainSceneRig.Frame);
            // Adds a beat only when the shown text changes, so many frames of "3" make one entry.
            // A text that flickered or came back would add another and fail the comparison.
            if (beats.Count == 0 || beats[^1] != rig.screen.shownCountIn)
            {
                beats.Add(rig.screen.shownCountIn);
            }
        }
        Assert.Equal(new[] { "3", "2", "1" }, beats);
        Assert.True(rig.gm.isPlaying && rig.gm.isCountingIn);
        // During the count-in isPlaying is already true; it is the time scale of 0 that holds the
        // run. Code that needs to know whether the run moves must look at isCountingIn as well.
        Assert.Equal((0f, distance, played, x), (rig.world.time.timeScale, follower.distanceTravelled, rig.gm.playingTime, avatar.transform.localPosition.X));
        rig.world.input.BeginFrame();
        // Three frames carry the clock over the end of the count-in and leave some movement to
        // measure.
        rig.Step(3);
        Assert.False(rig.gm.isCountingIn);
        Assert.Equal(("", 1f), (rig.screen.shownCountIn, rig.world.time.timeScale));
        Assert.True(follower.distanceTravelled > distance && rig.gm.playingTime > played);
    }

    [Fact]
    public void A_pause_in_the_count_in_holds_the_run_and_the_next_continue_counts_in_afresh()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Click(rig.ui.pauseButton!);
        rig.Click(rig.ui.pausePanelContinueButton!);
        // Half a second into the count-in the second beat is on show, so the pause falls in the
        // middle of it.
        rig.Step(30);
        Assert.Equal("2", rig.screen.shownCountIn);

        rig.Click(rig.ui.pauseButton!);
        // Two seconds of pause must not let the old count run on; its text is gone and the
        // count-in is over, not merely held.
        rig.Step(120);
        Assert.True(rig.ui.isPauseShown);
        Assert.Equal((0f, false, false, ""), (rig.world.time.timeScale, rig.gm.isPlaying, rig.gm.isCountingIn, rig.screen.shownCountIn));

        rig.Click(rig.ui.pausePanelContinueButton!);
        // Demands "3", "2" and "1" again, so the count cannot pick up at "2", where it was broken
        // off.
        AssertCountsIn(rig);
    }

    // What a full-screen advertisement does to the world (it suspends it); the game brings the run back through a count-in.
    [Fact]
    public void A_run_under_a_full_screen_overlay_stands_still_and_comes_back_through_a_count_in()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Step(60);
        // A bare object plays the part of the advertisement. The same object must be given to
        // Suspend and to Resume.
        var overlay = new SceneObject("FullScreenAd", rig.world);
        rig.world.Suspend(overlay);
        int score = rig.gm.score;
        float distance = rig.follower.distanceTravelled, played = rig.gm.playingTime;
        rig.Step(300);
        // Keys pressed under the overlay must not reach the game, so Escape opens no pause panel.
        rig.Press(KeyCode.Escape);
        rig.Press(KeyCode.Return);
        Assert.Equal((score, distance, played), (rig.gm.score, rig.follower.distanceTravelled, rig.gm.playingTime));
        Assert.False(rig.ui.isPauseShown);

        // No continue button is pressed here; lifting the suspension is enough to start the
        // count-in.
        rig.world.Resume(overlay);
        AssertCountsIn(rig);
    }

    [Fact]
    public void Going_to_the_background_pauses_a_run_once_and_leaves_the_lobby_alone()
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        // No run has started yet, so the call must leave the screen as it is.
        rig.ui.pauseInBackground();
        Assert.False(rig.ui.isPauseShown);

        rig.StartRun();
        rig.ui.pauseInBackground();
        // The second call finds the run already paused and must not record a second event.
        rig.ui.pauseInBackground();
        Assert.True(rig.ui.isPauseShown);
        Assert.Equal(0f, rig.world.time.timeScale);
        Assert.Equal(1, OverlayDriver.Count("gameplay_pause"));
    }

    [Fact]
    public void Esc_pauses_a_run_and_again_resumes_it()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.Press(KeyCode.Escape);
        Assert.True(rig.ui.isPauseShown);
        Assert.Equal(0f, rig.world.time.timeScale);
        rig.Press(KeyCode.Escape);
        Assert.False(rig.ui.isPauseShown);
        // This holds as soon as the panel closes, since isPlaying is true throughout the count-in.
        Assert.True(rig.gm.isPlaying);
    }

    [Fact]
    public void Pause_outside_a_run_does_nothing()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        // Calls the handler without the pointer, so it is the handler itself that must refuse
        // outside a run, with no sound and no event.
        rig.ui.buttonOnClick(rig.ui.pauseButton!);
        rig.Press(KeyCode.Escape);
        Assert.False(rig.ui.isPauseShown);
        Assert.Equal(1f, rig.world.time.timeScale);
        Assert.Equal(0, rig.Sounds("btn_select"));
        Assert.Equal(0, OverlayDriver.Count("gameplay_pause"));

        rig.StartRun();
        // After a death the run is over too, so the same press is refused on the game-over screen.
        rig.Die();
        rig.ui.buttonOnClick(rig.ui.pauseButton!);
        Assert.False(rig.ui.isPauseShown);
        Assert.Equal(0, OverlayDriver.Count("gameplay_pause"));
    }

    [Fact]
    public void A_run_shows_the_road_title_progress_and_the_score_as_it_grows()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        Assert.Equal("ROAD 1", rig.ui.roadTitleText!.text);
        Assert.True(rig.ui.progressPanel!.activeSelf);
        // One gain in a fresh run makes the score 1 and the combo 1, and shows a single pop-up.
        Corvalune.Player.PlayerController.instance!.GainScore(true, false);
        Assert.Equal("1", rig.ui.scoreText!.text);
        Assert.Equal("Combo 1", rig.ui.comboText!.text);
        Assert.Single(Shown(rig.ui.gameEffectPanel!));
    }

    [Fact]
    public void The_run_screen_makes_its_score_pop_ups_ahead_so_scoring_makes_no_objects()
    {
        using var rig = OverlayDriver.Rig(autoStart: true);
        rig.ReachRun();
        Assert.Empty(Shown(rig.ui.gameEffectPanel!));
        // The count is taken after the run screen is ready, so the pop-ups made ahead are already
        // in it and any object made by scoring would raise it.
        long made = rig.world.objectsCreated;
        var at = new Vector3(300f, 800f, 0f);
        // Four gains here and two misses below use up exactly the six pop-ups made ahead.
        for (int i = 0; i < 4; i++)
        {
            rig.ui.showGainScoreEffect(i + 1, i % 2 == 0, at);
        }
        rig.ui.showMissScoreEffect(at);
        rig.ui.showMissScoreEffect(at);
        rig.Step();

        Assert.Equal(made, rig.world.objectsCreated);
        var shown = Shown(rig.ui.gameEffectPanel!);
        // The children stand in the order they were shown: the gains take places 0 to 3 and the
        // misses 4 and 5, which is why shown[5] is the last miss.
        Assert.Equal(new[] { "+1", "+2", "+3", "+4" }, shown.Take(4).Select(Text));
        Assert.Equal(1f, shown[5].GetComponent<UiText>()!.color.a);
        rig.Step(10);
        Assert.True(shown[5].transform.position.Y < at.Y, "the miss text drops");
        rig.Step((int)(UiAnimations.ScorePopUpLength * 60) + 5);
        Assert.Empty(Shown(rig.ui.gameEffectPanel!));
    }

    /// <summary>
    /// Goes by an object's own flag, so pop-ups that are made ahead or hidden after use are left
    /// out.
    /// </summary>
    private static List<SceneObject> Shown(SceneObject o) => Children(o).Where(c => c.activeSelf).ToList();

    /// <summary>
    /// Returns a copied list of the direct children in their order, so a test can keep using it
    /// after they have left the panel.
    /// </summary>
    private static List<SceneObject> Children(SceneObject o)
        => Enumerable.Range(0, o.transform.childCount).Select(i => o.transform.GetChild(i).gameObject).ToList();

    /// <summary>
    /// Fits only pop-ups with the text on their first child; for a miss pop-up read the UiText on
    /// the object itself.
    /// </summary>
    private static string Text(SceneObject popUp) => popUp.transform.GetChild(0).gameObject.GetComponent<UiText>()!.text;
}
