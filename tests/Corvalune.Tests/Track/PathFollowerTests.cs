/*
 * Drives a follower along straight test curves in fixed frames and checks the passes it reports as
 * pairs of curve type and fraction. Setup records the reports in a list, and Curve builds the
 * roads whose parent names decide the type. A test queues or assigns a curve first and then steps
 * the world; the first step only picks the curve up, so reports begin with the second.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class PathFollowerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Three anchors in a line along z make the distance travelled equal to z. The parent matters
    /// because the curve type is read from its name and not from the path object.
    /// </summary>
    private static SceneObject Curve(World world, string parentName, Vector3 start, float length)
    {
        var parent = new SceneObject(parentName, world);
        var pathObj = new SceneObject("RoadPath", world);
        pathObj.transform.SetParent(parent.transform, false);
        pathObj.AddComponent<PathCreator>().bezierPath = new BezierPath(new[] { start, start + new Vector3(0, 0, length / 2), start + new Vector3(0, 0, length) });
        return pathObj;
    }

    private static (World world, PathFollower follower, List<(int type, float p)> reports) Setup(float speed)
    {
        var world = new World();
        var carrier = new SceneObject("PlayerContainer", world);
        var follower = carrier.AddComponent<PathFollower>();
        follower.endOfPathInstruction = EndOfPathInstruction.Stop;
        follower.speed = speed;
        var reports = new List<(int, float)>();
        follower.passPathCallback = (t, p) => reports.Add((t, p));
        return (world, follower, reports);
    }

    /// <summary>
    /// Type 0 needs "Road" directly followed by a digit, anywhere in the name. "RoadBridge10" has
    /// other letters between them and "Road" has no digit, so both give 1.
    /// </summary>
    [Theory]
    [InlineData("Road10", 0)]
    [InlineData("Road3", 0)]
    [InlineData("RoadBridge10", 1)]
    [InlineData("FlyingBridge3", 1)]
    [InlineData("Road", 1)]
    [InlineData("MyRoad7Copy", 0)]
    public void Curve_kind_comes_from_the_parent_name(string parentName, int type)
    {
        var world = new World();
        Assert.Equal(type, PathFollower.CurveType(Curve(world, parentName, Vector3.Zero, 10)));
    }

    [Fact]
    public void Reports_start_fractions_and_one_end_then_moves_on_without_a_jump()
    {
        // Speed 60 is one unit per frame, so the ten-unit road takes about ten frames and the
        // fractions between 0 and 1 are seen.
        var (world, follower, reports) = Setup(speed: 60);
        var road = Curve(world, "Road1", Vector3.Zero, 10);
        follower.addNewPath(road);
        follower.pathCreatorObj = road;
        world.Step(Frame); // picks up the curve
        world.Step(Frame);
        Assert.Equal((0, 0f), reports[0]);
        // The second curve starts at z = 10, where the first ends, and is queued before that end
        // is reached, so the follower can go straight on.
        follower.addNewPath(Curve(world, "RoadBridge2", new Vector3(0, 0, 10), 20));
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }
        Assert.Single(reports, r => r == (0, 1f));
        Assert.Contains((1, 0f), reports);
        int end = reports.IndexOf((0, 1f));
        Assert.Equal((1, 0f), reports[end + 1]);
        // Skips the opening report of 0; those up to the end must lie strictly between 0 and 1.
        Assert.True(reports.Take(end).Skip(1).All(r => r.type == 0 && r.p > 0 && r.p < 1));
        Assert.InRange(follower.transform.position.Z, 10f, 30f);
    }

    [Fact]
    public void Without_a_next_curve_the_end_and_start_alternate()
    {
        // Speed 600 covers the whole ten-unit curve in one frame, so each step lands on an end or
        // a start. Eight steps give seven reports.
        var (world, follower, reports) = Setup(speed: 600);
        var road = Curve(world, "Road1", Vector3.Zero, 10);
        follower.addNewPath(road);
        follower.pathCreatorObj = road;
        for (int i = 0; i < 8; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(new[] { (0, 0f), (0, 1f), (0, 0f), (0, 1f), (0, 0f), (0, 1f), (0, 0f) }, reports);
        // Total progress keeps adding up over the repeats and does not return to 0 with the
        // fraction.
        Assert.True(follower.getTravelledProgress() > 1);
    }

    [Fact]
    public void Speed_zero_moves_nothing_and_reports_nothing()
    {
        var (world, follower, reports) = Setup(speed: 0);
        var road = Curve(world, "Road1", Vector3.Zero, 10);
        follower.pathCreatorObj = road;
        for (int i = 0; i < 10; i++)
        {
            world.Step(Frame);
        }
        Assert.Empty(reports);
        Assert.Equal(Vector3.Zero, follower.transform.position);
    }
}
