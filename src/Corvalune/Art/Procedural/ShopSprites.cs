using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.UiSdf;

namespace Corvalune.Art.Procedural;

/// <summary>The skin shop's own sliced sprites: a white tab face that its colour tints, and a plain veil.</summary>
public static class ShopSprites
{
    /// <summary>Side of the tab face texture, texels.</summary>
    public const int TabSize = 160;

    /// <summary>Nine-slice border of the tab face, texels.</summary>
    public const int TabBorder = 62;

    /// <summary>Side of the veil texture, texels (the inner panel's size and corner, so a veil covers a tile exactly).</summary>
    public const int VeilSize = UiSprites.InnerSize;

    public const int VeilBorder = UiSprites.InnerBorder;

    /// <summary>A near-white rounded face with a gloss at the top and a light rim; the tab's colour gives its hue.</summary>
    public static Texture2D Tab()
    {
        var r = new UiRaster(TabSize, TabSize, TabSize, TabSize);
        var centre = new Vector2(TabSize / 2f);
        var half = new Vector2((TabSize / 2f) - 2f);
        const float radius = 54f;
        Func<Vector2, float> face = p => Box(p, centre, half, radius);
        r.Fill(face, p => Color.Lerp(Color.white, new Color(0.8f, 0.8f, 0.86f), Math.Clamp((p.Y - 8f) / (TabSize - 16f), 0f, 1f)));
        r.Fill(p => MathF.Max(face(p) + 7f, p.Y - 56f), new Color(1f, 1f, 1f, 0.35f));
        r.Fill(p => MathF.Abs(face(p) + 2f) - 1.6f, new Color(1f, 1f, 1f, 0.9f));
        return r.ToTexture("UI/Shop/tab");
    }

    /// <summary>A plain white rounded box for the darkening layers over a tile.</summary>
    public static Texture2D Veil()
    {
        var r = new UiRaster(VeilSize, VeilSize, VeilSize, VeilSize);
        r.Fill(p => Box(p, new Vector2(VeilSize / 2f), new Vector2((VeilSize / 2f) - 1f), 40f), Color.white);
        return r.ToTexture("UI/Shop/veil");
    }
}
