/*
 * Checks four small components that turn or move scene objects, most of them by watching a camera.
 * A billboard turns its forward axis to the main camera, a follower copies that camera's rotation,
 * a rig drifts on its own, and a sky modifier takes part of the sky camera's yaw. The tests build
 * a fresh world, step it by frames of 1/60 s and compare the transforms.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;

namespace Corvalune.Tests.Fx;

public class CameraRigTests
{
    private const float Frame = 1f / 60f;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static SceneObject MainCamera(World world, Vector3 position, Quaternion rotation)
    {
        var cam = new SceneObject("MainCamera", world) { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.rotation = rotation;
        return cam;
    }

    [Fact]
    public void A_billboard_keeps_facing_the_main_camera()
    {
        var world = new World();
        var cam = MainCamera(world, new Vector3(0, 4, -10), Quaternion.Identity);
        var board = new SceneObject("Planet", world);
        board.transform.position = new Vector3(20, 10, 80);
        board.AddComponent<CameraLookAt>();
        world.Step(Frame);
        AssertNear(Vector3.Normalize(cam.transform.position - board.transform.position), board.transform.forward);
        // Moving the camera and stepping again shows that the billboard is turned anew, not aimed
        // once at the start.
        cam.transform.position = new Vector3(-30, 0, 0);
        world.Step(Frame);
        AssertNear(Vector3.Normalize(cam.transform.position - board.transform.position), board.transform.forward);
    }

    [Fact]
    public void A_rotation_follower_copies_the_main_cameras_turn_and_does_nothing_without_one()
    {
        var world = new World();
        var stars = new SceneObject("Stars", world);
        stars.AddComponent<MainCameraFollow>();
        // Stepped before any camera exists: the follower must keep its rotation, then pick up a
        // camera that is added later.
        world.Step(Frame);
        Assert.Equal(Quaternion.Identity, stars.transform.rotation);
        var turn = MathUtil.Euler(10, 35, 0);
        MainCamera(world, Vector3.Zero, turn);
        world.Step(Frame);
        // The dot product of two unit quaternions is 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(turn, stars.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void A_drifting_rig_moves_four_units_a_second_along_z()
    {
        var world = new World();
        var rig = new SceneObject("Meteors", world);
        rig.AddComponent<Rigidbody>();
        rig.AddComponent<MoveCamera>();
        // Sixty steps of 1/60 s make one second, so the distance covered equals the speed.
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }
        AssertNear(new Vector3(0, 0, 4), rig.transform.position);
    }

    [Fact]
    public void The_sky_modifier_takes_the_sky_cameras_yaw_scaled_by_its_factor()
    {
        var world = new World();
        // This camera goes by its name and has no MainCamera tag, so it is not the one the tests
        // above follow.
        var sky = new SceneObject(EffectManager.SkyCameraName, world);
        sky.AddComponent<Camera>();
        sky.transform.localRotation = MathUtil.Euler(20, 40, 0);
        var clouds = new SceneObject("Clouds", world);
        var modifier = clouds.AddComponent<SkyboxCameraModifier>();
        modifier.factor = new Vector3(1, 0.5f, 1);
        world.Step(Frame);
        var q = sky.transform.localRotation;
        // The factor scales the quaternion's Y component, not the angle. Y is about 0.34 for this
        // sky, halved to 0.17, and normalising it with W = 1 gives a yaw of about 19 degrees, not
        // exactly half of 40.
        var expected = Quaternion.Normalize(new Quaternion(0, q.Y * 0.5f, 0, 1));
        Assert.True(Quaternion.Dot(expected, clouds.transform.localRotation) > 0.9999f);
        // The sky camera's pitch of 20 must not reach the clouds.
        Assert.Equal(0f, clouds.transform.localRotation.X, 5);
    }
}
