/*
 * Gives the interface tests a small world with one canvas, a simulated mouse and a rectangle
 * comparison. A frame has a fixed order: BeginFrame opens the input, the helper sets the mouse
 * state, and Run steps the world. Input set before BeginFrame or after the step would belong to
 * another frame. Mouse position and button state carry over between helpers, so a drag is a Press,
 * some moves and a Release.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

/// <summary>A world with one canvas and step helpers that drive the mouse like a host would.</summary>
internal sealed class UiScene
{
    public const float Dt = 1f / 60f;

    public UiScene(int width = 1080, int height = 1920)
    {
        world = new World();
        // The screen size is set before the canvas exists, so the canvas can take its scale from
        // the right size from the start.
        world.input.SetScreenSize(width, height);
        canvas = UiFactory.CreateCanvas(world);
    }

    public World world { get; }

    public Canvas canvas { get; }

    public Transform root => canvas.transform;

    public UiEventSystem events => UiEventSystem.For(world);

    /// <summary>An image placed by its centre in reference pixels of the canvas (origin bottom left).</summary>
    public UiImage Image(string name, Transform parent, float x, float y, float w, float h)
    {
        var image = UiFactory.CreateImage(name, parent);
        image.rectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return image;
    }

    /// <summary>
    /// Runs frames with no new input; a button that was pressed stays held.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.input.BeginFrame();
            Run();
        }
    }

    public void Press(float x, float y)
    {
        world.input.BeginFrame();
        world.input.SetMousePosition(new Vector2(x, y));
        world.input.SetMouseButton(0, true);
        Run();
    }

    public void MoveTo(float x, float y)
    {
        world.input.BeginFrame();
        world.input.SetMousePosition(new Vector2(x, y));
        Run();
    }

    public void Release(float x, float y)
    {
        world.input.BeginFrame();
        world.input.SetMousePosition(new Vector2(x, y));
        world.input.SetMouseButton(0, false);
        Run();
    }

    /// <summary>Moves from one point to another over several frames while held.</summary>
    public void DragTo(float x0, float y0, float x1, float y1, int frames = 5)
    {
        // Counting from 1 leaves out the starting point, where Press has already put the mouse,
        // and makes the last frame land exactly on the end. From 1000 to 1300 in 30 frames, the
        // first move goes to 1010.
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            MoveTo(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t));
        }
    }

    public void Wheel(float x, float y, float notches)
    {
        world.input.BeginFrame();
        world.input.SetMousePosition(new Vector2(x, y));
        world.input.AddScroll(new Vector2(0, notches));
        Run();
    }

    /// <summary>
    /// Collects from the world as it stands without running a frame, so step first if something has
    /// changed.
    /// </summary>
    public List<UiDrawItem> Draw()
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(world, items);
        return items;
    }

    private void Run()
    {
        world.Step(Dt);
        // The world counts exceptions from components instead of letting them out of Step, so
        // without this check a broken handler would go unnoticed. Checking after each frame fails
        // the test close to the cause.
        Assert.Equal(0, world.exceptionCount);
    }
}

/// <summary>Rectangle comparison with a tolerance.</summary>
internal static class RectAssert
{
    public static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // The bounds are inclusive and each of the four values has to pass alone. A NaN fails,
        // because comparisons with it are false.
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
