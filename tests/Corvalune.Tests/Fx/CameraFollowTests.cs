/*
 * Checks how a camera follows its target in a world stepped one sixtieth of a second at a time.
 * Rig builds the world with the camera offset 4 up and 10 behind a target at the origin. The tests
 * then move the target, step, and compare the camera's place and aim in direct mode, in delayed
 * mode, and with no target.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Fx;

namespace Corvalune.Tests.Fx;

public class CameraFollowTests
{
    private const float Frame = 1f / 60f;

    private static (World world, SceneObject target, CameraFollow follow) Rig()
    {
        var world = new World();
        var target = new SceneObject("PlayerContainer", world);
        var cameraObj = new SceneObject("MainCamera", world);
        var follow = cameraObj.AddComponent<CameraFollow>();
        follow.target = target.transform;
        follow.targetPositionOffset = new Vector3(0, 4, -10);
        return (world, target, follow);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Sits_behind_and_above_in_the_targets_frame_and_looks_at_it()
    {
        var (world, target, follow) = Rig();
        target.transform.position = new Vector3(5, 0, 100);
        target.transform.rotation = MathUtil.Euler(0, 90, 0);
        world.Step(Frame);
        // A yaw of 90 turns the 10 behind from z to x, so x is 5 - 10 = -5 while z stays at 100.
        AssertNear(new Vector3(-5, 4, 100), follow.transform.position);
        var toTarget = Vector3.Normalize(target.transform.position - follow.transform.position);
        AssertNear(toTarget, follow.transform.forward);
    }

    [Fact]
    public void Delayed_mode_closes_speed_times_frame_time_of_the_gap_and_does_not_re_aim()
    {
        var (world, target, follow) = Rig();
        // One step in direct mode first, so the delayed step starts from the settled place (0, 4,
        // -10) and a known aim.
        world.Step(Frame);
        var aim = follow.transform.rotation;
        follow.isDelayFollow = true;
        follow.delayFollowSpeed = 3;
        target.transform.position = new Vector3(0, 0, 100);
        var before = follow.transform.position;
        world.Step(Frame);
        var desired = new Vector3(0, 4, 90);
        // Speed 3 times 1/60 s is 0.05 of the gap. The gap is 100 along z, from -10 to 90, so the
        // camera moves 5, to z = -5.
        AssertNear(before + ((desired - before) * 0.05f), follow.transform.position);
        Assert.Equal(aim, follow.transform.rotation);
    }

    [Fact]
    public void Without_a_target_nothing_moves()
    {
        var (world, target, follow) = Rig();
        follow.target = null;
        follow.transform.position = new Vector3(1, 2, 3);
        target.transform.position = new Vector3(0, 0, 50);
        world.Step(Frame);
        // Compared exactly, because an untouched position has no rounding to allow for.
        Assert.Equal(new Vector3(1, 2, 3), follow.transform.position);
    }
}
