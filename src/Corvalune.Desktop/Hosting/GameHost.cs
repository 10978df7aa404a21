using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Replay;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Owns the <see cref="World"/> and the frame loop. The bootstrap registers the scenes and
/// loads the first one; subclasses decide where deltas, input and pixels come from.
/// </summary>
public abstract class GameHost
{
    /// <summary>Longest real time a replayed frame waits for the outside answers it ran when recorded.</summary>
    public static readonly TimeSpan ReplayAnswerLimit = TimeSpan.FromSeconds(10);

    private readonly Action<World, HostContext> bootstrap;
    private RecordingWriter? recorder;
    private RecordedRun? replayRun;
    private RecordedRun.FrameReader? player;
    private Func<double>? liveClock;
    private double frameReal;
    private readonly FrameCapture capture = new();

    protected GameHost(DesktopOptions options, string dataDir, Action<World, HostContext> bootstrap, bool headless)
    {
        this.bootstrap = bootstrap;
        // Without a window nobody sees the frames: the world skips what only the picture needs.
        world = new World(options.seed ?? 0) { presentation = !headless };
        context = new HostContext(options, dataDir, headless, () => quitRequested = true);
    }

    /// <summary>The game's world.</summary>
    public World world { get; }

    /// <summary>What the bootstrap received.</summary>
    public HostContext context { get; }

    /// <summary>True once something asked the loop to end.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long framesRun { get; private set; }

    /// <summary>True while the frames come from a recording: the host neither polls nor lets the bot play.</summary>
    public bool replaying => player is not null;

    /// <summary>A replayed frame did not get the outside answers it had when recorded: the replay stopped there.</summary>
    public bool replayDiverged { get; private set; }

    /// <summary>Writes every frame to <paramref name="writer"/>; set before <see cref="Run"/>.</summary>
    public void RecordTo(RecordingWriter writer)
    {
        recorder = writer;
        // The bot's moves past the buttons are not input; the recording keeps them beside it.
        capture.Attach(world);
    }

    /// <summary>Writes no more frames (the writer is the caller's to close).</summary>
    public void StopRecording()
    {
        FrameCapture.Detach(world);
        recorder = null;
    }

    /// <summary>Takes every frame from <paramref name="run"/> and ends after its last; set before <see cref="Run"/>.</summary>
    public void ReplayFrom(RecordedRun run)
    {
        replayRun = run;
        player = run.OpenFrames();
    }

    /// <summary>Runs until the time is up or a quit is requested; returns the exit code.</summary>
    public abstract int Run();

    /// <summary>Runs the bootstrap; false (and logged) when it throws.</summary>
    protected bool Boot()
    {
        try
        {
            world.MakeCurrent();
            InstallClock();
            bootstrap(world, context);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Start-up failed: " + e);
            return false;
        }
    }

    /// <summary>One frame of game logic; input must already be filled.</summary>
    protected void StepFrame(float unscaledDelta)
    {
        if (player is not null)
        {
            StepReplayed();
            return;
        }
        if (recorder is not null)
        {
            Record(unscaledDelta);
        }
        world.Step(unscaledDelta);
        capture.Stepped(world);
        framesRun++;
    }

    // A recorded or replayed run reads the real clock once a frame, so a replay can give
    // every read of a frame the same value.
    private void InstallClock()
    {
        if (replayRun is not null)
        {
            world.time.realClock = replayRun.realClock ? () => frameReal : null;
        }
        else if (recorder is not null && world.time.realClock is { } live)
        {
            liveClock = live;
            world.time.realClock = () => frameReal;
        }
    }

    private void Record(float delta)
    {
        var window = context.headless
            ? FrameFlags.None
            : FrameFlags.WindowState | (context.focusLost ? FrameFlags.FocusLost : 0) | (context.minimized ? FrameFlags.Minimized : 0);
        double? real = null;
        if (liveClock is not null)
        {
            frameReal = liveClock();
            real = frameReal;
        }
        recorder!.Write(capture.Take(world, delta, window, real), world.input);
    }

    private void StepReplayed()
    {
        if (!player!.Next(world.input, out var frame))
        {
            quitRequested = true;
            return;
        }
        if ((frame.flags & FrameFlags.WindowState) != 0)
        {
            context.SetWindowState((frame.flags & FrameFlags.FocusLost) != 0, (frame.flags & FrameFlags.Minimized) != 0);
        }
        if ((frame.flags & FrameFlags.RealClock) != 0)
        {
            frameReal = frame.real;
        }
        if ((frame.flags & FrameFlags.Random) != 0)
        {
            world.random.state = frame.random;
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (world.mainThread.Count < frame.outsideActions)
        {
            if (waited.Elapsed > ReplayAnswerLimit)
            {
                Debug.LogError($"Replay stopped at frame {player.read}: it ran {frame.outsideActions} outside answers when recorded, and only {world.mainThread.Count} came.");
                replayDiverged = true;
                quitRequested = true;
                return;
            }
            Thread.Sleep(1);
        }
        if ((frame.flags & FrameFlags.Shortcut) != 0)
        {
            world.MakeCurrent();
            Autoplay.BotErrands.TakeShortcut(world, frame.shortcut);
        }
        if ((frame.flags & FrameFlags.Track) != 0 && Session.GameManager.instance is { } gm)
        {
            gm.track = frame.track;
        }
        world.mainThread.limit = frame.outsideActions;
        world.Step(frame.delta);
        world.mainThread.limit = null;
        framesRun++;
    }
}
