/*
 * Checks the sampling of a Bezier curve into evenly spaced vertices and the queries made on it by
 * distance, time or nearest point. The helpers build curves whose answers can be worked out by
 * hand: a straight line, a quarter circle and a closed ring. Tests sample such a curve, then
 * compare points, directions, normals and rotations with the geometry, including past the ends and
 * across the seam of a loop. Sampled arrays stay in local space while a transform places the
 * answers, which is what lets two PathCreator objects share one sampling.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;

namespace Corvalune.Engine.Tests.Paths;

public class VertexPathTests
{
    /// <summary>
    /// With a spacing of 1 the line has 101 vertices, and vertex i lies at z = i, so distance,
    /// index and z agree in the tests that use it.
    /// </summary>
    private static VertexPath Line(float spacing = 1f)
        => new(new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 100)]), spacing);

    // Quarter circle of radius 10 about the origin, from +z round to +x, as one segment
    // with the usual circle handle.
    private static BezierPath QuarterCircle()
    {
        const float r = 10f;
        // Gives k of about 5.523. The handles lie along the tangents, +x at the start and -z at
        // the end, which keeps the curve close to the true circle.
        float k = 4f / 3f * (MathF.Sqrt(2) - 1) * r;
        return BezierPath.FromControlPoints([new(0, 0, r), new(k, 0, r), new(r, 0, k), new(r, 0, 0)]);
    }

    /// <summary>
    /// Places anchors at equal angles on a circle of radius 30, with the height taken from the
    /// angle in radians. The first anchor is not repeated at the end, because the closed path adds
    /// that last segment itself.
    /// </summary>
    private static BezierPath Ring(int anchors, Func<float, float> height)
    {
        var pts = new Vector3[anchors];
        for (int i = 0; i < anchors; i++)
        {
            float a = 2 * MathF.PI * i / anchors;
            pts[i] = new Vector3(30 * MathF.Sin(a), height(a), 30 * MathF.Cos(a));
        }
        return new BezierPath(pts, isClosed: true);
    }

    [Fact]
    public void Straight_line_point_direction_normal_and_rotation()
    {
        var path = Line();

        Assert.Equal(100f, path.length, 2);
        Assert.Equal(101, path.NumPoints);
        PathAssert.Near(new Vector3(0, 0, 25), path.GetPointAtDistance(25));
        PathAssert.Near(new Vector3(0, 0, 50), path.GetPointAtTime(0.5f));
        PathAssert.Near(MathUtil.Forward, path.GetDirectionAtDistance(25));
        PathAssert.Near(MathUtil.Up, path.GetNormalAtDistance(25));
        var rotation = path.GetRotationAtDistance(25);
        PathAssert.Near(MathUtil.Forward, MathUtil.Rotate(rotation, MathUtil.Forward));
        PathAssert.Near(MathUtil.Up, MathUtil.Rotate(rotation, MathUtil.Up));
        PathAssert.Near(new Vector3(0, 0, 100), path.GetPoint(path.NumPoints - 1));
    }

    /// <summary>
    /// Loop wraps by the length of 100, so 225 gives 25 and -25 gives 75. Reverse runs back and
    /// forth with a period of 200, so 250 gives 50 and -175 gives 25. Stop clamps to the ends, even
    /// for infinity, while Loop answers the start for NaN or infinity, which have no usable
    /// remainder.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, 125f, 25f)]
    [InlineData(EndOfPathInstruction.Loop, 225f, 25f)]
    [InlineData(EndOfPathInstruction.Loop, -25f, 75f)]
    [InlineData(EndOfPathInstruction.Reverse, 125f, 75f)]
    [InlineData(EndOfPathInstruction.Reverse, 250f, 50f)]
    [InlineData(EndOfPathInstruction.Reverse, -25f, 25f)]
    [InlineData(EndOfPathInstruction.Reverse, -175f, 25f)]
    [InlineData(EndOfPathInstruction.Stop, 125f, 100f)]
    [InlineData(EndOfPathInstruction.Stop, 100f, 100f)]
    [InlineData(EndOfPathInstruction.Stop, -25f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, float.PositiveInfinity, 100f)]
    [InlineData(EndOfPathInstruction.Loop, float.NaN, 0f)]
    [InlineData(EndOfPathInstruction.Loop, float.PositiveInfinity, 0f)]
    public void End_of_path_rules_map_distances_outside_the_length(EndOfPathInstruction rule, float distance, float expectedZ)
    {
        var path = Line();

        var p = path.GetPointAtDistance(distance, rule);

        PathAssert.Near(new Vector3(0, 0, expectedZ), p, 2e-3f);
    }

    /// <summary>
    /// The line runs along z, so the nearest distance is the point's own z clamped to 0 and 100;
    /// the offsets in x and y must not matter.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 40f, 40f)]
    [InlineData(-2f, 5f, 62.5f, 62.5f)]
    [InlineData(1f, 0f, 130f, 100f)]
    [InlineData(1f, 0f, -30f, 0f)]
    public void Closest_distance_to_a_point_beside_the_line(float x, float y, float z, float expected)
    {
        var path = Line();

        Assert.Equal(expected, path.GetClosestDistanceAlongPath(new Vector3(x, y, z)), 2);
        PathAssert.Near(new Vector3(0, 0, expected), path.GetClosestPointOnPath(new Vector3(x, y, z)));
    }

    [Fact]
    public void Quarter_circle_length_and_shape_match_the_arc()
    {
        var path = new VertexPath(QuarterCircle(), 0.1f);
        // A quarter of 2 * pi * 10, about 15.71.
        float arc = MathF.PI * 10 / 2;

        Assert.InRange(path.length, arc * 0.99f, arc * 1.01f);
        for (int i = 0; i < path.NumPoints; i++)
        {
            Assert.InRange(path.GetPoint(i).Length(), 9.95f, 10.05f);
            // The curve lies in the plane y = 0, so turning must not tip the normal away from up.
            PathAssert.Near(MathUtil.Up, path.localNormals[i]);
        }
        // Half way round the tangent points along (1, 0, -1).
        PathAssert.Near(Vector3.Normalize(new Vector3(1, 0, -1)), path.GetDirectionAtTime(0.5f, EndOfPathInstruction.Stop), 5e-3f);
    }

    [Fact]
    public void Quarter_circle_through_anchors_with_automatic_controls()
    {
        var anchors = new Vector3[7];
        for (int i = 0; i < anchors.Length; i++)
        {
            // Seven anchors over 90 degrees stand 15 degrees apart, which is close enough for the
            // automatic controls to follow the arc to within 1%.
            float a = MathF.PI / 2 * i / (anchors.Length - 1);
            anchors[i] = new Vector3(10 * MathF.Sin(a), 0, 10 * MathF.Cos(a));
        }
        var path = new VertexPath(new BezierPath(anchors), 0.1f);

        Assert.InRange(path.length, MathF.PI * 5 * 0.99f, MathF.PI * 5 * 1.01f);
    }

    [Fact]
    public void Vertices_are_evenly_spaced_by_arc_length_on_an_uneven_curve()
    {
        // Handles of very different lengths make the curve's own parameter run unevenly.
        var bezier = BezierPath.FromControlPoints([new(0, 0, 0), new(0, 0, 2), new(30, 0, 60), new(40, 0, 60)]);
        var path = new VertexPath(bezier, 0.5f);
        // An open path has one gap fewer than it has vertices. The requested spacing is an upper
        // limit: the real gap may be smaller so that a whole number of gaps fills the length.
        float expected = path.length / (path.NumPoints - 1);

        Assert.True(expected <= 0.5f);
        for (int i = 1; i < path.NumPoints; i++)
        {
            float gap = path.cumulativeLengthAtEachVertex[i] - path.cumulativeLengthAtEachVertex[i - 1];
            Assert.InRange(gap, expected * 0.99f, expected * 1.01f);
        }
        // Times are fractions of the length, so they run from 0 at the first vertex to 1 at the
        // last.
        Assert.Equal(0f, path.times[0]);
        Assert.Equal(1f, path.times[path.NumPoints - 1], 5);
    }

    /// <summary>
    /// The angle turns the stored and the interpolated normals, but the rotation query keeps its up
    /// axis, so an object placed by rotation does not roll over with the normal.
    /// </summary>
    [Fact]
    public void Normals_angle_turns_a_flat_path_normal_to_the_side_but_keeps_rotation_upright()
    {
        var bezier = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 100)]) { GlobalNormalsAngle = 90 };
        var path = new VertexPath(bezier);

        var normal = path.GetNormalAtDistance(40);
        PathAssert.Near(-MathUtil.Right, normal);
        PathAssert.Near(-MathUtil.Right, path.localNormals[10]);
        var rotation = path.GetRotationAtDistance(40);
        PathAssert.Near(MathUtil.Up, MathUtil.Rotate(rotation, MathUtil.Up));
        PathAssert.Near(MathUtil.Forward, MathUtil.Rotate(rotation, MathUtil.Forward));
    }

    [Fact]
    public void Flat_winding_path_keeps_normals_straight_up()
    {
        // The curve bends left and right at a constant height of 3, so a frame that rolled with
        // the bends would show up here.
        var bezier = new BezierPath([new Vector3(0, 3, 0), new Vector3(20, 3, 30), new Vector3(-20, 3, 60), new Vector3(0, 3, 90)]);
        var path = new VertexPath(bezier);

        for (int i = 0; i < path.NumPoints; i++)
        {
            PathAssert.Near(MathUtil.Up, path.localNormals[i]);
        }
    }

    [Fact]
    public void Up_and_down_path_keeps_its_normal_near_up_without_flipping()
    {
        var bezier = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 6, 25), new Vector3(0, -6, 50), new Vector3(0, 4, 75), new Vector3(0, 0, 100)]);
        var path = new VertexPath(bezier, 0.5f);

        for (int i = 0; i < path.NumPoints; i++)
        {
            // Climbing and diving in the yz plane: the normal is up, tipped only by the slope.
            var n = path.localNormals[i];
            var t = path.localTangents[i];
            // Up with its part along the tangent taken away, then normalised. For a tangent of (0,
            // 0.6, 0.8) that leaves (0, 0.64, -0.48), which becomes (0, 0.8, -0.6).
            var tippedUp = Vector3.Normalize(MathUtil.Up - (t.Y * t));
            // Above 0.5 the normal is tipped by less than 60 degrees; a frame that flipped at a
            // crest or dip would give a negative value.
            Assert.True(n.Y > 0.5f, $"Normal {n} at vertex {i} flipped.");
            PathAssert.Near(tippedUp, n);
        }
    }

    [Fact]
    public void Climbing_turning_path_normals_change_smoothly()
    {
        var bezier = new BezierPath([new Vector3(0, 0, 0), new Vector3(30, 10, 30), new Vector3(0, 25, 60), new Vector3(-30, 5, 30), new Vector3(-10, -5, 0)]);
        var path = new VertexPath(bezier, 0.5f);

        for (int i = 1; i < path.NumPoints; i++)
        {
            // A dot product of 0.99 allows about 8 degrees between neighbouring vertices, so a
            // gradual turn passes and a sudden one fails.
            Assert.True(Vector3.Dot(path.localNormals[i - 1], path.localNormals[i]) > 0.99f, $"Normal jumps at vertex {i}.");
            // The normal has to stay at right angles to the tangent, or the two would not form a
            // proper frame.
            Assert.Equal(0f, Vector3.Dot(path.localNormals[i], path.localTangents[i]), 3);
        }
    }

    [Fact]
    public void Closed_loop_wraps_without_a_repeated_vertex_and_its_normals_meet_at_the_seam()
    {
        // Round four corners of a cube: carried once round, this frame comes back turned by about 50 degrees.
        var path = new VertexPath(new BezierPath([new Vector3(0, 0, 0), new Vector3(40, 0, 0), new Vector3(40, 40, 0), new Vector3(40, 40, 40)], true), 0.5f);

        Assert.True(path.isClosedLoop);
        // The seam is closed by an edge from the last vertex to the first, not by a copy of the
        // first vertex, which would leave an edge of zero length.
        Assert.True(Vector3.Distance(path.GetPoint(0), path.GetPoint(path.NumPoints - 1)) > 0.1f);
        PathAssert.Near(path.GetPointAtDistance(0), path.GetPointAtDistance(path.length), 1e-2f);
        // No rule is passed, so this also shows that the default wraps: a little past the length
        // is the same place as a little past the start.
        PathAssert.Near(path.GetPointAtDistance(0.01f), path.GetPointAtDistance(path.length + 0.01f), 1e-2f);
        PathAssert.Near(path.GetNormalAtDistance(0), path.GetNormalAtDistance(path.length - 0.01f), 1e-2f);
        for (int i = 0; i < path.NumPoints; i++)
        {
            // The modulo makes the last comparison the one between the last vertex and vertex 0,
            // where a twist left over from going round would show.
            int next = (i + 1) % path.NumPoints;
            Assert.True(Vector3.Dot(path.localNormals[i], path.localNormals[next]) > 0.99f, $"Normal jumps at vertex {i}.");
        }
        // Nearest to a point just outside the seam edge lies between the last vertex and the first.
        var onSeam = Vector3.Lerp(path.GetPoint(path.NumPoints - 1), path.GetPoint(0), 0.5f);
        float closest = path.GetClosestDistanceAlongPath(onSeam);
        // The closing edge counts towards the length but has no vertex at its end, so distances on
        // it lie between the last cumulative length and the total.
        Assert.InRange(closest, path.cumulativeLengthAtEachVertex[path.NumPoints - 1], path.length);
    }

    [Fact]
    public void Flat_ring_length_is_near_its_circumference()
    {
        // Twelve anchors stand 30 degrees apart at height 0, giving a circumference of about
        // 188.5.
        var path = new VertexPath(Ring(12, _ => 0), 0.2f);
        float circumference = 2 * MathF.PI * 30;

        Assert.InRange(path.length, circumference * 0.99f, circumference * 1.01f);
    }

    [Fact]
    public void Transform_places_points_rotations_and_closest_distance_in_the_world()
    {
        var path = Line();
        // A yaw of 90 degrees takes +z to +x, so local (0, 0, 25) becomes (25, 0, 0) and the shift
        // makes it (35, 0, 0).
        path.SetTransform(new Vector3(10, 0, 0), MathUtil.Euler(0, 90, 0), Vector3.One);

        PathAssert.Near(new Vector3(35, 0, 0), path.GetPointAtDistance(25));
        PathAssert.Near(new Vector3(35, 0, 0), path.GetPoint(25));
        PathAssert.Near(MathUtil.Right, path.GetDirectionAtDistance(25));
        PathAssert.Near(MathUtil.Up, path.GetNormalAtDistance(25));
        var rotation = path.GetRotationAtDistance(25);
        PathAssert.Near(MathUtil.Right, MathUtil.Rotate(rotation, MathUtil.Forward));
        PathAssert.Near(MathUtil.Up, MathUtil.Rotate(rotation, MathUtil.Up));
        // The query point is given in the world, 2 above and 1 beside the path. It has to be taken
        // back to local space to find distance 25.
        Assert.Equal(25f, path.GetClosestDistanceAlongPath(new Vector3(35, 2, 1)), 2);
        PathAssert.Near(new Vector3(35, 0, 0), path.GetClosestPointOnPath(new Vector3(35, 2, 1)));

        // The transform can be replaced on a built path, and the next query follows it without
        // sampling again.
        path.Transform = Matrix4x4.Identity;
        PathAssert.Near(new Vector3(0, 0, 25), path.GetPointAtDistance(25));
    }

    [Fact]
    public void Transform_tilting_the_path_tilts_its_normal()
    {
        var path = new VertexPath(
            new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 100)]),
            Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, 0, 90)));

        PathAssert.Near(MathUtil.Forward, path.GetDirectionAtDistance(50));
        PathAssert.Near(-MathUtil.Right, path.GetNormalAtDistance(50));
    }

    [Fact]
    public void Queries_do_not_allocate()
    {
        var path = new VertexPath(Ring(8, a => 4 * MathF.Sin(2 * a)));
        path.SetTransform(new Vector3(1, 2, 3), MathUtil.Euler(0, 30, 0), Vector3.One);
        float sink = 0;
        // One call before measuring, so that work done only on first use is not counted.
        sink += Query(path, 1);

        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                // Distances reach about 848, several times round the ring, so the wrapping,
                // reversing and clamping branches are entered.
                sink += Query(path, i * 1.7f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.False(float.IsNaN(sink));
    }

    /// <summary>
    /// NaN passes a plain "less than or equal to zero" test, and 1e-9 is positive but would ask for
    /// about 1e11 vertices on this line, so neither can be caught by a sign check alone.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e-9f)]
    public void Unusable_spacing_is_refused(float spacing)
    {
        var bezier = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 100)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(bezier, spacing));
    }

    /// <summary>
    /// With both anchors equal, dividing by the length would give NaN. Any distance must instead
    /// answer the one point there is.
    /// </summary>
    [Fact]
    public void Path_of_zero_length_answers_its_only_point()
    {
        var path = new VertexPath(new BezierPath([new Vector3(1, 2, 3), new Vector3(1, 2, 3)]));

        Assert.Equal(0f, path.length);
        PathAssert.Near(new Vector3(1, 2, 3), path.GetPointAtDistance(5));
        Assert.Equal(0f, path.GetClosestDistanceAlongPath(Vector3.Zero));
        Assert.False(float.IsNaN(path.GetRotationAtDistance(5).W));
    }

    /// <summary>
    /// Runs the queries under different end rules and adds up the results, so none goes unused and
    /// a NaN in an added value reaches the caller's final check. The nearest-point query starts one
    /// normal away from the path.
    /// </summary>
    private static float Query(VertexPath path, float d)
    {
        var p = path.GetPointAtDistance(d, EndOfPathInstruction.Loop);
        var r = path.GetRotationAtDistance(d, EndOfPathInstruction.Reverse);
        var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
        var t = path.GetDirectionAtTime(d / 1000f);
        float c = path.GetClosestDistanceAlongPath(p + n);
        return p.X + r.W + n.Y + t.Z + c + path.GetPoint(3).X;
    }

    [Fact]
    public void Identical_curves_share_one_sampling_with_their_own_placement_and_a_changed_curve_is_sampled_anew()
    {
        var one = new SceneObject("A", new World());
        var b = new SceneObject("B", one.world);
        b.transform.position = new Vector3(0, 0, 500);
        var pa = one.AddComponent<PathCreator>();
        var pb = b.AddComponent<PathCreator>();
        pa.bezierPath = QuarterCircle();
        pb.bezierPath = QuarterCircle();

        var fresh = new VertexPath(QuarterCircle());
        // Same compares references, so the two creators must hold the very same array, not merely
        // equal values.
        Assert.Same(pa.path!.localPoints, pb.path!.localPoints);
        Assert.Equal(fresh.localPoints, pa.path.localPoints);
        Assert.Equal(fresh.localNormals, pb.path.localNormals);
        // B stands 500 along z, yet its samples are the shared local ones; the offset comes only
        // from its own transform.
        PathAssert.Near(fresh.GetPoint(3) + new Vector3(0, 0, 500), pb.path.GetPoint(3));
        PathAssert.Near(fresh.GetPoint(3), pa.path.GetPoint(3));

        // The curve is changed in place, without assigning bezierPath again, and the next read of
        // path must notice it. The last check fails if the turned normals were written into the
        // array that A still uses.
        pb.bezierPath.GlobalNormalsAngle = 90;
        Assert.NotSame(pa.path.localNormals, pb.path.localNormals);
        Assert.Equal(new VertexPath(pb.bezierPath).localNormals, pb.path.localNormals);
        Assert.Equal(fresh.localNormals, pa.path.localNormals);
    }
}
