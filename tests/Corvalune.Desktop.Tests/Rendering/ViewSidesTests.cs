/*
 * Checks the culling planes that ViewSides takes from a combined view and projection matrix. Setup
 * builds a camera and its four side planes, and a grid of points is then judged both by the planes
 * and by the camera's own screen position. Spheres test the radius, and the six-plane frustum is
 * tested along the camera's forward axis. Points are mirrored with ToRaylibPoint before each test,
 * since the planes live in raylib space.
 */
using System.Numerics;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Tests.Rendering;

public class ViewSidesTests
{
    private static (Camera cam, Vector4[] sides) Setup(bool orthographic)
    {
        var world = new World();
        world.input.SetScreenSize(1080, 1920);
        var o = new SceneObject("Cam", world);
        var cam = o.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 7f;
        o.transform.position = new Vector3(3f, 6f, -12f);
        o.transform.rotation = MathUtil.Euler(14f, -25f, 5f);
        var view = RenderSpace.View(o.transform.position, o.transform.rotation);
        var proj = RenderSpace.Projection(cam, 1080f / 1920f);
        var sides = new Vector4[4];
        // System.Numerics transforms row vectors, so the view comes first in the product. The
        // aspect passed to the projection must match the screen size set on the world, because the
        // grid test compares against screen pixels.
        ViewSides.From(view * proj, sides);
        return (cam, sides);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_is_outside_exactly_when_the_camera_puts_it_off_screen(bool orthographic)
    {
        var (cam, sides) = Setup(orthographic);
        int outside = 0, inside = 0;
        for (float x = -40; x <= 40; x += 2.5f)
        {
            for (float y = -30; y <= 40; y += 2.5f)
            {
                for (float z = -10; z <= 60; z += 5f)
                {
                    var p = new Vector3(x, y, z);
                    var screen = cam.WorldToScreenPoint(p);
                    // Side planes alone say nothing about depth, so points behind the camera or
                    // barely in front of it are left out of the comparison.
                    if (screen.Z <= 0.5f)
                    {
                        continue;
                    }
                    // Points on the very edge could go either way.
                    bool off = screen.X < -1 || screen.X > 1081 || screen.Y < -1 || screen.Y > 1921;
                    // One pixel of slack on both sides of the border leaves a band that is neither
                    // on nor off: x = 1080.5 is not judged.
                    bool on = screen.X > 1 && screen.X < 1079 && screen.Y > 1 && screen.Y < 1919;
                    bool culled = ViewSides.Outside(sides, RenderSpace.ToRaylibPoint(p), 0f);
                    if (off)
                    {
                        Assert.True(culled, $"{p} is off screen at {screen}");
                        outside++;
                    }
                    else if (on)
                    {
                        Assert.False(culled, $"{p} is on screen at {screen}");
                        inside++;
                    }
                }
            }
        }
        // Without these counts the test could pass with hardly a point judged on one side.
        Assert.True(outside > 50 && inside > 50);
    }

    [Fact]
    public void A_sphere_that_reaches_into_the_view_is_kept()
    {
        var (cam, sides) = Setup(orthographic: false);
        var forward = cam.transform.forward;
        var right = cam.transform.right;
        var ahead = cam.transform.position + (forward * 20f);
        // Far enough right to be off screen as a point; a radius of 20 reaches back in.
        var beside = ahead + (right * 40f);
        // Both checks use the same centre, so the radius alone decides: 1 does not reach the
        // view's side, 35 does.
        Assert.True(ViewSides.Outside(sides, RenderSpace.ToRaylibPoint(beside), 1f));
        Assert.False(ViewSides.Outside(sides, RenderSpace.ToRaylibPoint(beside), 35f));
    }

    [Fact]
    public void The_frustum_also_throws_out_what_is_behind_the_camera_or_past_the_far_plane()
    {
        var world = new World();
        var o = new SceneObject("Cam", world);
        var cam = o.AddComponent<Camera>();
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100f;
        o.transform.position = new Vector3(3f, 6f, -12f);
        o.transform.rotation = MathUtil.Euler(14f, -25f, 5f);
        var planes = new Vector4[6];
        ViewSides.Frustum(RenderSpace.View(o.transform.position, o.transform.rotation) * RenderSpace.Projection(cam, 1080f / 1920f), planes);
        var forward = cam.transform.forward;
        bool Outside(float along, float radius) => ViewSides.Outside(planes, RenderSpace.ToRaylibPoint(o.transform.position + (forward * along)), radius);
        // The near plane is at 0.3 and the far plane at 100. A sphere at -5 with radius 1 ends at
        // -4 and is out, while radius 6 reaches 1 and is kept. At 110, radius 5 starts at 105 and
        // is out, while radius 15 starts at 95 and is kept.
        foreach (var (along, radius, outside) in new[] { (50f, 0f, false), (1f, 0f, false), (99f, 0f, false), (-5f, 1f, true), (-5f, 6f, false), (110f, 5f, true), (110f, 15f, false) })
        {
            Assert.True(Outside(along, radius) == outside, $"{along} ahead, radius {radius}: outside {!outside} expected {outside}");
        }
    }
}
