/*
 * Presses the development keys in a main-scene rig and checks their effect on damage, distance,
 * speed and the stored GAME_SPEED. Each test reaches a run or the lobby, sets or notes the values
 * before the key, presses it and compares. The rig's development flag decides whether the keys act
 * at all. The last test calls updateGameSpeed directly to check that the speed stops at zero
 * without any key.
 */
using Corvalune.Engine.Core;
using Corvalune.Player;

namespace Corvalune.Tests.Session;

public class DevelopmentKeyTests
{
    // What a key did: damage switched off, a jump ahead, the follower stopped, the speed's change, "GAME_SPEED" stored.
    private readonly record struct Effect(bool damageOff, bool jumped, bool stopped, float speedChange, bool stored);

    [Theory]
    [InlineData(KeyCode.D, false)]
    [InlineData(KeyCode.W, false)]
    [InlineData(KeyCode.Space, false)]
    [InlineData(KeyCode.UpArrow, false)]
    [InlineData(KeyCode.DownArrow, false)]
    [InlineData(KeyCode.D, true)]
    [InlineData(KeyCode.W, true)]
    [InlineData(KeyCode.Space, true)]
    [InlineData(KeyCode.UpArrow, true)]
    [InlineData(KeyCode.DownArrow, true)]
    public void Each_key_does_its_job_in_a_development_build_and_nothing_in_production(KeyCode key, bool development)
    {
        using var rig = new MainSceneRig(autoStart: true, development: development);
        rig.ReachRun();
        var player = rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!;
        float speed = rig.gm.currGameSpeed;
        float before = rig.follower.distanceTravelled;

        rig.Press(key);

        // Comparing the whole record also catches side effects: Space, for instance, must stop the
        // follower without changing the game speed or storing it. The 800 limit lies well above
        // one frame's normal travel and below the jump of about 900.
        var actual = new Effect(
            !player.canDamage,
            rig.follower.distanceTravelled - before > 800f,
            rig.follower.speed == 0f,
            rig.gm.currGameSpeed - speed,
            rig.store.HasKey("GAME_SPEED"));
        // The default record is all false with a speed change of 0, which is what production
        // expects of each key. The last arm stands for DownArrow, and its full -10 needs a
        // starting speed of at least 10.
        var expected = !development ? default : key switch
        {
            KeyCode.D => new Effect(damageOff: true, false, false, 0f, false),
            KeyCode.W => new Effect(false, jumped: true, false, 0f, false),
            KeyCode.Space => new Effect(false, false, stopped: true, 0f, false),
            KeyCode.UpArrow => new Effect(false, false, false, speedChange: 10f, stored: true),
            _ => new Effect(false, false, false, speedChange: -10f, stored: true),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void In_production_Space_and_the_arrows_neither_start_the_avatar_in_the_lobby_nor_store_a_speed()
    {
        using var rig = new MainSceneRig();
        rig.ReachLobby();
        rig.Step(5);
        // Noted after a few lobby frames; the exact comparison at the end means the follower did
        // not move at all in the frames between.
        float before = rig.follower.distanceTravelled;
        rig.Press(KeyCode.Space);
        rig.Press(KeyCode.UpArrow);
        rig.Step(30);
        Assert.Equal(0f, rig.follower.speed);
        Assert.Equal(before, rig.follower.distanceTravelled);
        Assert.False(rig.store.HasKey("GAME_SPEED"));
    }

    /// <summary>
    /// From 5, ten less would be -5, so the result is held at 0; from 54 the full step applies and
    /// gives 44 or 64.
    /// </summary>
    [Theory]
    [InlineData(5f, KeyCode.DownArrow, 0f)]
    [InlineData(54f, KeyCode.DownArrow, 44f)]
    [InlineData(0f, KeyCode.DownArrow, 0f)]
    [InlineData(54f, KeyCode.UpArrow, 64f)]
    public void Arrow_keys_change_the_speed_by_ten_never_below_zero(float speed, KeyCode key, float expected)
    {
        using var rig = new MainSceneRig(autoStart: true, development: true);
        rig.ReachRun();
        // Only the session's speed is set here, so the key press has to bring the follower, the
        // display and the store into line with it.
        rig.gm.currGameSpeed = speed;
        rig.Press(key);
        Assert.Equal(expected, rig.gm.currGameSpeed);
        Assert.Equal(expected, rig.follower.speed);
        Assert.Equal(expected, rig.screen.shownSpeed);
        Assert.Equal(expected, rig.store.GetFloat("GAME_SPEED"));
    }

    [Fact]
    public void Space_stops_and_resumes_the_follower()
    {
        using var rig = new MainSceneRig(autoStart: true, development: true);
        rig.ReachRun();
        float speed = rig.gm.currGameSpeed;
        rig.Press(KeyCode.Space);
        Assert.Equal((0f, 0f), (rig.follower.speed, rig.screen.shownSpeed));
        // Space leaves the session's speed alone, which is what lets the second press restore the
        // follower to it.
        Assert.Equal(speed, rig.gm.currGameSpeed);
        rig.Press(KeyCode.Space);
        Assert.Equal((speed, speed), (rig.follower.speed, rig.screen.shownSpeed));
    }

    [Fact]
    public void D_toggles_damage_W_jumps_ahead_and_only_the_first_key_of_a_frame_counts()
    {
        using var rig = new MainSceneRig(autoStart: true, development: true);
        rig.ReachRun();
        var player = rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!;
        Assert.True(player.canDamage);

        float before = rig.follower.distanceTravelled;
        // Both keys are tapped inside one input frame, so the frame is driven by hand. D takes
        // effect and W is ignored: the follower moves at most 2 instead of jumping.
        rig.world.input.BeginFrame();
        rig.world.input.TapKey(KeyCode.D);
        rig.world.input.TapKey(KeyCode.W);
        rig.world.Step(MainSceneRig.Frame);
        Assert.False(player.canDamage);
        Assert.False(rig.screen.shownDamage);
        Assert.InRange(rig.follower.distanceTravelled - before, 0f, 2f);

        before = rig.follower.distanceTravelled;
        rig.Press(KeyCode.W);
        // The jump is 900, and the rest of the range allows for the normal travel of the frame.
        Assert.InRange(rig.follower.distanceTravelled - before, 900f, 902f);

        rig.Press(KeyCode.D);
        Assert.True(player.canDamage);
        Assert.True(rig.screen.shownDamage);
    }

    [Fact]
    public void updateGameSpeed_never_goes_below_zero()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        // The argument is a change, not a new speed. The following call gives 0 + 3 = 3, so the
        // excess below zero is dropped and not carried over.
        rig.gm.updateGameSpeed(-100);
        Assert.Equal((0f, 0f), (rig.gm.currGameSpeed, rig.follower.speed));
        rig.gm.updateGameSpeed(3);
        Assert.Equal((3f, 3f), (rig.gm.currGameSpeed, rig.follower.speed));
    }
}
