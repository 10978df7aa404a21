using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Corvalune.Desktop.Hosting;

/// <summary>Where a window frame's input comes from.</summary>
public enum FrameInput
{
    /// <summary>The window's mouse, keys and gamepad.</summary>
    Window,
    /// <summary>The autoplay bot.</summary>
    Bot,
    /// <summary>Nobody live: a replay fills it.</summary>
    Replay,
}

/// <summary>
/// One frame of the game in a window, shared by the game's window and the bench's: input
/// (the bot's finger or the mouse), the game step, the 3D scene into the 9:16 target at the
/// adaptive render scale, the letterboxed blit, the overlay over it at the window's own
/// pixels, and the frame cap. When the target would be the window itself (an exact 9:16
/// window at scale 1) the scene is drawn straight into the window instead: no target, no
/// blit. Needs the window's GL context; main thread only.
/// </summary>
public sealed class WindowFrame : IDisposable
{
    /// <summary>
    /// Flags for the window. No MSAA: the game draws into the target (which MSAA does not
    /// reach), so a multisampled window would only make the blit and the swap cost more.
    /// </summary>
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;

    private readonly World world;
    private readonly SceneRenderer renderer;
    private RenderTexture2D target;
    private (int width, int height) renderSize;
    private (int width, int height) sceneSize;
    private double deadline = double.NaN;

    public WindowFrame(World world, SceneRenderer renderer)
    {
        this.world = world;
        this.renderer = renderer;
        TextureUploads.StartTaking();
    }

    /// <summary>The target the game draws into (valid while <see cref="hasTarget"/>).</summary>
    public RenderTexture2D renderTarget => target;

    /// <summary>True while the scene is drawn into an off-screen target and blitted.</summary>
    public bool hasTarget { get; private set; }

    /// <summary>True while the scene is drawn straight into the window (the target would equal it).</summary>
    public bool drawsDirect { get; private set; }

    /// <summary>Width the 3D scene is drawn at: the render target's, or the window's when drawn direct; 0 before the first frame.</summary>
    public int targetWidth => sceneSize.width;

    /// <summary>Height the 3D scene is drawn at.</summary>
    public int targetHeight => sceneSize.height;

    /// <summary>The render scale in use; null before the first frame.</summary>
    public AdaptiveRenderScale? renderScale { get; private set; }

    /// <summary>False keeps the finest scale whatever the frames cost.</summary>
    public bool adaptive { get; set; } = true;

    /// <summary>A render scale to hold whatever the frames cost (capped at the reference size); null lets <see cref="adaptive"/> decide.</summary>
    public float? fixedScale { get; set; }

    /// <summary>Gives memory back after bursts of painting.</summary>
    public MemoryTrim memoryTrim { get; } = new();

    /// <summary>False keeps the off-screen target and its blit even where the scene could be drawn straight into the window.</summary>
    public bool allowDirect { get; set; } = true;

    /// <summary>Frames per second the cap holds; 0 runs uncapped.</summary>
    public int frameRate { get; set; } = 60;

    /// <summary>Seconds of the last frame's input and game step.</summary>
    public double lastStepSeconds { get; private set; }

    /// <summary>Seconds of the last frame's work: input, step, render, blit and swap, not the cap's wait.</summary>
    public double lastWorkSeconds { get; private set; }

    /// <summary>
    /// Runs one frame: <paramref name="step"/> gets <paramref name="delta"/> once input is in;
    /// <paramref name="beforeSwap"/> runs with the frame on the window, before it is shown.
    /// </summary>
    public void Run(float delta, bool autoplay, Action<float> step, Action? beforeSwap = null) =>
        Run(delta, autoplay ? FrameInput.Bot : FrameInput.Window, step, beforeSwap);

    /// <summary>
    /// Runs one frame with input from <paramref name="source"/>: the window's mouse and keys,
    /// the bot, or nothing (a replay puts the recorded input in as the frame steps).
    /// </summary>
    public void Run(float delta, FrameInput source, Action<float> step, Action? beforeSwap = null)
    {
        double start = Raylib.GetTime();
        EnsureTarget();
        int screenWidth = Raylib.GetScreenWidth();
        int screenHeight = Raylib.GetScreenHeight();
        var box = WindowLayout.Letterbox(screenWidth, screenHeight);
        // The game's screen is the window's letterbox at its own pixels: the overlay is laid
        // out, hit and drawn there, so text stays crisp when the 3D target steps down.
        var (gameWidth, gameHeight) = WindowLayout.ScreenSize(box);
        world.input.BeginFrame();
        world.input.SetScreenSize(gameWidth, gameHeight);
        // The bot's finger stands in for the mouse; mixing both would press and lift every frame.
        if (source == FrameInput.Bot)
        {
            Corvalune.Autoplay.AutoPlayBot.For(world).PrepareFrame();
        }
        else if (source == FrameInput.Window)
        {
            RaylibInput.Poll(world.input, box, gameWidth, gameHeight);
        }
        step(delta);
        lastStepSeconds = Raylib.GetTime() - start;

        if (drawsDirect)
        {
            // The scene's own clear covers the whole window.
            DrawCalls.BeginDrawing();
            renderer.RenderScene(world, targetWidth, targetHeight);
        }
        else
        {
            DrawCalls.BeginTextureMode(target);
            renderer.RenderScene(world, targetWidth, targetHeight);
            DrawCalls.EndTextureMode();
            DrawCalls.BeginDrawing();
            // The blit covers a window of exactly 9:16; only bars need clearing.
            if (box.x > 0 || box.y > 0 || box.width < screenWidth || box.height < screenHeight)
            {
                DrawCalls.ClearBackground(RlColor.Black);
            }
            Present(target, box);
        }
        renderer.RenderOverlay(new System.Numerics.Vector2(box.x, box.y), gameWidth, gameHeight);
        beforeSwap?.Invoke();
        DrawCalls.EndDrawing();
        lastWorkSeconds = Raylib.GetTime() - start;

        if (adaptive && fixedScale is null && renderScale!.Observe(lastWorkSeconds))
        {
            Debug.Log($"Render scale {renderScale.scale:0.##} (frames took {lastWorkSeconds * 1000:0.0} ms, budget {AdaptiveRenderScale.FrameBudget * 1000:0.0} ms).");
        }
        // After the frame is shown and measured, so a trim's pause neither shows nor lowers the scale.
        memoryTrim.AfterFrame(Raylib.GetTime());
        // One texture painted ahead a frame goes to the GPU in the cap's slack, its pixels dropped.
        if (TextureUploads.TryTake(out var painted))
        {
            _ = renderer.gpu.Get(painted);
        }
        Pace(start);
    }

    /// <summary>Shows the target letterboxed in <paramref name="box"/> of the window.</summary>
    public static void Present(RenderTexture2D target, Rect box)
    {
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dest = new Rectangle(box.x, box.y, box.width, box.height);
        // The target's alpha is not meant for blending over the bars.
        DrawCalls.FlushBatch();
        DrawCalls.ColorBlend(false);
        DrawCalls.DrawTexturePro(target.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, RlColor.White);
        DrawCalls.FlushBatch();
        DrawCalls.ColorBlend(true);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            TextureUploads.StopTaking();
        }
        DropTarget();
    }

    private bool disposed;

    private void DropTarget()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    private void Pace(double start)
    {
        if (frameRate <= 0)
        {
            deadline = double.NaN;
            return;
        }
        double period = 1.0 / frameRate;
        // Deadlines advance by whole periods, so the wait's overshoot does not slow the rate;
        // a frame far behind starts a new count rather than rushing to catch up.
        deadline = double.IsNaN(deadline) || deadline < start - period ? start + period : deadline + period;
        double wait = deadline - Raylib.GetTime();
        if (wait > 0)
        {
            Raylib.WaitTime(wait);
        }
    }

    private void EnsureTarget()
    {
        int rw = Raylib.GetRenderWidth();
        int rh = Raylib.GetRenderHeight();
        if (rw <= 0 || rh <= 0)
        {
            if (hasTarget || drawsDirect)
            {
                return;
            }
            (rw, rh) = (WindowedHost.DefaultWidth, WindowedHost.DefaultHeight);
        }
        if (renderScale is null || renderSize != (rw, rh))
        {
            // A new window size keeps the scale reached (or the finest one that is coarser).
            var scales = WindowLayout.RenderScales(rw, rh);
            int start = 0;
            if (renderScale is not null)
            {
                while (start < scales.Length - 1 && scales[start] > renderScale.scale + 1e-4f)
                {
                    start++;
                }
            }
            renderScale = new AdaptiveRenderScale(scales, start);
            renderSize = (rw, rh);
        }
        float scale = fixedScale ?? (adaptive ? renderScale.scale : renderScale.scales[0]);
        var (w, h) = WindowLayout.TargetSize(rw, rh, scale);
        // A target the size of the window, shown unscaled, would only be copied into it.
        // (A window below the smallest game size shows the game overhanging it: that stays a blit.)
        int sw = Raylib.GetScreenWidth();
        int sh = Raylib.GetScreenHeight();
        bool direct = allowDirect && (w, h) == (rw, rh) && (sw, sh) == (rw, rh) && WindowLayout.Letterbox(sw, sh) == new Rect(0, 0, sw, sh);
        if (direct)
        {
            if (!drawsDirect || sceneSize != (w, h))
            {
                DropTarget();
                drawsDirect = true;
                sceneSize = (w, h);
                Debug.Log($"Drawing straight into the {rw}x{rh} window framebuffer.");
            }
            return;
        }
        drawsDirect = false;
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h)
        {
            return;
        }
        DropTarget();
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
        sceneSize = (w, h);
        Debug.Log($"Render target {w}x{h} for a {rw}x{rh} window framebuffer.");
    }
}
