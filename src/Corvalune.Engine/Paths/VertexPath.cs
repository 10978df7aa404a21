using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Paths;

/// <summary>
/// A <see cref="BezierPath"/> sampled into vertices spaced evenly by arc length, with a
/// tangent and a normal at each. Vertices are kept in the owner's local space; queries
/// answer in world space through <see cref="Transform"/> (identity by default).
/// Distances and <see cref="length"/> are measured along the local curve. Queries do not
/// allocate.
/// </summary>
public sealed class VertexPath
{
    private const int MaxStepsPerSegment = 1 << 16;
    private const int MaxVertices = 10_000_000;

    private readonly Vector3[] points;
    private readonly Vector3[] tangents;
    private readonly Vector3[] normals;
    private readonly Vector3[] ups;
    private readonly float[] cumulative;
    private readonly float[] pathTimes;
    private Matrix4x4 transform = Matrix4x4.Identity;
    private bool hasTransform;

    /// <summary>
    /// Samples <paramref name="path"/> as it is now (build again after changing it).
    /// </summary>
    /// <param name="path">The curve.</param>
    /// <param name="spacing">Wanted distance between vertices; the actual one is the length divided evenly, at most this.</param>
    /// <param name="accuracy">Sub-samples per spacing used to measure arc length.</param>
    /// <exception cref="ArgumentOutOfRangeException">Spacing not positive or so small the vertex count explodes; accuracy below 1.</exception>
    public VertexPath(BezierPath path, float spacing = 1f, int accuracy = 10)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(spacing > 0) || !float.IsFinite(spacing))
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing must be a positive number.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(accuracy, 1);

        isClosedLoop = path.IsClosed;
        GlobalNormalsAngle = path.GlobalNormalsAngle;

        Measure(path, spacing, accuracy, out var denseU, out var denseLength);
        double total = denseLength[^1];
        double wanted = Math.Ceiling(total / spacing);
        if (wanted > MaxVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing is too small for this path's length.");
        }
        int edges = Math.Max(isClosedLoop ? 3 : 1, (int)wanted);
        int count = isClosedLoop ? edges : edges + 1;

        points = new Vector3[count];
        tangents = new Vector3[count];
        int segments = path.NumSegments;
        int j = 0;
        for (int v = 0; v < count; v++)
        {
            double target = total * v / edges;
            while (j < denseLength.Length - 2 && denseLength[j + 1] < target)
            {
                j++;
            }
            double span = denseLength[j + 1] - denseLength[j];
            double frac = span > 0 ? Math.Clamp((target - denseLength[j]) / span, 0, 1) : 0;
            double u = denseU[j] + ((denseU[j + 1] - denseU[j]) * frac);
            if (!isClosedLoop && v == count - 1)
            {
                u = segments;
            }
            int segment = Math.Min((int)Math.Floor(u), segments - 1);
            float t = (float)Math.Clamp(u - segment, 0, 1);
            path.GetSegment(segment, out var p0, out var p1, out var p2, out var p3);
            points[v] = CubicBezier.Evaluate(p0, p1, p2, p3, t);
            tangents[v] = CubicBezier.Derivative(p0, p1, p2, p3, t);
        }
        FixTangents();

        cumulative = new float[count];
        double run = 0;
        for (int i = 1; i < count; i++)
        {
            run += Vector3.Distance(points[i - 1], points[i]);
            cumulative[i] = (float)run;
        }
        if (isClosedLoop)
        {
            run += Vector3.Distance(points[count - 1], points[0]);
        }
        length = (float)run;
        pathTimes = new float[count];
        for (int i = 0; i < count; i++)
        {
            pathTimes[i] = length > 0 ? cumulative[i] / length : 0;
        }

        ups = new Vector3[count];
        BuildUps();
        normals = new Vector3[count];
        float angle = GlobalNormalsAngle * MathUtil.Deg2Rad;
        for (int i = 0; i < count; i++)
        {
            normals[i] = angle == 0 ? ups[i] : Vector3.Transform(ups[i], Quaternion.CreateFromAxisAngle(tangents[i], angle));
        }
    }

    private VertexPath(VertexPath samples)
    {
        points = samples.points;
        tangents = samples.tangents;
        normals = samples.normals;
        ups = samples.ups;
        cumulative = samples.cumulative;
        pathTimes = samples.pathTimes;
        isClosedLoop = samples.isClosedLoop;
        length = samples.length;
        GlobalNormalsAngle = samples.GlobalNormalsAngle;
    }

    /// <summary>A path over the same vertices (shared, never changed) with its own <see cref="Transform"/>, identity at first.</summary>
    public VertexPath Share() => new(this);

    /// <summary>Samples <paramref name="path"/> and places it with <paramref name="transform"/>.</summary>
    public VertexPath(BezierPath path, Matrix4x4 transform, float spacing = 1f, int accuracy = 10)
        : this(path, spacing, accuracy)
    {
        Transform = transform;
    }

    /// <summary>Whether the path closes back to its first vertex.</summary>
    public bool isClosedLoop { get; }

    /// <summary>Length along the vertices (including the closing edge of a loop).</summary>
    public float length { get; }

    /// <summary>Number of vertices. A loop does not repeat its first vertex at the end.</summary>
    public int NumPoints => points.Length;

    /// <summary>The normals angle of the Bezier path when this was sampled.</summary>
    public float GlobalNormalsAngle { get; }

    /// <summary>Vertex positions in local space.</summary>
    public IReadOnlyList<Vector3> localPoints => points;

    /// <summary>Unit tangents (direction of travel) at the vertices, local space.</summary>
    public IReadOnlyList<Vector3> localTangents => tangents;

    /// <summary>Unit normals at the vertices, local space: a rotation-minimising up turned by <see cref="GlobalNormalsAngle"/>.</summary>
    public IReadOnlyList<Vector3> localNormals => normals;

    /// <summary>Distance along the path of each vertex (0 at the first).</summary>
    public IReadOnlyList<float> cumulativeLengthAtEachVertex => cumulative;

    /// <summary>Path time of each vertex: its distance divided by the length (0 at the first).</summary>
    public IReadOnlyList<float> times => pathTimes;

    /// <summary>Local-to-world placement (row vectors: world = Vector3.Transform(local, Transform)).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            hasTransform = !value.IsIdentity;
        }
    }

    /// <summary>Sets <see cref="Transform"/> from a placement: scale, then rotation, then translation.</summary>
    public void SetTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>World position of vertex <paramref name="index"/>.</summary>
    /// <exception cref="IndexOutOfRangeException">Index outside [0, NumPoints).</exception>
    public Vector3 GetPoint(int index) => WorldPoint(points[index]);

    /// <summary>World tangent of vertex <paramref name="index"/>.</summary>
    public Vector3 GetTangent(int index) => WorldDirection(tangents[index]);

    /// <summary>World normal of vertex <paramref name="index"/>.</summary>
    public Vector3 GetNormal(int index) => WorldNormal(normals[index], GetTangent(index));

    /// <summary>World point at distance <paramref name="distance"/> along the path.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPathInstruction, out int a, out int b, out float t);
        return WorldPoint(Vector3.Lerp(points[a], points[b], t));
    }

    /// <summary>World unit tangent at distance <paramref name="distance"/>.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPathInstruction, out int a, out int b, out float t);
        return WorldDirection(Blend(tangents, a, b, t));
    }

    /// <summary>World unit normal at distance <paramref name="distance"/> (turned by the normals angle).</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPathInstruction, out int a, out int b, out float t);
        var tangent = WorldDirection(Blend(tangents, a, b, t));
        return WorldNormal(Blend(normals, a, b, t), tangent);
    }

    /// <summary>
    /// World rotation at distance <paramref name="distance"/>: forward (+z) along the tangent,
    /// up along the path's rotation-minimising up. The normals angle does not turn it, so
    /// objects placed on a path keep standing upright whatever its normals are set to.
    /// </summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPathInstruction, out int a, out int b, out float t);
        var forward = WorldDirection(Blend(tangents, a, b, t));
        var up = WorldNormal(Blend(ups, a, b, t), forward);
        return MathUtil.LookRotation(forward, up);
    }

    /// <summary>World point at path time <paramref name="time"/> (0 start, 1 end).</summary>
    public Vector3 GetPointAtTime(float time, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
        => GetPointAtDistance(time * length, endOfPathInstruction);

    /// <summary>World unit tangent at path time <paramref name="time"/>.</summary>
    public Vector3 GetDirectionAtTime(float time, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
        => GetDirectionAtDistance(time * length, endOfPathInstruction);

    /// <summary>World unit normal at path time <paramref name="time"/>.</summary>
    public Vector3 GetNormalAtTime(float time, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
        => GetNormalAtDistance(time * length, endOfPathInstruction);

    /// <summary>World rotation at path time <paramref name="time"/>.</summary>
    public Quaternion GetRotationAtTime(float time, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
        => GetRotationAtDistance(time * length, endOfPathInstruction);

    /// <summary>Distance along the path of the path's point nearest to <paramref name="worldPoint"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        FindClosest(worldPoint, out float distance, out _);
        return distance;
    }

    /// <summary>The path's world point nearest to <paramref name="worldPoint"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 worldPoint)
    {
        FindClosest(worldPoint, out _, out var point);
        return point;
    }

    private static Vector3 Blend(Vector3[] values, int a, int b, float t)
    {
        var v = Vector3.Lerp(values[a], values[b], t);
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : values[a];
    }

    private static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
        => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    private static Vector3 InitialUp(Vector3 tangent)
    {
        var up = MathUtil.Up - (Vector3.Dot(MathUtil.Up, tangent) * tangent);
        // Starting straight up or down: take the up that keeps right at +x.
        return up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.Normalize(Vector3.Cross(tangent, MathUtil.Right));
    }

    // Double reflection: carries the frame from one vertex to the next without twisting it.
    private static Vector3 Transport(Vector3 p0, Vector3 t0, Vector3 r0, Vector3 p1, Vector3 t1)
    {
        var v1 = p1 - p0;
        float c1 = Vector3.Dot(v1, v1);
        var rL = r0;
        var tL = t0;
        if (c1 > 1e-12f)
        {
            rL = r0 - (2f / c1 * Vector3.Dot(v1, r0) * v1);
            tL = t0 - (2f / c1 * Vector3.Dot(v1, t0) * v1);
        }
        var v2 = t1 - tL;
        float c2 = Vector3.Dot(v2, v2);
        var r1 = c2 > 1e-12f ? rL - (2f / c2 * Vector3.Dot(v2, rL) * v2) : rL;
        r1 -= Vector3.Dot(r1, t1) * t1;
        return r1.LengthSquared() > 1e-8f ? Vector3.Normalize(r1) : InitialUp(t1);
    }

    private static void Measure(BezierPath path, float spacing, int accuracy, out double[] denseU, out double[] denseLength)
    {
        var us = new List<double> { 0 };
        var lengths = new List<double> { 0 };
        path.GetSegment(0, out var previous, out _, out _, out _);
        double run = 0;
        for (int s = 0; s < path.NumSegments; s++)
        {
            path.GetSegment(s, out var p0, out var p1, out var p2, out var p3);
            double net = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
            int steps = (int)Math.Clamp(Math.Ceiling(net / spacing * accuracy), 1, MaxStepsPerSegment);
            for (int k = 1; k <= steps; k++)
            {
                float t = (float)k / steps;
                var point = CubicBezier.Evaluate(p0, p1, p2, p3, t);
                run += Vector3.Distance(previous, point);
                previous = point;
                us.Add(s + ((double)k / steps));
                lengths.Add(run);
            }
        }
        denseU = us.ToArray();
        denseLength = lengths.ToArray();
    }

    private void FixTangents()
    {
        int count = points.Length;
        for (int i = 0; i < count; i++)
        {
            if (tangents[i].LengthSquared() > 1e-12f)
            {
                tangents[i] = Vector3.Normalize(tangents[i]);
                continue;
            }
            // A handle on its anchor stalls the curve there: use the neighbouring chord instead.
            int next = isClosedLoop ? (i + 1) % count : Math.Min(i + 1, count - 1);
            int prev = isClosedLoop ? (i - 1 + count) % count : Math.Max(i - 1, 0);
            tangents[i] = NormalizeOr(points[next] - points[prev], MathUtil.Forward);
        }
    }

    private void BuildUps()
    {
        int count = points.Length;
        ups[0] = InitialUp(tangents[0]);
        for (int i = 1; i < count; i++)
        {
            ups[i] = Transport(points[i - 1], tangents[i - 1], ups[i - 1], points[i], tangents[i]);
        }
        if (!isClosedLoop || !(length > 0))
        {
            return;
        }
        // A loop's carried frame comes back turned; spread the turn along it so the seam meets.
        var back = Transport(points[count - 1], tangents[count - 1], ups[count - 1], points[0], tangents[0]);
        float error = MathF.Atan2(Vector3.Dot(tangents[0], Vector3.Cross(back, ups[0])), Vector3.Dot(back, ups[0]));
        for (int i = 1; i < count; i++)
        {
            float turn = error * cumulative[i] / length;
            ups[i] = Vector3.Normalize(Vector3.Transform(ups[i], Quaternion.CreateFromAxisAngle(tangents[i], turn)));
        }
    }

    private float Wrap(float distance, EndOfPathInstruction rule)
    {
        float l = length;
        switch (rule)
        {
            case EndOfPathInstruction.Loop:
                distance %= l;
                if (distance < 0)
                {
                    distance += l;
                }
                break;
            case EndOfPathInstruction.Reverse:
                distance %= 2 * l;
                if (distance < 0)
                {
                    distance += 2 * l;
                }
                if (distance > l)
                {
                    distance = (2 * l) - distance;
                }
                break;
            default:
                break;
        }
        // Infinite or NaN input lands on the start rather than poisoning the search.
        return float.IsNaN(distance) ? 0 : Math.Clamp(distance, 0, l);
    }

    private void Locate(float distance, EndOfPathInstruction rule, out int a, out int b, out float t)
    {
        int count = points.Length;
        if (!(length > 0))
        {
            a = 0;
            b = 0;
            t = 0;
            return;
        }
        float d = Wrap(distance, rule);
        int lo = 0;
        int hi = isClosedLoop ? count - 1 : count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        a = lo;
        b = lo + 1 < count ? lo + 1 : 0;
        float end = lo + 1 < count ? cumulative[lo + 1] : length;
        float span = end - cumulative[lo];
        t = span > 0 ? Math.Clamp((d - cumulative[lo]) / span, 0, 1) : 0;
    }

    private void FindClosest(Vector3 worldPoint, out float distance, out Vector3 closest)
    {
        int count = points.Length;
        int edges = isClosedLoop ? count : count - 1;
        var a = WorldPoint(points[0]);
        closest = a;
        distance = 0;
        float best = float.PositiveInfinity;
        for (int e = 0; e < edges; e++)
        {
            int next = e + 1 < count ? e + 1 : 0;
            var b = WorldPoint(points[next]);
            var ab = b - a;
            float abLength2 = Vector3.Dot(ab, ab);
            float t = abLength2 > 0 ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / abLength2, 0, 1) : 0;
            var q = a + (ab * t);
            float d2 = Vector3.DistanceSquared(worldPoint, q);
            if (d2 < best)
            {
                best = d2;
                closest = q;
                float end = next == 0 ? length : cumulative[next];
                distance = cumulative[e] + ((end - cumulative[e]) * t);
            }
            a = b;
        }
    }

    private Vector3 WorldPoint(Vector3 local) => hasTransform ? Vector3.Transform(local, transform) : local;

    private Vector3 WorldDirection(Vector3 local)
        => hasTransform ? NormalizeOr(Vector3.TransformNormal(local, transform), local) : local;

    // Keeps the normal square to the world tangent even under uneven scale.
    private Vector3 WorldNormal(Vector3 local, Vector3 worldTangent)
    {
        if (!hasTransform)
        {
            return local;
        }
        var n = Vector3.TransformNormal(local, transform);
        n -= Vector3.Dot(n, worldTangent) * worldTangent;
        return NormalizeOr(n, local);
    }
}
