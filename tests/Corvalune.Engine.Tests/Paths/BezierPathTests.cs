/*
 * Checks how a Bezier path lays out and evaluates its points. A path built from anchors derives
 * the control points between them, while one built by FromControlPoints keeps the points it is
 * given. Points run anchor, control, control, anchor, so anchor i sits at point 3 * i and
 * neighbouring segments share an anchor. Several tests start from the shared Anchors array and
 * read the path back by point or by segment.
 */
using System.Numerics;
using Corvalune.Engine.Paths;

namespace Corvalune.Engine.Tests.Paths;

public class BezierPathTests
{
    private static readonly Vector3[] Anchors =
    [
        new(0, 0, 0), new(5, 0, 20), new(-5, 2, 40), new(0, 0, 60),
    ];

    [Fact]
    public void Open_path_counts_and_segments_run_anchor_to_anchor()
    {
        var path = new BezierPath(Anchors);

        // Three points per segment plus the final anchor: 3 * 3 + 1 = 10.
        Assert.Equal(10, path.NumPoints);
        Assert.Equal(3, path.NumSegments);
        Assert.Equal(4, path.NumAnchors);
        for (int i = 0; i < path.NumSegments; i++)
        {
            var segment = path.GetPointsInSegment(i);
            Assert.Equal(4, segment.Length);
            Assert.Equal(Anchors[i], segment[0]);
            Assert.Equal(Anchors[i + 1], segment[3]);
            Assert.Equal(Anchors[i], path.GetPoint(3 * i));
        }
    }

    [Fact]
    public void Closed_path_has_a_segment_back_to_the_first_anchor()
    {
        var path = new BezierPath(Anchors, isClosed: true);

        Assert.True(path.IsClosed);
        // Closing adds two controls but no new anchor, so 10 points become 12, and the last
        // segment ends on point 0 again.
        Assert.Equal(12, path.NumPoints);
        Assert.Equal(4, path.NumSegments);
        var last = path.GetPointsInSegment(3);
        Assert.Equal(Anchors[3], last[0]);
        Assert.Equal(Anchors[0], last[3]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Automatic_controls_are_smooth_through_every_joined_anchor(bool closed)
    {
        var path = new BezierPath(Anchors, closed);
        // The end anchors of an open path have a control on one side only, so just anchors 1 and 2
        // can be checked there.
        int first = closed ? 0 : 1;
        int last = closed ? Anchors.Length - 1 : Anchors.Length - 2;

        for (int i = first; i <= last; i++)
        {
            var anchor = path.GetPoint(3 * i);
            // Adding NumPoints before the modulo keeps the index from going negative: for anchor 0
            // of the closed path, -1 + 12 gives point 11.
            var before = path.GetPoint(((3 * i) - 1 + path.NumPoints) % path.NumPoints);
            var after = path.GetPoint((3 * i) + 1);
            var incoming = Vector3.Normalize(anchor - before);
            var outgoing = Vector3.Normalize(after - anchor);
            Assert.True(Vector3.Dot(incoming, outgoing) > 0.9999f, $"Kink at anchor {i}.");
        }
    }

    [Fact]
    public void Two_anchors_make_a_straight_segment()
    {
        var path = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 100)]);

        // A step of 0.125 is exact in binary, so t reaches exactly 1 and the end is sampled too.
        for (float t = 0; t <= 1f; t += 0.125f)
        {
            var p = path.EvaluateSegment(0, t);
            Assert.Equal(0, p.X, 5);
            Assert.Equal(0, p.Y, 5);
        }
        PathAssert.Near(new Vector3(0, 0, 100), path.EvaluateSegment(0, 1));
    }

    /// <summary>
    /// Two equal anchors have no direction between them, and normalising a zero vector gives NaN,
    /// which would spread into controls and samples.
    /// </summary>
    [Fact]
    public void Repeated_anchor_does_not_produce_nan()
    {
        var path = new BezierPath([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(5, 0, 20)]);

        for (int i = 0; i < path.NumPoints; i++)
        {
            Assert.False(float.IsNaN(path.GetPoint(i).X + path.GetPoint(i).Y + path.GetPoint(i).Z), $"NaN at {i}.");
        }
        var vertices = new VertexPath(path);
        // The chords between the anchors already add up to 10 + 0 + 11.18, so a length under 20
        // would mean part of the curve was lost.
        Assert.True(vertices.length > 20);
        Assert.False(float.IsNaN(vertices.GetRotationAtDistance(10, EndOfPathInstruction.Stop).W));
    }

    /// <summary>
    /// An open path needs 3n + 1 points and at least one segment, so a count of 1 is refused
    /// although it fits the formula. A closed path needs a multiple of three.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(1, false)]
    [InlineData(4, true)]
    [InlineData(2, true)]
    public void Explicit_points_must_fit_the_anchor_control_layout(int count, bool closed)
    {
        var pts = new Vector3[count];
        Assert.Throws<ArgumentException>(() => BezierPath.FromControlPoints(pts, closed));
    }

    [Fact]
    public void Explicit_points_are_kept_as_given()
    {
        Vector3[] pts = [new(0, 0, 0), new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)];
        var path = BezierPath.FromControlPoints(pts);

        Assert.Equal(1, path.NumSegments);
        Assert.Equal(pts, path.GetPointsInSegment(0));
    }

    [Fact]
    public void Fewer_than_two_anchors_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new BezierPath([Vector3.Zero]));
        // Index 10 of 10 points, and below it index 3 of 3 segments, are the first ones out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BezierPath(Anchors).GetPoint(10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BezierPath(Anchors).GetPointsInSegment(3));
    }

    [Fact]
    public void Copy_carries_points_closure_and_normals_angle_and_is_independent()
    {
        var source = new BezierPath(Anchors, isClosed: true) { GlobalNormalsAngle = 30 };
        var copy = new BezierPath(source);
        // Read after the copy is made, so the comparison at the end sees only the change of angle.
        int version = copy.Version;

        copy.GlobalNormalsAngle = 90;

        Assert.True(copy.IsClosed);
        Assert.Equal(source.NumPoints, copy.NumPoints);
        Assert.Equal(source.GetPoint(4), copy.GetPoint(4));
        Assert.Equal(30, source.GlobalNormalsAngle);
        Assert.NotEqual(version, copy.Version);
    }
}
