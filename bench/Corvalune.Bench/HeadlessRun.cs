using System.Diagnostics;

namespace Corvalune.Bench;

/// <summary>An autoplay run measured frame by frame: time and main-thread allocation of each frame.</summary>
public static class HeadlessRun
{
    // A frame that makes this many objects built a scene or a road, not an effect.
    private const int BuildObjects = 100;
    private const int RoadFrames = 4;

    /// <summary>Plays <paramref name="frames"/> measured frames after <paramref name="warmup"/> unmeasured ones.</summary>
    public static FrameSample[] Measure(int seed, int warmup, int frames, AllocationListener? listener = null)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        for (int i = 0; i < warmup; i++)
        {
            host.SettleExternalWork();
            host.Frame();
        }
        // The warm-up frames stand for seconds of play, in which the warm-up threads finish
        // what they paint and prepare; here they pass in a moment, so let those threads finish.
        var held = Stopwatch.StartNew();
        while (Art.WarmUpThreads.Pending > 0 && held.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
        }
        if (listener is not null)
        {
            listener.enabled = true;
        }
        var samples = new FrameSample[frames];
        int roadWindow = 0;
        for (int i = 0; i < frames; i++)
        {
            host.SettleExternalWork();
            long made = host.world.objectsCreated;
            bool building = host.buildingRoad;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool road = host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            made = host.world.objectsCreated - made;
            // A frame that ran a step of the spread build (or its last one) builds road.
            road |= building;
            // The next road's build waits a frame for its curve, so it spans the change and the frames just after.
            roadWindow = road ? RoadFrames : roadWindow - 1;
            var kind = road || (roadWindow > 0 && made >= BuildObjects) ? FrameKind.Road : made >= BuildObjects ? FrameKind.SceneBuild : FrameKind.Steady;
            samples[i] = new FrameSample((t1 - t0) * 1000.0 / Stopwatch.Frequency, bytes, kind, made);
        }
        if (listener is not null)
        {
            listener.enabled = false;
        }
        return samples;
    }

    /// <summary>Game seconds simulated per real second over a plain run of <paramref name="frames"/> frames.</summary>
    public static (double ratio, double seconds, double botShare) Throughput(int seed, int frames)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
        }
        long bot = host.botTicks;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Boot and advertisement work on other threads holds frames, as in the headless host.
            host.SettleExternalWork();
            host.Frame();
        }
        double real = clock.Elapsed.TotalSeconds;
        double botShare = (host.botTicks - bot) / (double)Stopwatch.Frequency / real;
        return (frames / 60.0 / real, real, botShare);
    }
}
