using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Replay;

/// <summary>
/// What a recording keeps of one frame beside its input, taken just before the step: the
/// random state when something outside the step drew from it, the bot's moves past the
/// buttons, the count of roads run when something outside the step set it, and the outside answers queued (the step runs only those).
/// </summary>
public sealed class FrameCapture
{
    private (uint, uint, uint, uint) randomAfterStep;
    private bool stepped;
    private Autoplay.BotShortcut shortcut;
    private int? trackAfterStep;

    /// <summary>Starts hearing of the bot's moves past the buttons in <paramref name="world"/>.</summary>
    public void Attach(World world) => Autoplay.BotErrands.OnShortcut(world, taken => shortcut = taken);

    /// <summary>Hears no more of them.</summary>
    public static void Detach(World world) => Autoplay.BotErrands.OnShortcut(world, null);

    /// <summary>The frame about to step by <paramref name="delta"/>; holds the step to the outside answers it names.</summary>
    public FrameRecord Take(World world, float delta, FrameFlags windowState = FrameFlags.None, double? real = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var frame = new FrameRecord { delta = delta, flags = windowState };
        if (real is { } clock)
        {
            frame.real = clock;
            frame.flags |= FrameFlags.RealClock;
        }
        var random = world.random.state;
        if (!stepped || random != randomAfterStep)
        {
            frame.random = random;
            frame.flags |= FrameFlags.Random;
        }
        if (shortcut != Autoplay.BotShortcut.None)
        {
            frame.shortcut = shortcut;
            frame.flags |= FrameFlags.Shortcut;
            shortcut = Autoplay.BotShortcut.None;
        }
        // A playtest counts a run's roads from its own first road: a replay must count alike.
        if (trackAfterStep is { } track && Session.GameManager.instance is { } gm && gm.track != track)
        {
            frame.track = gm.track;
            frame.flags |= FrameFlags.Track;
        }
        // The outside answers (loads, fetches, timers) this frame runs are the ones already
        // queued; one that comes during the frame waits for the next, as it would anyway.
        frame.outsideActions = world.mainThread.Count;
        world.mainThread.limit = frame.outsideActions;
        return frame;
    }

    /// <summary>After the step: lets the outside answers run freely again and notes the random state.</summary>
    public void Stepped(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.mainThread.limit = null;
        randomAfterStep = world.random.state;
        trackAfterStep = Session.GameManager.instance?.track;
        stepped = true;
    }
}
