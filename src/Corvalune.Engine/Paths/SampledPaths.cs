namespace Corvalune.Engine.Paths;

/// <summary>
/// Sampled curves by their content: every road of one shape is sampled once, and each holder
/// gets the shared vertices with its own placement.
/// </summary>
public static class SampledPaths
{
    // Shapes are few; a runaway number of distinct curves just starts the cache over.
    private const int Capacity = 128;

    private static readonly Dictionary<(int hash, float spacing), List<(BezierPath curve, VertexPath samples)>> Cache = new();
    private static readonly object Gate = new();
    private static int count;

    /// <summary>
    /// The sampling of <paramref name="path"/> at <paramref name="spacing"/> (as a new
    /// <see cref="VertexPath"/> would make it), shared with every identical curve; callable
    /// from any thread, so a curve can be sampled ahead of need.
    /// </summary>
    public static VertexPath Get(BezierPath path, float spacing = 1f)
    {
        var key = (path.CurveHash(), spacing);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var list))
            {
                foreach (var (curve, samples) in list)
                {
                    if (curve.SameCurve(path))
                    {
                        return samples.Share();
                    }
                }
            }
        }
        var made = new VertexPath(path, spacing);
        lock (Gate)
        {
            if (count >= Capacity)
            {
                Cache.Clear();
                count = 0;
            }
            if (!Cache.TryGetValue(key, out var list))
            {
                list = new List<(BezierPath, VertexPath)>(1);
                Cache[key] = list;
            }
            // A copy of the curve: the holder may change its own later.
            list.Add((new BezierPath(path), made));
            count++;
        }
        return made.Share();
    }
}
