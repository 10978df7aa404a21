/*
 * Checks how a TrailRenderer records the path of a moving object and forgets it again. Rig builds
 * a world with one trail, the tests move the object and step the world, and Points copies out the
 * result from oldest to newest. Points can leave through age, a full ring or Clear, so each test
 * sets time, distance and capacity so that just the rule under test takes effect.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;

namespace Corvalune.Engine.Tests.Effects;

public class TrailRendererTests
{
    private const float Frame = 1f / 60f;

    private static (World world, SceneObject obj, TrailRenderer trail) Rig()
    {
        var world = new World(1);
        world.exceptionCaught += e => throw new Xunit.Sdk.XunitException("frame loop caught: " + e);
        var obj = new SceneObject("Tail_Default", world);
        var trail = obj.AddComponent<TrailRenderer>();
        // At 60 frames per second this keeps about 30 points of an object that moves far enough in
        // every frame.
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        return (world, obj, trail);
    }

    private static TrailPoint[] Points(TrailRenderer trail)
    {
        // Sized to the current count, so the copy holds no unused entries. The newest point is the
        // last one.
        var buffer = new TrailPoint[trail.pointCount];
        trail.GetPoints(buffer);
        return buffer;
    }

    [Fact]
    public void Points_older_than_the_trail_time_drop_and_a_still_object_keeps_one_point()
    {
        var (world, obj, trail) = Rig();
        for (int i = 0; i < 60; i++)
        {
            obj.transform.position += new Vector3(0, 0, 1);
            world.Step(Frame);
        }

        // 0.5 s * 60 frames is 30 points, with one either way for rounding at the age limit.
        Assert.InRange(trail.pointCount, 29, 31);
        for (int i = 0; i < trail.pointCount; i++)
        {
            Assert.True(trail.GetAge(i) < trail.time);
        }
        Assert.Equal(obj.transform.position, trail.GetPoint(trail.pointCount - 1).position);

        // 40 frames are 0.667 s, longer than the trail time, so the points of the movement have
        // expired and the one left marks where the object rests.
        for (int i = 0; i < 40; i++)
        {
            world.Step(Frame);
        }

        var still = Assert.Single(Points(trail));
        Assert.Equal(obj.transform.position, still.position);
    }

    [Fact]
    public void A_point_is_recorded_only_once_the_object_is_the_minimum_distance_from_the_newest()
    {
        var (world, obj, trail) = Rig();
        // Far longer than the 1.67 s of the run, so no point is lost to age.
        trail.time = 10f;
        for (int i = 0; i < 100; i++)
        {
            obj.transform.position += new Vector3(0.03f, 0, 0);
            world.Step(Frame);
        }

        var points = Points(trail);
        // Three moves make 0.09, below the minimum of 0.1, and the fourth makes 0.12. One point
        // for every 4 of 100 frames is about 25.
        Assert.InRange(points.Length, 24, 26);
        for (int i = 1; i < points.Length; i++)
        {
            float gap = Vector3.Distance(points[i - 1].position, points[i].position);
            Assert.InRange(gap, 0.1f - 1e-4f, 0.12f + 1e-4f);
            Assert.True(points[i].birthTime > points[i - 1].birthTime);
        }
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_points_and_keeps_the_newest()
    {
        var (world, obj, trail) = Rig();
        trail.maxPoints = 8;
        for (int i = 1; i <= 20; i++)
        {
            obj.transform.position = new Vector3(i, 0, 0);
            world.Step(Frame);
        }

        // The 20 frames last 0.33 s, so none of the points is too old. Capacity alone leaves the
        // last 8, at X from 13 to 20.
        Assert.Equal(Enumerable.Range(13, 8).Select(x => (float)x), Points(trail).Select(p => p.position.X));
    }

    [Fact]
    public void Not_emitting_records_nothing_and_clear_forgets_every_point()
    {
        var (world, obj, trail) = Rig();
        for (int i = 0; i < 10; i++)
        {
            obj.transform.position += Vector3.UnitX;
            world.Step(Frame);
        }
        Assert.Equal(10, trail.pointCount);

        trail.Clear();
        // The object keeps moving well beyond the minimum distance below, so the count of 0 is due
        // to this switch.
        trail.emitting = false;
        for (int i = 0; i < 10; i++)
        {
            obj.transform.position += Vector3.UnitX;
            world.Step(Frame);
        }

        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void A_paused_game_freezes_the_trail()
    {
        var (world, obj, trail) = Rig();
        for (int i = 0; i < 10; i++)
        {
            obj.transform.position += Vector3.UnitX;
            world.Step(Frame);
        }
        world.time.timeScale = 0f;

        // 120 frames would be 2 s, four times the trail time, but points age in scaled time, which
        // stands still.
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(10, trail.pointCount);
    }

    [Fact]
    public void Width_and_colour_run_from_the_object_to_the_oldest_end()
    {
        var (_, _, trail) = Rig();
        trail.startWidth = 0.4f;
        trail.endWidth = 0f;
        trail.startColor = Color.white;
        trail.endColor = Color.white.WithAlpha(0f);

        Assert.Equal(0.4f, trail.EvaluateWidth(0f));
        Assert.Equal(0.2f, trail.EvaluateWidth(0.5f), 5);
        // The position along the trail is clamped, so 2 gives the width at the oldest end and not
        // a negative one.
        Assert.Equal(0f, trail.EvaluateWidth(2f));
        Assert.Equal(0.5f, trail.EvaluateColor(0.5f).a, 5);
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame()
    {
        var (world, obj, trail) = Rig();
        world.Step(Frame);
        // LateUpdate is called directly, without the rest of the frame loop. World time therefore
        // stands still and no point expires, so the ring fills up and recording goes on by
        // overwriting the oldest.
        for (int i = 0; i < 300; i++)
        {
            obj.transform.position += Vector3.UnitX;
            trail.LateUpdate();
        }

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                obj.transform.position += Vector3.UnitX;
                trail.LateUpdate();
            }
        }));
        // A full ring proves that the measured calls did record points.
        Assert.Equal(trail.maxPoints, trail.pointCount);
    }
}
