/*
 * Checks how drags, touches and arrow keys move the avatar sideways, and how its tail, shadow and
 * speed follow the state of play. Input is fed frame by frame: BeginFrame, then the new pointer,
 * touch or key state, then a world step that reads it. A drag moves the avatar 0.007 units for
 * each reference pixel and stops at 3.4 on either side. Most tests use a PlayerRig that is already
 * playing, while those about the lobby use MainSceneRig.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Player;

public class PlayerMovementTests
{
    [Theory]
    [InlineData(540, 640, 0.7f)]
    [InlineData(900, 400, -3.4f)]
    [InlineData(0, 1080, 3.4f)]
    public void A_drag_moves_by_the_fingers_sideways_travel_within_the_band(float from, float to, float expectedX)
    {
        using var rig = new PlayerRig();
        rig.Drag(from, to);
        var p = rig.player.transform.localPosition;
        Assert.Equal(expectedX, p.X, 4);
        // Height and depth are forced; the finger's vertical travel in the drag steers nothing.
        Assert.Equal((0.6f, 0f), (p.Y, p.Z));
    }

    // Drags are measured in 1080-wide reference pixels: the same share of the screen moves the
    // avatar as far at every size and render scale, and one grab across 90 % of it crosses the band.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(810, 1440)]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    [InlineData(1080, 2340)]
    public void A_drag_moves_the_avatar_by_its_share_of_the_screen_width_at_every_screen_size(int width, int height)
    {
        using var rig = new PlayerRig();
        rig.world.input.SetScreenSize(width, height);
        float y = 0.3f * height;
        rig.Drag(0.5f * width, 0.6f * width, y: y);
        // A tenth of the width is 108 reference pixels, or 0.756 units, whatever the real screen
        // size.
        Assert.Equal(0.1f * 1080 * 0.007f, rig.player.transform.localPosition.X, 3);
        rig.Drag(0.95f * width, 0.05f * width, y: y);
        Assert.Equal(-3.4f, rig.player.transform.localPosition.X, 4);
        // Ninety per cent of the width is 972 reference pixels, or 6.804 units, just over the 6.8
        // between the edges. A slightly lower drag speed would fail here.
        rig.Drag(0.05f * width, 0.95f * width, y: y);
        Assert.Equal(3.4f, rig.player.transform.localPosition.X, 4);
    }

    [Fact]
    public void While_freezing_a_drag_moves_nothing_but_the_finger_is_followed()
    {
        using var rig = new PlayerRig();
        rig.gm.isFreezing = true;
        var input = rig.world.input;
        input.BeginFrame();
        input.SetMousePosition(new Vector2(500, 500));
        input.SetMouseButton(0, true);
        rig.world.Step(MainSceneRig.Frame);
        input.BeginFrame();
        input.SetMousePosition(new Vector2(800, 500));
        rig.world.Step(MainSceneRig.Frame);
        Assert.Equal(0f, rig.player.transform.localPosition.X);
        // The last position keeps up during the freeze. Otherwise the next move to 810 would count
        // 310 pixels from 500 and throw the avatar 2.17 units, instead of 10 pixels and 0.07.
        Assert.Equal(new Vector3(800, 500, 10), rig.player.prevTouchPos);

        rig.gm.isFreezing = false;
        input.BeginFrame();
        input.SetMousePosition(new Vector2(810, 500));
        rig.world.Step(MainSceneRig.Frame);
        Assert.Equal(0.07f, rig.player.transform.localPosition.X, 4);
    }

    [Fact]
    public void Two_fingers_steer_nothing_but_count_as_activity()
    {
        using var rig = new MainSceneRig();
        rig.ReachLobby();
        rig.Step(30);
        // Idle time has to build up first, or the 0 after the touches would prove nothing.
        Assert.True(rig.gm.idleTime > 0.4f);
        var input = rig.world.input;
        input.BeginFrame();
        input.AddTouch(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Moved));
        input.AddTouch(new Touch(1, new Vector2(900, 100), Vector2.Zero, TouchPhase.Moved));
        rig.world.Step(MainSceneRig.Frame);
        Assert.Equal(0f, rig.gm.idleTime);
        Assert.Equal(Vector3.Zero, rig.world.Find("/PlayerContainer/Player")!.GetComponent<Corvalune.Player.PlayerController>()!.prevTouchPos);
    }

    [Fact]
    public void One_finger_steers_like_the_mouse()
    {
        using var rig = new PlayerRig();
        var input = rig.world.input;
        var phases = new[] { (TouchPhase.Began, 300f), (TouchPhase.Moved, 350f), (TouchPhase.Stationary, 350f), (TouchPhase.Moved, 250f), (TouchPhase.Ended, 900f) };
        foreach (var (phase, x) in phases)
        {
            input.BeginFrame();
            input.AddTouch(new Touch(0, new Vector2(x, 400), Vector2.Zero, phase));
            rig.world.Step(MainSceneRig.Frame);
        }
        // The moves are +50 and -100 pixels, so -50 in all. The jump to 900 arrives with the Ended
        // phase and is ignored, which is why the current position stays at 250.
        Assert.Equal(-50 * 0.007f, rig.player.transform.localPosition.X, 4);
        Assert.Equal(new Vector3(250, 400, 15), rig.player.currTouchPos);
    }

    [Fact]
    public void After_damage_dragging_moves_nothing_and_after_a_revive_it_steers_again()
    {
        using var rig = new PlayerRig();
        rig.player.Damage();
        // Play is switched back on by hand, so the play flag cannot be what holds the avatar
        // still. The revive then has to restore movingSpeed before dragging works.
        rig.gm.isPlaying = true;
        rig.Drag(500, 700);
        Assert.Equal(0f, rig.player.transform.localPosition.X);
        rig.player.reviveLife();
        Assert.Equal(rig.gm.DRAGGING_SPEED, rig.player.movingSpeed);
        rig.Drag(500, 700);
        Assert.Equal(1.4f, rig.player.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_press_that_begins_on_the_overlay_does_not_steer()
    {
        using var rig = new PlayerRig();
        var canvas = UiFactory.CreateCanvas(rig.world);
        var button = UiFactory.CreateImage("PauseButton", canvas.transform);
        button.rectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540, 500), new Vector2(600, 300));
        rig.Drag(500, 700);
        Assert.Equal(0f, rig.player.transform.localPosition.X);
        // This drag ends at 100, beyond the button's left side, and still moves nothing: where the
        // press begins decides, not where it goes.
        rig.Drag(500, 100);
        Assert.Equal(0f, rig.player.transform.localPosition.X);
        button.gameObject.SetActive(false);
        rig.Drag(500, 600);
        Assert.Equal(0.7f, rig.player.transform.localPosition.X, 3);
    }

    [Fact]
    public void The_arrow_keys_give_a_steady_sideways_speed()
    {
        using var rig = new PlayerRig();
        var input = rig.world.input;
        void Hold(KeyCode key, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                input.BeginFrame();
                input.SetKey(key, true);
                rig.world.Step(MainSceneRig.Frame);
            }
            // The release gets a frame of its own and must add no movement, since the check below
            // counts exactly the 10 held frames.
            input.BeginFrame();
            input.SetKey(key, false);
            rig.world.Step(MainSceneRig.Frame);
        }
        Hold(KeyCode.RightArrow, 10);
        float perFrame = rig.player.keySteerPixelsPerSecond * MainSceneRig.Frame * 0.007f;
        Assert.Equal(10 * perFrame, rig.player.transform.localPosition.X, 3);
        // 120 frames are enough to cross the band and run into its left edge.
        Hold(KeyCode.LeftArrow, 120);
        Assert.Equal(-3.4f, rig.player.transform.localPosition.X, 4);
    }

    [Fact]
    public void The_tail_shows_only_while_playing_and_a_new_tail_waits_for_play()
    {
        using var lobby = new MainSceneRig();
        lobby.ReachLobby();
        var player = lobby.world.Find("/PlayerContainer/Player")!;
        var tailHolder = player.transform.Find("Tail")!.gameObject;
        Assert.False(tailHolder.activeSelf);
        player.GetComponent<Corvalune.Player.PlayerController>()!.updateTailSkin("Tail_Stars");
        lobby.Step(5);
        Assert.False(tailHolder.activeSelf);
        // The new tail is the last child. Looking there avoids assuming that the old one has
        // already been removed.
        Assert.Equal("Tail_Stars", tailHolder.transform.GetChild(tailHolder.transform.childCount - 1).gameObject.name);

        using var rig = new PlayerRig();
        var holder = rig.player.transform.Find("Tail")!.gameObject;
        rig.Step();
        Assert.True(holder.activeSelf);
        rig.player.updateTailSkin("Tail_Thruster");
        // A change of tail hides the holder at once even during play, and the next step shows it
        // again.
        Assert.False(holder.activeSelf);
        rig.Step();
        Assert.True(holder.activeSelf);
        rig.player.Damage();
        rig.Step();
        Assert.False(holder.activeSelf);
    }

    [Fact]
    public void The_shadow_hides_in_flight_and_the_landing_bounces_the_skin()
    {
        using var rig = new PlayerRig();
        var shadow = rig.player.transform.Find("Shadow")!.gameObject;
        rig.player.flying();
        Assert.False(shadow.activeSelf);
        rig.player.landing();
        Assert.True(shadow.activeSelf);
        Assert.True(rig.skin.GetComponent<Corvalune.Engine.Animation.Animator>()!.IsInState("PlayerLanding"));
    }

    [Fact]
    public void A_speed_override_lasts_its_time_and_each_override_restores_the_game_speed()
    {
        using var rig = new PlayerRig(stopped: false);
        float game = rig.gm.currGameSpeed;
        rig.player.updateSpeedWithTime(game / 2, 3);
        Assert.Equal((game / 2, game / 2), (rig.follower.speed, rig.screen.shownSpeed));
        rig.Wait(1);
        rig.player.updateSpeedWithTime(10, 3);
        // At 3.1 seconds the first override's time is up and the game speed returns, although the
        // second was to last until 4. The final check, at 4.1, shows that the second ending
        // changes nothing more.
        rig.Wait(2.1f);
        Assert.Equal((game, game), (rig.follower.speed, rig.screen.shownSpeed));
        rig.Wait(1);
        Assert.Equal(game, rig.follower.speed);
    }
}
