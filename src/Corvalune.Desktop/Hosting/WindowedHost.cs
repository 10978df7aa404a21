using System.Runtime.InteropServices;
using Stopwatch = System.Diagnostics.Stopwatch;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Raylib_cs;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// A resizable portrait window: the game renders into a 9:16 target that is shown
/// letterboxed; the mouse is mapped back through the same rectangle. All raylib calls
/// happen on the thread that calls <see cref="Run"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Run owns them: made at its start and disposed at its end, on the window's thread.")]
public sealed partial class WindowedHost : GameHost
{
    private Audio.RaylibAudioOutput? audio;

    /// <summary>Default window width.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Default window height.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Longest frame the game is told about; a stall or a minimised window is not one giant step.</summary>
    public const float MaxFrameDelta = 0.1f;

    private readonly Stopwatch clock = new();
    private volatile bool stopSignalled;
    private WindowFrame? frame;
    private SceneRenderer? renderer;
    private FontLibrary? fonts;

    public WindowedHost(DesktopOptions options, string dataDir, Action<World, HostContext> bootstrap)
        : base(options, dataDir, bootstrap, headless: false)
    {
    }

    /// <summary>Width the 3D scene is drawn at (the render target's, or the window's when drawn straight into it).</summary>
    public int targetWidth => frame?.targetWidth ?? 0;

    /// <summary>Height the 3D scene is drawn at.</summary>
    public int targetHeight => frame?.targetHeight ?? 0;

    private string placementPath => Path.Combine(context.dataDir, WindowPlacement.FileName);

    public override int Run()
    {
        // Raylib 5.5 crashes inside InitWindow when GLFW finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Debug.LogError("No display to open a window on (DISPLAY is not set); --headless runs without one.");
            return 1;
        }
        RaylibLog.Install();
        Raylib.SetConfigFlags(WindowFrame.WindowFlags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Corvalune");
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (is a display available? --headless runs without one).");
            return 1;
        }
        // A terminate, interrupt or hang-up ends the loop like closing the window does, so
        // the window's place is saved and everything shuts down in order.
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            signals.Add(PosixSignalRegistration.Create(signal, OnStopSignal));
        }
        try
        {
            // Esc belongs to the game (pause, close an alert), not to raylib.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            RestorePlacement();
            // WindowFrame holds the cap, so the frame's work can be told from its wait.
            Raylib.SetTargetFPS(0);
            StartAudio();
            fonts = FontLibrary.Load();
            renderer = new SceneRenderer(fonts);
            context.fonts = fonts;
            context.renderer = renderer;
            frame = new WindowFrame(world, renderer);
            clock.Start();
            world.time.realClock = () => clock.Elapsed.TotalSeconds;
            if (!Boot())
            {
                return 1;
            }
            return Loop();
        }
        finally
        {
            Shutdown();
            foreach (var registration in signals)
            {
                registration.Dispose();
            }
        }
    }

    private void OnStopSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        if (!stopSignalled)
        {
            stopSignalled = true;
            Debug.Log("Stopping on " + signal.Signal + ".");
        }
    }

    private int Loop()
    {
        double? limit = context.options.seconds;
        double last = clock.Elapsed.TotalSeconds;
        bool first = true;
        int exitCode = 0;
        // Made once: a method group passed each frame would allocate a delegate each frame.
        Action<float> stepAction = step;
        Action screenshotAction = screenshot;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || quitRequested || stopSignalled || (limit is { } s && clock.Elapsed.TotalSeconds >= s);
            if (!replaying)
            {
                context.SetWindowState(!Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            }
            double now = clock.Elapsed.TotalSeconds;
            float delta = first ? 1f / 60f : (float)Math.Clamp(now - last, 0, MaxFrameDelta);
            last = now;
            first = false;
            var source = replaying ? FrameInput.Replay : context.options.autoplay ? FrameInput.Bot : FrameInput.Window;
            frame!.Run(delta, source, stepAction, closing ? screenshotAction : null);
            if (closing)
            {
                return replayDiverged ? 1 : exitCode;
            }
        }

        void step(float d)
        {
            StepFrame(d);
            if (audio is not null)
            {
                // A window in the background is muted, as a phone game is when it loses focus.
                Engine.Audio.AudioMixer.For(world).mute = context.paused;
                audio.Pump();
            }
            frame!.frameRate = world.time.targetFrameRate > 0 ? world.time.targetFrameRate : 60;
        }

        void screenshot()
        {
            if (context.options.screenshot is { } shot && !SaveScreenshot(shot))
            {
                exitCode = 1;
            }
        }
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Cannot create the screenshot folder: " + e.Message);
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // ExportImage with the full path: TakeScreenshot would drop the folder.
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Debug.Log("Screenshot saved: " + path);
        }
        else
        {
            Debug.LogError("Screenshot could not be written: " + path);
        }
        return ok;
    }

    private void StartAudio()
    {
        Raylib.InitAudioDevice();
        context.audioAvailable = Raylib.IsAudioDeviceReady();
        if (!context.audioAvailable)
        {
            Debug.Log("No audio device: running silent.");
            return;
        }
        audio = new Audio.RaylibAudioOutput(Engine.Audio.AudioMixer.For(world));
    }

    private void Shutdown()
    {
        SavePlacement();
        renderer?.Dispose();
        fonts?.Dispose();
        frame?.Dispose();
        audio?.Dispose();
        audio = null;
        if (context.audioAvailable)
        {
            Raylib.CloseAudioDevice();
        }
        Raylib.CloseWindow();
    }
}
