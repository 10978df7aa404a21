using System.Numerics;

namespace Corvalune.Engine.Paths;

/// <summary>
/// A chain of cubic Bezier segments in the owner's local space. The points are stored as
/// anchor, control, control, anchor, ...; an open path of n anchors has 3(n − 1) + 1
/// points, a closed one 3n (its last two are the controls of the segment back to the
/// first anchor).
/// </summary>
public sealed class BezierPath
{
    // Handle length as a fraction of the distance to the neighbouring anchor; a third
    // keeps the speed along the curve close to even, as for a circle cut finely.
    private const float AutoControlLength = 1f / 3f;

    private readonly Vector3[] points;
    private float globalNormalsAngle;

    /// <summary>
    /// A smooth path through <paramref name="anchors"/>: each anchor's two controls lie on
    /// the line that bisects the turn there, at a third of the distance to its neighbours.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than two anchors.</exception>
    public BezierPath(IEnumerable<Vector3> anchors, bool isClosed = false)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        var list = new List<Vector3>(anchors);
        if (list.Count < 2)
        {
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        }
        IsClosed = isClosed;
        int n = list.Count;
        points = new Vector3[isClosed ? 3 * n : (3 * (n - 1)) + 1];
        for (int i = 0; i < n; i++)
        {
            points[3 * i] = list[i];
        }
        AutoSetControls(n);
    }

    /// <summary>A copy of <paramref name="source"/>, including its normals angle.</summary>
    public BezierPath(BezierPath source)
    {
        ArgumentNullException.ThrowIfNull(source);
        points = (Vector3[])source.points.Clone();
        IsClosed = source.IsClosed;
        globalNormalsAngle = source.globalNormalsAngle;
    }

    private BezierPath(Vector3[] points, bool isClosed)
    {
        this.points = points;
        IsClosed = isClosed;
    }

    /// <summary>Whether the last anchor joins back to the first.</summary>
    public bool IsClosed { get; }

    /// <summary>Number of stored points, anchors and controls together.</summary>
    public int NumPoints => points.Length;

    /// <summary>Number of anchors.</summary>
    public int NumAnchors => IsClosed ? points.Length / 3 : (points.Length / 3) + 1;

    /// <summary>Number of cubic segments.</summary>
    public int NumSegments => points.Length / 3;

    /// <summary>
    /// Degrees by which every normal is turned about the tangent, in the sense of
    /// <see cref="Core.MathUtil.Euler(float, float, float)"/>: for a path running along +z,
    /// +90 turns the normal from up (+y) to the left (−x).
    /// </summary>
    public float GlobalNormalsAngle
    {
        get => globalNormalsAngle;
        set
        {
            if (value != globalNormalsAngle)
            {
                globalNormalsAngle = value;
                Version++;
            }
        }
    }

    // Same points, closure and normals angle: sampling it gives the same vertices.
    internal bool SameCurve(BezierPath other)
        => IsClosed == other.IsClosed && globalNormalsAngle == other.globalNormalsAngle && points.AsSpan().SequenceEqual(other.points);

    internal int CurveHash()
    {
        var h = new HashCode();
        h.Add(IsClosed);
        h.Add(globalNormalsAngle);
        foreach (var p in points)
        {
            h.Add(p);
        }
        return h.ToHashCode();
    }

    /// <summary>Changes whenever the path changes, so a holder knows to sample it again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A path from explicit points laid out as anchor, control, control, anchor, ...
    /// (3k + 1 points when open, 3k when closed, k ≥ 1 segments).
    /// </summary>
    /// <exception cref="ArgumentException">The count does not fit that layout.</exception>
    public static BezierPath FromControlPoints(IEnumerable<Vector3> points, bool isClosed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        var array = new List<Vector3>(points).ToArray();
        bool fits = isClosed
            ? array.Length >= 3 && array.Length % 3 == 0
            : array.Length >= 4 && array.Length % 3 == 1;
        if (!fits)
        {
            throw new ArgumentException(
                isClosed ? "A closed path needs 3k points (k >= 1)." : "An open path needs 3k + 1 points (k >= 1).",
                nameof(points));
        }
        return new BezierPath(array, isClosed);
    }

    /// <summary>The stored point at <paramref name="index"/> (anchors at multiples of 3).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Index outside [0, NumPoints).</exception>
    public Vector3 GetPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, points.Length);
        return points[index];
    }

    /// <summary>The four points (anchor, control, control, anchor) of a segment.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Index outside [0, NumSegments).</exception>
    public Vector3[] GetPointsInSegment(int segmentIndex)
    {
        GetSegment(segmentIndex, out var p0, out var p1, out var p2, out var p3);
        return [p0, p1, p2, p3];
    }

    /// <summary>The point at parameter <paramref name="t"/> (0 to 1, clamped) of a segment.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Index outside [0, NumSegments).</exception>
    public Vector3 EvaluateSegment(int segmentIndex, float t)
    {
        GetSegment(segmentIndex, out var p0, out var p1, out var p2, out var p3);
        return CubicBezier.Evaluate(p0, p1, p2, p3, Math.Clamp(t, 0f, 1f));
    }

    internal void GetSegment(int segmentIndex, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segmentIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(segmentIndex, NumSegments);
        int i = 3 * segmentIndex;
        p0 = points[i];
        p1 = points[i + 1];
        p2 = points[i + 2];
        p3 = points[(i + 3) % points.Length];
    }

    private void AutoSetControls(int anchorCount)
    {
        int count = points.Length;
        for (int i = 0; i < anchorCount; i++)
        {
            var anchor = points[3 * i];
            bool hasPrev = IsClosed || i > 0;
            bool hasNext = IsClosed || i < anchorCount - 1;
            var dir = Vector3.Zero;
            float prevDistance = 0;
            float nextDistance = 0;
            if (hasPrev)
            {
                var offset = points[((3 * i) - 3 + count) % count] - anchor;
                prevDistance = offset.Length();
                if (prevDistance > 1e-6f)
                {
                    dir += offset / prevDistance;
                }
            }
            if (hasNext)
            {
                var offset = points[((3 * i) + 3) % count] - anchor;
                nextDistance = offset.Length();
                if (nextDistance > 1e-6f)
                {
                    dir -= offset / nextDistance;
                }
            }
            // dir points back towards the previous anchor; zero at a full reversal, which leaves a cusp.
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
            if (hasPrev)
            {
                points[((3 * i) - 1 + count) % count] = anchor + (dir * prevDistance * AutoControlLength);
            }
            if (hasNext)
            {
                points[(3 * i) + 1] = anchor - (dir * nextDistance * AutoControlLength);
            }
        }
        if (!IsClosed)
        {
            // Free ends: the end handle aims at the neighbouring control, so the curve leaves straight.
            points[1] = (points[0] + points[2]) * 0.5f;
            points[count - 2] = (points[count - 1] + points[count - 3]) * 0.5f;
        }
    }
}
