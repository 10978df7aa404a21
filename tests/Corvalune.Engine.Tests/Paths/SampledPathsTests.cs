using System.Numerics;
using Corvalune.Engine.Paths;

namespace Corvalune.Engine.Tests.Paths;

public class SampledPathsTests
{
    // A long winding curve no other test samples: a fresh offset keeps it apart in the shared cache.
    private static BezierPath Unique(float spacingHint)
    {
        var anchors = new List<Vector3> { new(Guid.NewGuid().GetHashCode() % 100000, 0, 0) };
        for (int i = 1; i < 60; i++)
        {
            anchors.Add(anchors[^1] + new Vector3(i % 2 == 0 ? 40 : -40, i % 3, 200 * spacingHint));
        }
        return new BezierPath(anchors);
    }

    [Fact]
    public void A_curve_asked_for_on_many_threads_at_once_is_sampled_once_and_matches_a_fresh_sampling()
    {
        var curve = Unique(1f);
        Assert.False(SampledPaths.IsSampled(curve));

        var got = new VertexPath[8];
        using var start = new Barrier(got.Length);
        Parallel.For(0, got.Length, new ParallelOptions { MaxDegreeOfParallelism = got.Length }, i =>
        {
            start.SignalAndWait();
            // Each asks with its own copy, as each road holds its own curve.
            got[i] = SampledPaths.Get(new BezierPath(curve));
        });

        Assert.True(SampledPaths.IsSampled(curve));
        Assert.All(got, p => Assert.Same(got[0].localPoints, p.localPoints));
        var fresh = new VertexPath(curve);
        Assert.Equal(fresh.localPoints, got[0].localPoints);
        Assert.Equal(fresh.length, got[0].length);
        // Another spacing or a turned copy is another sampling.
        Assert.False(SampledPaths.IsSampled(curve, 2f));
        Assert.False(SampledPaths.IsSampled(new BezierPath(curve) { GlobalNormalsAngle = 90 }));
    }
}
