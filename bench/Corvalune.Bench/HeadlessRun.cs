using System.Diagnostics;
using Corvalune.Session;

namespace Corvalune.Bench;

/// <summary>An autoplay run measured frame by frame: time and main-thread allocation of each frame.</summary>
public static class HeadlessRun
{
    // A frame that makes this many objects built a scene or a road, not an effect.
    private const int BuildObjects = 100;
    private const int RoadFrames = 4;

    /// <summary>
    /// Plays <paramref name="frames"/> measured frames after <paramref name="warmup"/> unmeasured
    /// ones; <paramref name="listener"/> samples allocations from measured frame <paramref name="listenFrom"/> on.
    /// </summary>
    public static FrameSample[] Measure(int seed, int warmup, int frames, AllocationListener? listener = null, int listenFrom = 0)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        for (int i = 0; i < warmup; i++)
        {
            host.SettleExternalWork();
            host.Frame();
        }
        if (warmup > 0)
        {
            WaitForWarmUp();
        }
        var samples = new FrameSample[frames];
        int roadWindow = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == listenFrom)
            {
                WaitForWarmUp();
                if (listener is not null)
                {
                    listener.enabled = true;
                }
            }
            host.SettleExternalWork();
            long made = host.world.objectsCreated;
            bool building = host.buildingRoad;
            var gm = GameManager.instance;
            int score = gm?.score ?? 0, coin = gm?.coin ?? 0;
            string? colour = Corvalune.Player.PlayerController.instance?.skin?.name;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool road = host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            made = host.world.objectsCreated - made;
            gm = GameManager.instance;
            bool scored = gm is not null && gm.score > score;
            bool coined = gm is not null && gm.coin > coin;
            // A colour switch renames the avatar's skin after its colour.
            string? now = Corvalune.Player.PlayerController.instance?.skin?.name;
            bool switched = colour is not null && now is not null && now != colour;
            // A frame that ran a step of the spread build (or its last one) builds road.
            road |= building;
            // The next road's build waits a frame for its curve, so it spans the change and the frames just after.
            roadWindow = road ? RoadFrames : roadWindow - 1;
            var kind = road || (roadWindow > 0 && made >= BuildObjects) ? FrameKind.Road : made >= BuildObjects ? FrameKind.SceneBuild : FrameKind.Steady;
            samples[i] = new FrameSample((t1 - t0) * 1000.0 / Stopwatch.Frequency, bytes, kind, made, host.currentRoad, scored, coined, switched);
        }
        if (listener is not null)
        {
            listener.enabled = false;
        }
        return samples;
    }

    /// <summary>
    /// Main-thread CPU time and wall time over a plain run of <paramref name="frames"/> frames,
    /// after <paramref name="warmup"/> unmeasured ones; the bot's wall share beside them.
    /// </summary>
    public static (long cpuNanoseconds, double wallSeconds, double botShare) Throughput(int seed, int warmup, int frames)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        // The warm-up stands for its seconds of play: paced at the frame rate, the JIT has the time
        // a player's machine gives it to count calls and optimise what every frame runs. Unpaced,
        // the measured frames began in code still waiting for that, a cost no played game has.
        long pace = (long)(Corvalune.Desktop.Hosting.HeadlessHost.FrameSeconds * System.Diagnostics.Stopwatch.Frequency);
        long next = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup; i++)
        {
            host.SettleExternalWork();
            host.Frame();
            next += pace;
            long left = next - System.Diagnostics.Stopwatch.GetTimestamp();
            if (left > 0)
            {
                Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency));
            }
        }
        long bot = host.botTicks;
        long waited = 0;
        long cpu0 = ThreadCpu.Nanoseconds();
        long wall0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // Boot and advertisement work on other threads holds frames, as in the headless host;
            // the wait is the host's, not a frame's, so it is left out of both clocks.
            if (host.world.pendingExternalWork > 0)
            {
                long w0 = Stopwatch.GetTimestamp();
                long c0 = ThreadCpu.Nanoseconds();
                host.SettleExternalWork();
                waited += Stopwatch.GetTimestamp() - w0;
                cpu0 += ThreadCpu.Nanoseconds() - c0;
            }
            host.Frame();
        }
        long cpu = ThreadCpu.Nanoseconds() - cpu0;
        double wall = (Stopwatch.GetTimestamp() - wall0 - waited) / (double)Stopwatch.Frequency;
        double botShare = (host.botTicks - bot) / (double)Stopwatch.Frequency / wall;
        return (cpu, wall, botShare);
    }

    // The warm-up frames stand for seconds of play, in which the warm-up threads finish what
    // they paint and prepare; here they pass in a moment, so those threads get that time.
    private static void WaitForWarmUp()
    {
        var held = Stopwatch.StartNew();
        while (Art.WarmUpThreads.Pending > 0 && held.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
        }
    }
}
