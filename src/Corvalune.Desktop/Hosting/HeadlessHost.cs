using Corvalune.Desktop.Cli;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>No window and no native calls: fixed 1/60 s frames as fast as the machine allows.</summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The fixed frame length.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Longest real time a frame is held for external work.</summary>
    public static readonly TimeSpan ExternalWorkLimit = TimeSpan.FromSeconds(10);

    public HeadlessHost(DesktopOptions options, string dataDir, Action<World, HostContext> bootstrap)
        : base(options, dataDir, bootstrap, headless: true)
    {
    }

    public override int Run()
    {
        if (!Boot())
        {
            return 1;
        }
        double? limit = context.options.seconds;
        // Counted in frames, not by summing floats, so N seconds is exactly 60 N frames.
        long frameLimit = limit is { } s ? (long)Math.Ceiling((s * 60) - 1e-9) : long.MaxValue;
        var held = System.Diagnostics.Stopwatch.StartNew();
        while (!quitRequested && framesRun < frameLimit)
        {
            // Let outstanding boot work finish in real time before simulating past it.
            held.Restart();
            while (!replaying && world.pendingExternalWork > 0 && world.mainThread.Count == 0 && held.Elapsed < ExternalWorkLimit)
            {
                Thread.Sleep(1);
            }
            world.input.BeginFrame();
            world.input.SetScreenSize(WindowLayout.ReferenceWidth, WindowLayout.ReferenceHeight);
            if (context.options.autoplay && !replaying)
            {
                Corvalune.Autoplay.AutoPlayBot.For(world).PrepareFrame();
            }
            StepFrame(FrameSeconds);
        }
        if (replayDiverged)
        {
            return 1;
        }
        Debug.Log($"Headless run ended after {framesRun} frames ({world.time.unscaledTimeAsDouble:0.###} s of game time).");
        return 0;
    }
}
