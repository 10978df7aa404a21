/*
 * Supplies the tests with a world bound to services that record their calls. Construction is
 * enough for tests that log or create a manager directly; the others call Launch and then advance
 * frames with Step. Disposing removes the log sink.
 */
using System.Collections.Concurrent;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Tests.Analytics;

// A world on recording services, with the debug log captured; the world is current on the test's thread.
internal sealed class ServicesRig : IDisposable
{
    /// <summary>
    /// A concurrent queue, because messages can come from threads that a test starts.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> log = new();

    public ServicesRig()
    {
        // Set before the world is created, so messages from the set-up are captured too. The
        // recorders already exist here, since property initialisers run before the constructor
        // body.
        Debug.SetSink((level, message) => log.Enqueue((level, message)));
        world = new World(1);
        world.exceptionCaught += e => throw new InvalidOperationException("frame loop exception", e);
        world.MakeCurrent();
        services = TestServices.Create(analytics: analytics, attribution: attribution, social: social);
        GameServices.Bind(world, services);
    }

    public GameServices services { get; }

    public World world { get; }

    public RecordingAnalytics analytics { get; } = new();

    public RecordingAttribution attribution { get; } = new();

    public RecordingSocialSdk social { get; } = new();

    public IReadOnlyList<string> warnings => log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    public IReadOnlyList<string> lines => log.Select(l => l.Message).ToArray();

    // The executable's start: scenes registered, then the launch scene.
    public void Launch() => GameApp.Configure(world, services);

    /// <summary>
    /// Each frame begins input before the world steps by a sixtieth of a second, so Step(3)
    /// advances 0.05 seconds.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.input.BeginFrame();
            world.Step(1f / 60f);
        }
    }

    public void Dispose() => Debug.SetSink(null);
}
