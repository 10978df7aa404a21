using Corvalune.Engine.Core;

namespace Corvalune.Design;

/// <summary>
/// Sees a playtest run's frames: its world once before the first, each frame just before its
/// step (the bot has filled the input) and just after, and the world once the run is over.
/// </summary>
public interface IPlaytestFrameObserver
{
    /// <summary>The run's world, configured, before its first frame.</summary>
    void Begin(World world);

    /// <summary>Just before <paramref name="world"/> steps by <paramref name="delta"/>.</summary>
    void BeforeStep(World world, float delta);

    /// <summary>Just after the step.</summary>
    void AfterStep(World world);

    /// <summary>The run is over.</summary>
    void Finish(World world);
}
