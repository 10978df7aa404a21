/*
 * Runs HeadlessHost inside the test process with a scene that holds only a probe, and checks frame
 * count, time step, screen size and exit code. The Run helper passes a bootstrap that registers
 * and loads the scene; the host then calls the probe's Update each frame, and the tests read what
 * it recorded once the host has returned.
 */
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Hosting;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class FrameProbe : Component
    {
        public List<float> deltas { get; } = new();

        public (int w, int h) screen { get; private set; }

        /// <summary>
        /// The default of -1 never equals a frame count, so the probe then asks for no quit.
        /// </summary>
        public int quitAtFrame { get; set; } = -1;

        public Action? quit { get; set; }

        public override void Update()
        {
            deltas.Add(world.time.unscaledDeltaTime);
            screen = (world.input.screenWidth, world.input.screenHeight);
            // The frame is added to the list before this test, so a value of 7 asks to quit during
            // the seventh Update, and that frame still counts.
            if (deltas.Count == quitAtFrame)
            {
                quit?.Invoke();
            }
        }
    }

    private static (int code, FrameProbe probe, HostContext context) Run(DesktopOptions options, int quitAtFrame = -1)
    {
        FrameProbe? probe = null;
        HostContext? seen = null;
        var host = new HeadlessHost(options, Path.GetTempPath(), (world, context) =>
        {
            seen = context;
            world.scenes.Register("Probe", _ =>
            {
                probe = new SceneObject("Probe", world).AddComponent<FrameProbe>();
                probe.quitAtFrame = quitAtFrame;
                probe.quit = context.requestQuit;
            });
            world.scenes.LoadSceneImmediate("Probe");
        });
        int code = host.Run();
        // Both values are set inside the bootstrap, so they are non-null only if it ran; the test
        // with a throwing bootstrap builds its own host for that reason.
        return (code, probe!, seen!);
    }

    /// <summary>
    /// Frames are seconds times 60: 0.5 gives 30, and 0.01 gives 0.6, which still runs one whole
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(2.0, 120)]
    [InlineData(0.5, 30)]
    [InlineData(0.01, 1)]
    public void Seconds_count_fixed_sixtieths_of_game_time(double seconds, int frames)
    {
        var (code, probe, context) = Run(new DesktopOptions { headless = true, seconds = seconds });

        Assert.Equal(0, code);
        Assert.Equal(frames, probe.deltas.Count);
        Assert.All(probe.deltas, d => Assert.Equal(1f / 60f, d));
        Assert.Equal((1080, 1920), probe.screen);
        Assert.True(context.headless);
        Assert.Null(context.renderer);
    }

    [Fact]
    public void A_quit_request_ends_the_loop_after_that_frame()
    {
        var (code, probe, _) = Run(new DesktopOptions { headless = true }, quitAtFrame: 7);

        Assert.Equal(0, code);
        Assert.Equal(7, probe.deltas.Count);
    }

    [Fact]
    public void A_bootstrap_that_throws_exits_1()
    {
        var host = new HeadlessHost(new DesktopOptions { headless = true, seconds = 1 }, Path.GetTempPath(), (_, _) => throw new InvalidOperationException("boom"));

        Assert.Equal(1, host.Run());
        // Run catches the exception and turns it into the exit code, before any frame has run.
        Assert.Equal(0, host.framesRun);
    }
}
