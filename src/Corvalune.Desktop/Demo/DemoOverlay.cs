using System.Numerics;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Raylib_cs;
using Color = Corvalune.Engine.Core.Color;

namespace Corvalune.Desktop.Demo;

/// <summary>
/// The stand-in overlay until the UI toolkit lands: one "PLAY" button, in reference pixels
/// (1080 x 1920, y down) scaled to the target. Clicking it only logs.
/// </summary>
public sealed class DemoOverlay : IRenderPass
{
    /// <summary>Button centre in reference pixels, y down.</summary>
    public static readonly Vector2 ButtonCentre = new(540f, 1560f);

    /// <summary>Button size in reference pixels.</summary>
    public static readonly Vector2 ButtonSize = new(560f, 180f);

    /// <summary>The button's face colour.</summary>
    public static readonly Color Face = new(1f, 0.27f, 0.52f);

    private readonly World world;
    private readonly FontLibrary fonts;
    private bool pressed;

    public DemoOverlay(World world, FontLibrary fonts)
    {
        this.world = world;
        this.fonts = fonts;
    }

    /// <summary>Clicks so far.</summary>
    public int clicks { get; private set; }

    public void Draw(RenderFrame frame)
    {
        float k = frame.height / (float)WindowLayout.ReferenceHeight;
        var size = ButtonSize * k;
        var topLeft = (ButtonCentre * k) - (size / 2f);
        var rect = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        var mouse = world.input.mousePosition;
        var pointer = new Vector2(mouse.X, frame.height - mouse.Y);
        bool over = pointer.X >= rect.X && pointer.X <= rect.X + rect.Width && pointer.Y >= rect.Y && pointer.Y <= rect.Y + rect.Height;
        if (world.input.GetMouseButtonDown(0) && over)
        {
            pressed = true;
        }
        if (world.input.GetMouseButtonUp(0))
        {
            if (pressed && over)
            {
                clicks++;
                Debug.Log("PLAY pressed");
            }
            pressed = false;
        }

        var face = pressed && over ? Face * 0.8f : over ? Color.Lerp(Face, Color.white, 0.15f) : Face;
        var shadow = new Rectangle(rect.X, rect.Y + (10f * k), rect.Width, rect.Height);
        Raylib.DrawRectangleRounded(shadow, 0.5f, 24, FontLibrary.ToRaylib(new Color(0.25f, 0.02f, 0.15f, 0.85f)));
        Raylib.DrawRectangleRounded(rect, 0.5f, 24, FontLibrary.ToRaylib(face.WithAlpha(1f)));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 24, MathF.Max(2f, 6f * k), FontLibrary.ToRaylib(new Color(1f, 0.85f, 0.92f)));
        float fontSize = 96f * k;
        var extent = fonts.Measure("PLAY", fontSize, bold: true);
        fonts.Draw("PLAY", (ButtonCentre * k) - (extent / 2f), fontSize, Color.white, bold: true);
    }
}
