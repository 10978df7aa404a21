using System.Numerics;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Rendering;
using Corvalune.Desktop.Tests.Support;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Session;
using Raylib_cs;

namespace Corvalune.Desktop.Tests.Window;

/// <summary>
/// The real game in a real window of this process, stepped a frame at a time through the
/// game window's own frame (mouse from the X pointer, render target, blit, overlay), with
/// the render scale held where the test puts it. A run starts at once (as after a retry).
/// </summary>
internal sealed class WindowRig : GameHost, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly TempFolder folder;
    private readonly FontLibrary fonts;
    private readonly SceneRenderer renderer;
    private readonly System.Diagnostics.Stopwatch clock = new();

    private WindowRig(VirtualDisplay display, TempFolder folder, GameRuntime runtime, int width, int height)
        : base(new DesktopOptions { dataDir = folder.Path, seed = 3 }, folder.Path, runtime.Bootstrap, headless: false)
    {
        this.display = display;
        this.folder = folder;
        this.runtime = runtime;
        Raylib.SetConfigFlags(WindowFrame.WindowFlags);
        Raylib.InitWindow(width, height, "Corvalune window test");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        fonts = FontLibrary.Load();
        renderer = new SceneRenderer(fonts);
        context.fonts = fonts;
        context.renderer = renderer;
        frame = new WindowFrame(world, renderer) { frameRate = 0, adaptive = false };
        clock.Start();
        world.time.realClock = () => clock.Elapsed.TotalSeconds;
    }

    public VirtualDisplay display { get; }

    public WindowFrame frame { get; }

    public SceneRenderer sceneRenderer => renderer;

    public PlayerController player => PlayerController.instance!;

    /// <summary>Opens the window, boots the game and steps until a run is on, the avatar standing still and unhurt.</summary>
    public static WindowRig StartRun(VirtualDisplay display, int width, int height)
    {
        var rig = Open(display, width, height, retry: true, until: () => GameManager.instance is { didStartGame: true, isPlaying: true });
        var gm = GameManager.instance ?? throw new InvalidOperationException("no run began");
        Assert.True(gm.isPlaying, "no run began");
        gm.toggleSkipDamage();
        PlayerController.instance!.pathFollower!.speed = 0;
        return rig;
    }

    /// <summary>Opens the window, boots the game and steps until its lobby shows, the launch cover gone.</summary>
    public static WindowRig StartLobby(VirtualDisplay display, int width, int height)
        => Open(display, width, height, retry: false, until: () => GameManager.instance is { didStartGame: false });

    private static WindowRig Open(VirtualDisplay display, int width, int height, bool retry, Func<bool> until)
    {
        Debug.SetSink(null);
        var rig = new WindowRig(display, new TempFolder(), new GameRuntime(), width, height);
        rig.world.MakeCurrent();
        GameManager.IS_RETRY = retry;
        if (!rig.Boot())
        {
            rig.Dispose();
            throw new InvalidOperationException("The game did not boot.");
        }
        for (int i = 0; i < 600 && !until(); i++)
        {
            rig.Frame();
        }
        // The launch cover takes presses while it fades.
        for (int i = 0; i < 600 && Corvalune.Ui.UIManager.instance?.launchScreen is { activeSelf: true }; i++)
        {
            rig.Frame();
        }
        return rig;
    }

    public override int Run() => throw new NotSupportedException();

    /// <summary>One frame; <paramref name="beforeSwap"/> sees it on the window before it is shown.</summary>
    public void Frame(Action? beforeSwap = null) => frame.Run(1f / 60f, autoplay: false, StepFrame, beforeSwap);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Resizes the window and holds the render scale, then steps until both took effect.</summary>
    public void Resize(int width, int height, float scale)
    {
        Raylib.SetWindowSize(width, height);
        frame.fixedScale = scale;
        var (tw, _) = WindowLayout.TargetSize(width, height, scale);
        // raylib takes the new screen size at once, the framebuffer's only when the window reports it.
        for (int i = 0; i < 120 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height || frame.targetWidth != tw); i++)
        {
            Frame();
        }
        Assert.Equal((width, height, tw), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), frame.targetWidth));
        // The frame that saw the new size began with the old one.
        Frame();
    }

    /// <summary>A real drag with the X pointer between two points of the window: press, <paramref name="steps"/> moves, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        var at = Raylib.GetWindowPosition();
        display.MoveTo(at.X + from.X, at.Y + from.Y);
        Frames(2);
        display.XdoTool("mousedown", "1");
        Frames(2);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            display.MoveTo(at.X + p.X, at.Y + p.Y);
            Frames(2);
        }
        display.XdoTool("mouseup", "1");
        Frames(2);
    }

    /// <summary>The window's pixels as they are about to be shown (RGBA, top row first).</summary>
    public PngImage Capture()
    {
        PngImage? image = null;
        Frame(() =>
        {
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            image = PngImage.FromImage(shot);
            Raylib.UnloadImage(shot);
        });
        return image!;
    }

    /// <summary>The window's pixels of the world as it stands: a frame drawn without a step or input.</summary>
    public PngImage CaptureStill()
    {
        PngImage? image = null;
        frame.Run(0f, FrameInput.Replay, static _ => { }, () =>
        {
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            image = PngImage.FromImage(shot);
            Raylib.UnloadImage(shot);
        });
        return image!;
    }

    public void Dispose()
    {
        renderer.Dispose();
        fonts.Dispose();
        frame.Dispose();
        Raylib.CloseWindow();
        runtime.Dispose();
        GameManager.IS_RETRY = false;
        folder.Dispose();
    }
}
