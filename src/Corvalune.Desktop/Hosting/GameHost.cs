using Corvalune.Desktop.Cli;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Owns the <see cref="World"/> and the frame loop. The bootstrap registers the scenes and
/// loads the first one; subclasses decide where deltas, input and pixels come from.
/// </summary>
public abstract class GameHost
{
    private readonly Action<World, HostContext> bootstrap;

    protected GameHost(DesktopOptions options, string dataDir, Action<World, HostContext> bootstrap, bool headless)
    {
        this.bootstrap = bootstrap;
        world = new World(options.seed ?? 0);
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

    /// <summary>Runs until the time is up or a quit is requested; returns the exit code.</summary>
    public abstract int Run();

    /// <summary>Runs the bootstrap; false (and logged) when it throws.</summary>
    protected bool Boot()
    {
        try
        {
            world.MakeCurrent();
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
        world.Step(unscaledDelta);
        framesRun++;
    }
}
