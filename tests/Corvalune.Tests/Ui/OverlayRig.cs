using System.Numerics;
using Corvalune.Art;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Tests.Ui;

/// <summary>A world with the overlay's assets and one 1080 × 1920 canvas, stepped on a fixed clock and driven by the mouse.</summary>
internal sealed class OverlayRig
{
    public OverlayRig(float dt = 1f / 60f)
    {
        this.dt = dt;
        world = new World(seed: 3);
        world.MakeCurrent();
        world.input.SetScreenSize(1080, 1920);
        UiArt.Register(world);
        canvas = UiFactory.CreateCanvas(world);
    }

    public World world { get; }

    public Canvas canvas { get; }

    public float dt { get; }

    public Transform root => canvas.transform;

    /// <summary>An element placed by its centre in reference pixels (origin bottom left).</summary>
    public RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.input.BeginFrame();
            world.Step(dt);
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of frames have run.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / dt));

    public void Press(Vector2 screen)
    {
        world.input.BeginFrame();
        world.input.SetMousePosition(screen);
        world.input.SetMouseButton(0, true);
        world.Step(dt);
    }

    public void Release(Vector2 screen)
    {
        world.input.BeginFrame();
        world.input.SetMousePosition(screen);
        world.input.SetMouseButton(0, false);
        world.Step(dt);
    }

    /// <summary>Screen centre of an element after layout.</summary>
    public Vector2 ScreenCentre(RectTransform rt)
    {
        Canvas.ForceUpdateCanvases(world);
        return rt.GetScreenRect().center;
    }
}
