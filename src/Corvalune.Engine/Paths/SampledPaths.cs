namespace Corvalune.Engine.Paths;

/// <summary>
/// Sampled curves by their content: every road of one shape is sampled once, and each holder
/// gets the shared vertices with its own placement.
/// </summary>
public static class SampledPaths
{
    // Shapes are few; a runaway number of distinct curves just starts the cache over.
    private const int Capacity = 128;

    private static readonly Dictionary<(int hash, float spacing), List<(BezierPath curve, Lazy<VertexPath> samples)>> Cache = new();
    private static readonly object Gate = new();
    private static int count;

    /// <summary>
    /// The sampling of <paramref name="path"/> at <paramref name="spacing"/> (as a new
    /// <see cref="VertexPath"/> would make it), shared with every identical curve; callable
    /// from any thread, so a curve can be sampled ahead of need. A curve another thread is
    /// sampling is waited for, not sampled twice.
    /// </summary>
    public static VertexPath Get(BezierPath path, float spacing = 1f) => Entry(path, spacing).Value.Share();

    /// <summary>True when the sampling of <paramref name="path"/> at <paramref name="spacing"/> is made and kept.</summary>
    public static bool IsSampled(BezierPath path, float spacing = 1f)
    {
        var key = (path.CurveHash(), spacing);
        lock (Gate)
        {
            return Find(key, path) is { IsValueCreated: true };
        }
    }

    private static Lazy<VertexPath> Entry(BezierPath path, float spacing)
    {
        var key = (path.CurveHash(), spacing);
        lock (Gate)
        {
            if (Find(key, path) is { } found)
            {
                return found;
            }
            if (count >= Capacity)
            {
                Cache.Clear();
                count = 0;
            }
            if (!Cache.TryGetValue(key, out var list))
            {
                list = new List<(BezierPath, Lazy<VertexPath>)>(1);
                Cache[key] = list;
            }
            // A copy of the curve: the holder may change its own later.
            var copy = new BezierPath(path);
            var made = new Lazy<VertexPath>(() => new VertexPath(copy, spacing), LazyThreadSafetyMode.ExecutionAndPublication);
            list.Add((copy, made));
            count++;
            return made;
        }
    }

    private static Lazy<VertexPath>? Find((int hash, float spacing) key, BezierPath path)
    {
        if (Cache.TryGetValue(key, out var list))
        {
            foreach (var (curve, samples) in list)
            {
                if (curve.SameCurve(path))
                {
                    return samples;
                }
            }
        }
        return null;
    }
}
