/*
 * Checks the camera shake that game code starts through the static CameraShake.Shake, given a time
 * and an amount. Rig builds a world whose camera rig stands at a chosen rest position and steps it
 * once before a test uses it. The tests then step on and watch the local position: it jitters
 * round the rest and comes back to it, on game time, and only in the current world.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Fx;

namespace Corvalune.Tests.Fx;

public class CameraShakeTests
{
    private const float Frame = 1f / 60f;

    private static (World world, CameraShake shake) Rig(Vector3 rest)
    {
        // The fixed seed makes the jitter the same on every run of the tests.
        var world = new World(seed: 11);
        var rig = new SceneObject("CameraRig", world);
        rig.transform.localPosition = rest;
        var shake = rig.AddComponent<CameraShake>();
        world.Step(Frame);
        return (world, shake);
    }

    [Fact]
    public void A_shake_jitters_within_its_amount_for_its_time_and_returns_to_rest()
    {
        var rest = new Vector3(0, 4, -10);
        var (world, shake) = Rig(rest);
        Assert.Same(shake, CameraShake.instance);
        CameraShake.Shake(0.5f, 0.5f);
        var seen = new HashSet<Vector3>();
        // Half a second is 30 frames, so these 29 all fall inside the shake.
        for (int i = 0; i < 29; i++)
        {
            world.Step(Frame);
            var p = shake.transform.localPosition;
            // The amount bounds the distance from rest; the small extra allows for rounding.
            Assert.True(Vector3.Distance(rest, p) <= 0.5f + 1e-5f);
            seen.Add(p);
        }
        Assert.True(seen.Count > 20);
        // Two more steps reach frame 31, past the end even if rounding leaves a sliver of time at
        // frame 30.
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(rest, shake.transform.localPosition);
    }

    [Fact]
    public void A_shake_during_a_shake_rests_where_the_first_had_put_the_rig()
    {
        var rest = new Vector3(1, 2, 3);
        var (world, shake) = Rig(rest);
        CameraShake.Shake(1f, 0.5f);
        world.Step(Frame);
        world.Step(Frame);
        var shaken = shake.transform.localPosition;
        Assert.NotEqual(rest, shaken);
        // This takes over from the first shake, which had a second to run: after 30 more frames,
        // half a second, the rig is already still. It rests at the shaken place because that is
        // where the second shake found it.
        CameraShake.Shake(0.2f, 0.1f);
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(shaken, shake.transform.localPosition);
    }

    [Fact]
    public void The_shake_waits_while_time_stands_still()
    {
        var (world, shake) = Rig(Vector3.Zero);
        CameraShake.Shake(0.2f, 0.3f);
        // At time scale 0 these 60 frames would outlast the 0.2 s shake if they counted. Movement
        // on the step after them shows that its time was kept.
        world.time.timeScale = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }
        world.time.timeScale = 1;
        world.Step(Frame);
        Assert.NotEqual(Vector3.Zero, shake.transform.localPosition);
    }

    [Fact]
    public void A_shake_moves_only_the_current_worlds_rig()
    {
        var (other, otherShake) = Rig(new Vector3(5, 5, 5));
        var (world, shake) = Rig(Vector3.Zero);
        // The static call reaches the shake of whichever world is current, so the choice is made
        // explicit with two worlds alive.
        world.MakeCurrent();
        CameraShake.Shake(1f, 0.5f);
        world.Step(Frame);
        other.Step(Frame);
        Assert.NotEqual(Vector3.Zero, shake.transform.localPosition);
        Assert.Equal(new Vector3(5, 5, 5), otherShake.transform.localPosition);
    }
}
