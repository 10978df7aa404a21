using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Desktop.Demo;

/// <summary>The demo's overlay, built with the UI toolkit: one rounded "PLAY" button that logs its clicks.</summary>
public static class DemoOverlay
{
    /// <summary>Button centre in reference pixels, y down.</summary>
    public static readonly Vector2 ButtonCentre = new(540f, 1560f);

    /// <summary>Button size in reference pixels.</summary>
    public static readonly Vector2 ButtonSize = new(560f, 180f);

    /// <summary>The button's face colour.</summary>
    public static readonly Color Face = new(1f, 0.27f, 0.52f);

    /// <summary>Builds the canvas and the button in the current scene.</summary>
    public static UiButton Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "DemoCanvas");
        var sprite = RoundedSprite(128, 48);
        var button = UiFactory.CreateButton("PlayButton", canvas.transform, "PLAY", sprite);
        var image = button.GetComponent<UiImage>()!;
        image.color = Face;
        image.imageType = UiImageType.Sliced;
        image.border = new Vector4(48, 48, 48, 48);
        // Reference pixels from the bottom left: the layout is y up.
        image.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 1920f - ButtonCentre.Y), ButtonSize);
        var label = button.GetComponentInChildren<UiText>()!;
        label.fontSize = 96f;
        label.bold = true;
        label.color = Color.white;
        button.onClick.AddListener(() => Debug.Log("PLAY pressed"));
        return button;
    }

    private static Sprite RoundedSprite(int size, int radius)
    {
        var t = new Texture2D(size, size, "Rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // A light rim inside the edge reads as a pressable surface.
                float rim = d > radius - 6 ? 0.25f : 0f;
                t.SetPixel(x, y, Color.Lerp(Color.white, new Color(1f, 0.9f, 0.95f), rim).WithAlpha(a));
            }
        }
        t.Apply();
        return new Sprite(t, "Rounded");
    }
}
