using Corvalune.Desktop.Hosting;

namespace Corvalune.Desktop.Tests.Hosting;

public class AdaptiveRenderScaleTests
{
    private static readonly float[] Scales = [2f, 1f, 0.75f];

    // Frames as "milliseconds x count" runs; changes as "frame:level" (frame counted from 1).
    [Theory]
    [InlineData(0, "10x3000", "", 0)]                      // fits: stays supersampled
    [InlineData(0, "17x3000", "", 0)]                      // vsync-bound frames at the budget do not count as misses
    [InlineData(0, "25x59", "", 0)]                        // under a second of misses is not enough
    [InlineData(0, "25x60", "60:1", 1)]
    [InlineData(0, "25x400", "60:1,120:2", 2)]             // keeps stepping, never below the floor
    [InlineData(0, "10x30,25x60,10x3000", "", 0)]          // a second split over two windows, each under the share
    [InlineData(0, "10x20,25x40,10x1000", "", 0)]          // 40 of 60 missed: under three quarters
    [InlineData(0, "10x15,25x45,10x1000", "60:1", 1)]      // 45 of 60: a step down
    [InlineData(0, "10x55,40x5,10x3000", "", 0)]           // a road build's stall now and then
    [InlineData(1, "3x600", "600:0", 0)]                   // 3 ms at scale 1 is 12 ms at four times the pixels: up
    [InlineData(1, "5x3000", "", 1)]                       // 20 ms at scale 2 would miss: stays
    [InlineData(1, "3x594,30x6", "600:0", 0)]              // a few slow frames are forgiven
    [InlineData(1, "3x593,30x7", "", 1)]                   // more are not, and the stretch starts again
    [InlineData(2, "3x1200", "600:1,1200:0", 0)]
    public void Steps_follow_the_frame_times(int start, string frames, string changes, int endLevel)
    {
        var scale = new AdaptiveRenderScale(Scales, start);
        var seen = new List<string>();
        int n = 0;
        foreach (double ms in Expand(frames))
        {
            n++;
            if (scale.Observe(ms / 1000))
            {
                seen.Add($"{n}:{scale.level}");
            }
        }

        Assert.Equal(changes, string.Join(",", seen));
        Assert.Equal(endLevel, scale.level);
        Assert.Equal(Scales[endLevel], scale.scale);
    }

    [Theory]
    [InlineData(2.0, 0.5)]   // fill-bound: 10 ms at scale 1, 40 ms supersampled
    [InlineData(6.0, 1.0)]   // fixed cost near the budget
    [InlineData(1.0, 4.0)]
    [InlineData(12.0, 1.2)]
    public void A_steady_load_settles_without_oscillating(double fixedMs, double msPerScaleSquared)
    {
        var scale = new AdaptiveRenderScale(Scales);
        var levels = new List<int>();
        for (int i = 0; i < 20000; i++)
        {
            double s = scale.scale;
            double ms = fixedMs + (msPerScaleSquared * s * s * 4);
            if (scale.Observe(ms / 1000))
            {
                levels.Add(scale.level);
            }
        }

        // Only ever down, one level at a time, and what it settles on fits (or is the floor).
        Assert.Equal(Enumerable.Range(1, levels.Count), levels);
        double settled = fixedMs + (msPerScaleSquared * scale.scale * scale.scale * 4);
        Assert.True(settled <= AdaptiveRenderScale.FrameBudget * 1000 || scale.level == Scales.Length - 1);
    }

    [Fact]
    public void A_single_scale_never_changes_and_none_is_refused()
    {
        var one = new AdaptiveRenderScale([1f]);
        for (int i = 0; i < 1000; i++)
        {
            Assert.False(one.Observe(0.1));
        }
        Assert.Throws<ArgumentException>(() => new AdaptiveRenderScale(Array.Empty<float>()));
        Assert.Equal(2, new AdaptiveRenderScale(Scales, 9).level);
    }

    private static IEnumerable<double> Expand(string frames)
    {
        foreach (var run in frames.Split(','))
        {
            var parts = run.Split('x');
            double ms = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                yield return ms;
            }
        }
    }
}
