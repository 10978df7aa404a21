/*
 * Checks that a generator, once the world steps, adds a path creator to its own object with a
 * curve through the target's vertices. Target supplies a bent curve on a displaced road, so local
 * and world coordinates cannot be confused. The result is read only after the step, since
 * assigning the target builds nothing yet.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class PathGeneratorTests
{
    private const float Frame = 1f / 60f;

    // A bent curve away from the origin, so world vertices differ from its local ones.
    private static PathCreator Target(World world)
    {
        var road = new SceneObject("Road3", world);
        road.transform.position = new Vector3(5, 0, 40);
        var pathObj = new SceneObject("RoadPath", world);
        pathObj.transform.SetParent(road.transform, false);
        var creator = pathObj.AddComponent<PathCreator>();
        creator.vertexSpacing = 4;
        creator.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 20), new Vector3(10, 2, 35) });
        return creator;
    }

    /// <summary>
    /// Null leaves the generator's own setting alone, which shows that the curve is closed by
    /// default.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(false, false)]
    public void A_generator_lays_a_curve_through_every_vertex_of_its_target_in_order(bool? closedLoop, bool closed)
    {
        var world = new World();
        var target = Target(world);
        var generator = new SceneObject("Decoration", world).AddComponent<PathGenerator>();
        generator.targetPathCreator = target;
        if (closedLoop is { } value)
        {
            generator.closedLoop = value;
        }
        world.Step(Frame);

        var made = generator.GetComponent<PathCreator>()!.bezierPath!;
        var vertices = target.path!;
        Assert.Equal(closed, made.IsClosed);
        Assert.Equal(90f, made.GlobalNormalsAngle);
        Assert.Equal(vertices.NumPoints, made.NumAnchors);
        for (int i = 0; i < vertices.NumPoints; i++)
        {
            // A Bezier path stores each anchor followed by two control points, so anchor i sits at
            // index 3i: vertex 2 is compared with point 6.
            Assert.Equal(vertices.GetPoint(i), made.GetPoint(3 * i));
        }
        // Its own path answers in the world through the generator's (here identity) placement.
        Assert.Equal(vertices.GetPoint(0), generator.GetComponent<PathCreator>()!.path!.GetPoint(0));
    }

    [Fact]
    public void Without_a_target_or_a_curve_on_it_nothing_is_added()
    {
        var world = new World();
        var lone = new SceneObject("Lone", world).AddComponent<PathGenerator>();
        var empty = new SceneObject("Empty", world).AddComponent<PathGenerator>();
        // This target exists but has no curve, unlike the lone generator, which has no target at
        // all. Both must be passed over without an exception.
        empty.targetPathCreator = new SceneObject("NoCurve", world).AddComponent<PathCreator>();
        world.Step(Frame);
        Assert.Null(lone.GetComponent<PathCreator>());
        Assert.Null(empty.GetComponent<PathCreator>());
        Assert.Equal(0, world.exceptionCount);
    }
}
