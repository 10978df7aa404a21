using System.Runtime.InteropServices;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Session;
using Raylib_cs;

namespace Corvalune.Bench;

/// <summary>
/// The real game in a real window, stepped one frame at a time by the bench with the bot
/// playing: the game window's own <see cref="WindowFrame"/> (bot input, a fixed 1/60 s step,
/// the renderer into the 9:16 target at the adaptive scale, the letterboxed blit), with the
/// frame cap under the bench's control.
/// </summary>
public sealed partial class WindowBenchHost : GameHost, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly string folder;
    private readonly System.Diagnostics.Stopwatch clock = new();
    private readonly FontLibrary fonts;
    private readonly SceneRenderer renderer;
    private readonly WindowFrame frame;
    private readonly Action<float> step;
    private bool finishFromLibrary = true;

    private WindowBenchHost(DesktopOptions options, string folder, GameRuntime runtime, int width, int height)
        : base(options, folder, runtime.Bootstrap, headless: false)
    {
        this.runtime = runtime;
        this.folder = folder;
        // The same window as the game's, at a fixed size.
        Raylib.SetConfigFlags(WindowFrame.WindowFlags);
        Raylib.InitWindow(width, height, "Corvalune bench");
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
        frame = new WindowFrame(world, renderer) { frameRate = 0 };
        step = StepFrame;
        clock.Start();
        world.time.realClock = () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>The 9:16 target the game draws into.</summary>
    public RenderTexture2D target => frame.renderTarget;

    /// <summary>The shared frame: its render scale, cap and timings.</summary>
    public WindowFrame windowFrame => frame;

    /// <summary>The renderer's GPU copies, to count what the window keeps.</summary>
    public Corvalune.Desktop.Rendering.GpuCache gpu => renderer.gpu;

    /// <summary>Seconds spent in the last frame's game step (input, bot and world update).</summary>
    public double lastStepSeconds => frame.lastStepSeconds;

    /// <summary>True while a step of the next road's spread build is due.</summary>
    public bool buildingRoad => GameManager.instance is { } gm && gm.isBuildingNextRoad;

    /// <summary>Scene objects the world has made so far.</summary>
    public long objectsCreated => world.objectsCreated;

    /// <summary>Opens a window of <paramref name="width"/> x <paramref name="height"/> and boots the game in a fresh data folder.</summary>
    public static WindowBenchHost Open(int seed, int width, int height)
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvalune-bench-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new DesktopOptions { autoplay = true, seed = seed, dataDir = folder };
        Debug.SetSink(null);
        var host = new WindowBenchHost(options, folder, new GameRuntime(), width, height);
        if (!host.Boot())
        {
            host.Dispose();
            throw new InvalidOperationException("The game did not boot.");
        }
        return host;
    }

    public override int Run() => throw new NotSupportedException();

    /// <summary>One frame of the game, drawn and shown, the bot's finger on it (or nobody's, for the bench's own presses).</summary>
    public void Frame(FrameInput input = FrameInput.Bot, Action? beforeSwap = null)
    {
        context.SetWindowState(!Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        frame.Run(HeadlessHost.FrameSeconds, input, step, beforeSwap);
    }

    /// <summary>One frame like <see cref="Frame"/>, the whole window (overlay included) saved as a PNG before it is shown.</summary>
    public void FrameWithShot(FrameInput input, string path) => Frame(input, () =>
    {
        DrawCalls.FlushBatch();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    });

    /// <summary>
    /// Draws the current world again, without a step, and returns its pixels (as <see cref="ReadTarget"/>);
    /// <paramref name="sortOpaque"/> picks the opaque order.
    /// </summary>
    public byte[] RenderAgain(bool sortOpaque, string? shot)
    {
        bool was = renderer.collector.sortOpaque;
        renderer.collector.sortOpaque = sortOpaque;
        byte[] pixels;
        if (frame.drawsDirect)
        {
            // Straight into the window: the overlay is part of what was read, so it is drawn again too.
            DrawCalls.BeginDrawing();
            renderer.RenderScene(world, frame.targetWidth, frame.targetHeight);
            renderer.RenderOverlay(System.Numerics.Vector2.Zero, frame.targetWidth, frame.targetHeight);
            pixels = ReadTarget();
            if (shot is not null)
            {
                SaveTarget(shot);
            }
            DrawCalls.EndDrawing();
        }
        else
        {
            DrawCalls.BeginTextureMode(target);
            // The 3D scene only: the overlay is drawn on the window, not into the target.
            renderer.RenderScene(world, frame.targetWidth, frame.targetHeight);
            DrawCalls.EndTextureMode();
            Finish();
            pixels = ReadTarget();
            if (shot is not null)
            {
                SaveTarget(shot);
            }
        }
        renderer.collector.sortOpaque = was;
        return pixels;
    }

    /// <summary>Waits until the GPU has done everything asked of it, so a frame's time counts its GPU work.</summary>
    public void Finish()
    {
        if (finishFromLibrary)
        {
            try
            {
                GlFinish();
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                finishFromLibrary = false;
            }
        }
        ReadOnePixel();
    }

    /// <summary>
    /// The scene's pixels (RGBA): the target's, bottom row first; or, drawn straight into the
    /// window, the window's before the swap (call it from a frame's last moment), top row first.
    /// </summary>
    public unsafe byte[] ReadTarget()
    {
        var image = LoadScene();
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        return bytes;
    }

    /// <summary>Saves the scene as a PNG, top row first (when drawn direct, from a frame's last moment too).</summary>
    public void SaveTarget(string path)
    {
        var image = LoadScene();
        if (!frame.drawsDirect)
        {
            Raylib.ImageFlipVertical(ref image);
        }
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private Image LoadScene()
    {
        if (frame.drawsDirect)
        {
            Rlgl.DrawRenderBatchActive();
            return Raylib.LoadImageFromScreen();
        }
        return Raylib.LoadImageFromTexture(target.Texture);
    }

    public void Dispose()
    {
        renderer.Dispose();
        fonts.Dispose();
        frame.Dispose();
        runtime.Dispose();
        Raylib.CloseWindow();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a writer thread: the temp folder is cleaned up later.
        }
    }

    private static unsafe void ReadOnePixel()
    {
        byte* p = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(p);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
