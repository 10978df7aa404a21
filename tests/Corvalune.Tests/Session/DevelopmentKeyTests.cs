using Corvalune.Engine.Core;
using Corvalune.Player;

namespace Corvalune.Tests.Session;

[Collection(GameStatics.Name)]
public class DevelopmentKeyTests
{
    [Theory]
    [InlineData(5f, KeyCode.DownArrow, 0f)]
    [InlineData(54f, KeyCode.DownArrow, 44f)]
    [InlineData(0f, KeyCode.DownArrow, 0f)]
    [InlineData(54f, KeyCode.UpArrow, 64f)]
    public void Arrow_keys_change_the_speed_by_ten_never_below_zero(float speed, KeyCode key, float expected)
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        rig.gm.currGameSpeed = speed;
        rig.Press(key);
        Assert.Equal(expected, rig.gm.currGameSpeed);
        Assert.Equal(expected, rig.follower.speed);
        Assert.Equal(expected, rig.ui.shownSpeed);
        Assert.Equal(expected, rig.store.GetFloat("GAME_SPEED"));
    }

    [Fact]
    public void Space_stops_and_resumes_the_follower()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        rig.Press(KeyCode.Space);
        Assert.Equal((0f, 0f), (rig.follower.speed, rig.ui.shownSpeed));
        Assert.Equal(54f, rig.gm.currGameSpeed);
        rig.Press(KeyCode.Space);
        Assert.Equal((54f, 54f), (rig.follower.speed, rig.ui.shownSpeed));
    }

    [Fact]
    public void D_toggles_damage_W_jumps_ahead_and_only_the_first_key_of_a_frame_counts()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var player = rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!;
        Assert.True(player.canDamage);

        float before = rig.follower.distanceTravelled;
        rig.world.input.BeginFrame();
        rig.world.input.TapKey(KeyCode.D);
        rig.world.input.TapKey(KeyCode.W);
        rig.world.Step(MainSceneRig.Frame);
        Assert.False(player.canDamage);
        Assert.False(rig.ui.shownDamage);
        Assert.InRange(rig.follower.distanceTravelled - before, 0f, 2f);

        before = rig.follower.distanceTravelled;
        rig.Press(KeyCode.W);
        Assert.InRange(rig.follower.distanceTravelled - before, 900f, 902f);

        rig.Press(KeyCode.D);
        Assert.True(player.canDamage);
        Assert.True(rig.ui.shownDamage);
    }

    [Fact]
    public void updateGameSpeed_never_goes_below_zero()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        rig.gm.updateGameSpeed(-100);
        Assert.Equal((0f, 0f), (rig.gm.currGameSpeed, rig.follower.speed));
        rig.gm.updateGameSpeed(3);
        Assert.Equal((3f, 3f), (rig.gm.currGameSpeed, rig.follower.speed));
    }
}
