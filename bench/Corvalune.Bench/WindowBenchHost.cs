using System.Runtime.InteropServices;
using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Corvalune.Bench;

/// <summary>
/// The real game in a real window, stepped one frame at a time by the bench with the bot
/// playing: the window host's frame (bot input, a fixed 1/60 s step, the renderer into the
/// 9:16 target, the letterboxed blit), with the frame cap under the bench's control.
/// </summary>
public sealed partial class WindowBenchHost : GameHost, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly string folder;
    private readonly System.Diagnostics.Stopwatch clock = new();
    private readonly FontLibrary fonts;
    private readonly SceneRenderer renderer;
    private bool finishFromLibrary = true;

    private WindowBenchHost(DesktopOptions options, string folder, GameRuntime runtime, int width, int height)
        : base(options, folder, runtime.Bootstrap, headless: false)
    {
        this.runtime = runtime;
        this.folder = folder;
        // The same window as the game's, at a fixed size.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Corvalune bench");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        var (w, h) = WindowLayout.TargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        fonts = FontLibrary.Load();
        renderer = new SceneRenderer(fonts);
        context.fonts = fonts;
        context.renderer = renderer;
        clock.Start();
        world.time.realClock = () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>The 9:16 target the game draws into.</summary>
    public RenderTexture2D target { get; }

    /// <summary>Seconds spent in the last frame's game step (input, bot and world update).</summary>
    public double lastStepSeconds { get; private set; }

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

    /// <summary>One frame of the game, drawn and shown.</summary>
    public void Frame()
    {
        double t0 = Raylib.GetTime();
        context.SetWindowState(!Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        var box = WindowLayout.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.input.BeginFrame();
        world.input.SetScreenSize(target.Texture.Width, target.Texture.Height);
        AutoPlayBot.For(world).PrepareFrame();
        StepFrame(HeadlessHost.FrameSeconds);
        lastStepSeconds = Raylib.GetTime() - t0;
        DrawCalls.BeginTextureMode(target);
        renderer.Render(world, target.Texture.Width, target.Texture.Height);
        DrawCalls.EndTextureMode();
        DrawCalls.BeginDrawing();
        DrawCalls.ClearBackground(RlColor.Black);
        WindowedHost.Present(target, box);
        DrawCalls.EndDrawing();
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

    /// <summary>The target's pixels (RGBA, bottom row first).</summary>
    public unsafe byte[] ReadTarget()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        return bytes;
    }

    /// <summary>Saves the target as a PNG, top row first.</summary>
    public void SaveTarget(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        renderer.Dispose();
        fonts.Dispose();
        Raylib.UnloadRenderTexture(target);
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
