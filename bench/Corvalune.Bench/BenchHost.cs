using Corvalune.Autoplay;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Hosting;
using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Bench;

/// <summary>The real game, headless, stepped one frame at a time by the bench with the bot playing.</summary>
public sealed class BenchHost : GameHost, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly string folder;
    private int lastRoad;

    private BenchHost(DesktopOptions options, string folder, GameRuntime runtime)
        : base(options, folder, runtime.Bootstrap, headless: true)
    {
        this.runtime = runtime;
        this.folder = folder;
    }

    /// <summary>Stopwatch ticks spent in the bot's planning and input.</summary>
    public long botTicks { get; private set; }

    /// <summary>Roads built so far (each road change of the session counts one).</summary>
    public int roadsBuilt { get; private set; }

    /// <summary>Boots the game in a fresh data folder; null when the boot failed.</summary>
    public static BenchHost Start(int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvalune-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new DesktopOptions { headless = true, autoplay = true, seed = seed, dataDir = folder };
        var host = new BenchHost(options, folder, new GameRuntime());
        Debug.SetSink(null);
        if (!host.Boot())
        {
            throw new InvalidOperationException("The game did not boot.");
        }
        return host;
    }

    public override int Run() => throw new NotSupportedException();

    /// <summary>Waits for boot work on other threads, as the headless host does, without counting it as a frame.</summary>
    public void SettleExternalWork()
    {
        // No Stopwatch object: this runs before every measured frame, and the allocation samples would name it.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (world.pendingExternalWork > 0 && world.mainThread.Count == 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < HeadlessHost.ExternalWorkLimit)
        {
            Thread.Sleep(1);
        }
    }

    /// <summary>One headless frame with the bot's input; true when it changed road.</summary>
    public bool Frame()
    {
        world.input.BeginFrame();
        world.input.SetScreenSize(WindowLayout.ReferenceWidth, WindowLayout.ReferenceHeight);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        AutoPlayBot.For(world).PrepareFrame();
        botTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        StepFrame(HeadlessHost.FrameSeconds);
        return NoteRoad();
    }

    /// <summary>One frame with a given delta and no bot (the window part feeds its own).</summary>
    public void StepOnly(float delta) => StepFrame(delta);

    /// <summary>True while the session spreads the next road's build over frames.</summary>
    public bool buildingRoad => GameManager.instance is { } gm && gm.isBuildingNextRoad;

    /// <summary>The road number the session is on; 0 outside a session.</summary>
    public int currentRoad => GameManager.instance is { } gm ? gm.currRoad : 0;

    private bool NoteRoad()
    {
        int road = currentRoad;
        bool changed = road != lastRoad && road > 1;
        if (changed)
        {
            roadsBuilt++;
        }
        lastRoad = road;
        return changed;
    }

    public void Dispose()
    {
        runtime.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a writer thread: the temp folder is cleaned up later.
        }
    }
}
