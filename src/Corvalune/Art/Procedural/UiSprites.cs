using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.UiSdf;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Panels, buttons and bars of the overlay, drawn at two texels per reference pixel. Every
/// shading change (gloss, lip, rim light) lies inside the nine-slice borders, so the
/// stretched middle is flat and nothing kinks however large the element is drawn.
/// </summary>
public static class UiSprites
{
    /// <summary>Texels per reference pixel of the sliced sprites.</summary>
    public const float Density = 2f;

    private static readonly Color Cyan = new(0.3f, 0.88f, 1f);

    /// <summary>Side of the panel texture, texels.</summary>
    public const int PanelSize = 200;

    /// <summary>Nine-slice border of the panel, texels on every side.</summary>
    public const int PanelBorder = 86;

    /// <summary>Side of the inner panel (cards, rows), texels.</summary>
    public const int InnerSize = 120;

    /// <summary>Nine-slice border of the inner panel, texels.</summary>
    public const int InnerBorder = 50;

    /// <summary>Side of a rectangular button texture, texels.</summary>
    public const int ButtonSize = 216;

    /// <summary>Nine-slice border of the rectangular buttons, texels.</summary>
    public const int ButtonBorder = 100;

    /// <summary>Side of a round button texture, texels.</summary>
    public const int RoundSize = 256;

    /// <summary>Side of a bar texture (progress and count-down), texels.</summary>
    public const int BarSize = 112;

    /// <summary>Nine-slice border of the bars: nearly half the side, so a bar as high as its borders is a pill.</summary>
    public const int BarBorder = 54;

    /// <summary>A dark translucent panel with a neon rim and a faint inner glow.</summary>
    public static Texture2D Panel() => RimmedBox("UI/Panel", PanelSize, 74f, new Color(0.055f, 0.07f, 0.19f, 0.92f), Cyan.WithAlpha(0.75f), 5f, 22f);

    /// <summary>A lighter inset card for rows and boxes inside panels, without a rim.</summary>
    public static Texture2D PanelInner() => RimmedBox("UI/PanelInner", InnerSize, 40f, new Color(0.13f, 0.16f, 0.36f, 0.88f), new Color(0.55f, 0.6f, 1f, 0.28f), 3f, 0f);

    /// <summary>A neon outline only, for selection marks.</summary>
    public static Texture2D Frame() => RimmedBox("UI/Frame", InnerSize, 40f, Color.clear, new Color(1f, 0.85f, 0.3f, 1f), 8f, 16f);

    /// <summary>Side of the focus ring textures, texels.</summary>
    public const int FocusRingSize = 240;

    /// <summary>Nine-slice border of the rectangular focus ring, texels.</summary>
    public const int FocusRingBorder = 110;

    /// <summary>The keyboard focus round a button: a white rim with a soft glow either side, tinted by whoever shows it.</summary>
    public static Texture2D FocusRing() => FocusOutline("UI/FocusRing", p => Box(p, new Vector2(FocusRingSize / 2f), new Vector2((FocusRingSize / 2f) - 14f), 92f));

    /// <summary>The keyboard focus round a round button.</summary>
    public static Texture2D FocusRingRound() => FocusOutline("UI/FocusRingRound", p => Circle(p, new Vector2(FocusRingSize / 2f), (FocusRingSize / 2f) - 14f));

    private static Texture2D FocusOutline(string name, Func<Vector2, float> shape) => Draw(name, FocusRingSize, FocusRingSize, r =>
    {
        const float rim = 13f;
        r.Fill(p => MathF.Abs(shape(p) + (rim / 2f)) - (rim / 2f) - 13f, p =>
        {
            float d = MathF.Abs(shape(p) + (rim / 2f)) - (rim / 2f);
            return Color.white.WithAlpha(0.55f * MathF.Exp(-MathF.Max(0f, d) / 5f));
        });
        r.Fill(p => MathF.Abs(shape(p) + (rim / 2f)) - (rim / 2f), Color.white);
    });

    /// <summary>The skin list's backing: a panel with a violet rim.</summary>
    public static Texture2D SkinFrame() => RimmedBox("UI/Shop/skin_frame", PanelSize, 56f, new Color(0.07f, 0.06f, 0.2f, 0.9f), new Color(0.62f, 0.45f, 1f, 0.8f), 5f, 18f);

    /// <summary>A raised, glossy button face in one hue.</summary>
    public static Texture2D Button(string name, ButtonPaint paint) => Draw(name, ButtonSize, ButtonSize, r =>
    {
        const float radius = 76f;
        var centre = new Vector2(ButtonSize / 2f, (ButtonSize / 2f) - 5f);
        var half = new Vector2((ButtonSize / 2f) - 6f, (ButtonSize / 2f) - 15f);
        RaisedFace(r, p => Box(p, centre, half, radius), p => Box(p, centre + new Vector2(0f, 10f), half, radius), centre.Y - half.Y, paint);
    });

    /// <summary>A raised, glossy round button in one hue.</summary>
    public static Texture2D RoundButton(string name, ButtonPaint paint) => Draw(name, RoundSize, RoundSize, r =>
    {
        const float radius = 112f;
        var centre = new Vector2(RoundSize / 2f, (RoundSize / 2f) - 8f);
        RaisedFace(r, p => Circle(p, centre, radius), p => Circle(p, centre + new Vector2(0f, 10f), radius), centre.Y - radius, paint);
    });

    /// <summary>The back of a bar: a dark pill with a faint rim.</summary>
    public static Texture2D BarBack() => Draw("UI/BarBack", BarSize, BarSize, r =>
    {
        var c = new Vector2(BarSize / 2f);
        float radius = (BarSize / 2f) - 1f;
        r.Fill(p => Circle(p, c, radius), new Color(0.02f, 0.03f, 0.1f, 0.85f));
        // Inner shadow at the top reads as a groove.
        r.Fill(p => Circle(p, c, radius), p => new Color(0f, 0f, 0f, 0.35f * Sdf.SmoothStep(0f, 1f, 1f - ((p.Y - 1f) / 28f))));
        r.Fill(p => Ring(p, c, radius - 2f, 3f), new Color(0.5f, 0.6f, 1f, 0.35f));
    });

    /// <summary>The fill of a bar: a near-white glossy pill, tinted by whoever shows it.</summary>
    public static Texture2D BarFill() => Draw("UI/BarFill", BarSize, BarSize, r =>
    {
        var c = new Vector2(BarSize / 2f);
        float radius = (BarSize / 2f) - 1f;
        r.Fill(p => Circle(p, c, radius), p => Color.Lerp(Color.white, new Color(0.72f, 0.72f, 0.78f), (p.Y - 1f) / (BarSize - 2f)));
        r.Fill(p => MathF.Max(Circle(p, c, radius - 8f), p.Y - (c.Y - 14f)), new Color(1f, 1f, 1f, 0.45f));
    });

    /// <summary>A soft round glow, white, for halos behind titles and rewards.</summary>
    public static Texture2D Glow() => Draw("UI/Glow", 128, 128, r =>
    {
        var c = new Vector2(64f);
        r.Fill(p => Circle(p, c, 63f), p =>
        {
            float d = Vector2.Distance(p, c) / 63f;
            return new Color(1f, 1f, 1f, MathF.Exp(-d * d * 4.5f) * (1f - Sdf.SmoothStep(0.8f, 1f, d)));
        });
    });

    /// <summary>The launch cover's sky: deep gradient, two faint nebulae and a field of stars.</summary>
    public static Texture2D LaunchBackdrop()
    {
        const int w = 540;
        const int h = 960;
        // The nebulae are smooth: worked out on a coarse grid and filtered up.
        const int step = 4;
        int cw = (w / step) + 2;
        int ch = (h / step) + 2;
        var sky = new Color[cw * ch];
        for (int gy = 0; gy < ch; gy++)
        {
            for (int gx = 0; gx < cw; gx++)
            {
                sky[(gy * cw) + gx] = SkyAt(gx * step / (float)w, gy * step / (float)h);
            }
        }
        var stars = new float[w * h];
        SplatStars(stars, w, h);
        var texture = new Texture2D(w, h, "UI/LaunchBackdrop") { repeat = false, filterMode = FilterMode.Bilinear };
        var pixels = texture.pixels;
        for (int y = 0; y < h; y++)
        {
            float fy = y / (float)step;
            int gy = (int)fy;
            float ty = fy - gy;
            for (int x = 0; x < w; x++)
            {
                float fx = x / (float)step;
                int gx = (int)fx;
                float tx = fx - gx;
                var top = Color.Lerp(sky[(gy * cw) + gx], sky[(gy * cw) + gx + 1], tx);
                var bottom = Color.Lerp(sky[((gy + 1) * cw) + gx], sky[((gy + 1) * cw) + gx + 1], tx);
                var c = Color.Lerp(top, bottom, ty);
                float star = stars[(y * w) + x];
                int i = ((y * w) + x) * 4;
                pixels[i] = ToByte(c.r + star);
                pixels[i + 1] = ToByte(c.g + star);
                pixels[i + 2] = ToByte(c.b + (star * 1.05f));
                pixels[i + 3] = 255;
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The shop's picture of coins: one coin, or a heap for the big pack.</summary>
    public static Texture2D CoinPile(string name, bool heap) => Draw(name, 320, 320, 100f, r =>
    {
        if (heap)
        {
            UiIcons.DrawCoin(r, new Vector2(30f, 66f), 22f);
            UiIcons.DrawCoin(r, new Vector2(70f, 66f), 22f);
            UiIcons.DrawCoin(r, new Vector2(50f, 70f), 24f);
            UiIcons.DrawCoin(r, new Vector2(38f, 38f), 22f);
            UiIcons.DrawCoin(r, new Vector2(63f, 40f), 23f);
        }
        else
        {
            UiIcons.DrawCoin(r, new Vector2(36f, 60f), 25f);
            UiIcons.DrawCoin(r, new Vector2(62f, 44f), 29f);
        }
    });

    /// <summary>The shop's picture of a life.</summary>
    public static Texture2D LifePicture() => Draw("UI/Shop/life_1", 320, 320, 100f, r =>
        UiIcons.DrawHeart(r, new Vector2(50f, 53f), new Vector2(40f, 37f)));

    private static Texture2D RimmedBox(string name, int size, float radius, Color fill, Color rim, float rimWidth, float glowWidth)
        => Draw(name, size, size, r =>
        {
            var centre = new Vector2(size / 2f);
            var half = new Vector2((size / 2f) - 1f);
            Func<Vector2, float> box = p => Box(p, centre, half, radius);
            r.Fill(box, fill);
            if (glowWidth > 0f)
            {
                r.Fill(box, p => rim.WithAlpha(rim.a * 0.35f * (1f - Sdf.SmoothStep(0f, glowWidth, -box(p)))));
            }
            r.Fill(p => MathF.Abs(box(p) + (rimWidth / 2f)) - (rimWidth / 2f), rim);
        });

    // A drop shadow, a darker lip under the face, the face with a gloss at the top and a light rim.
    private static void RaisedFace(UiRaster r, Func<Vector2, float> face, Func<Vector2, float> lip, float faceTop, ButtonPaint paint)
    {
        r.Fill(p => lip(p - new Vector2(0f, 2f)) - 2f, p => new Color(0f, 0f, 0f, 0.32f * (1f - Sdf.SmoothStep(-6f, 4f, lip(p - new Vector2(0f, 2f))))));
        r.Fill(lip, paint.lip);
        r.Fill(face, p => Color.Lerp(paint.light, paint.face, Sdf.SmoothStep(faceTop + 4f, faceTop + 64f, p.Y)));
        r.Fill(p => MathF.Abs(face(p) + 3f) - 1.6f, p => paint.rim.WithAlpha(paint.rim.a * (1f - Sdf.SmoothStep(faceTop, faceTop + 70f, p.Y))));
    }

    private static Texture2D Draw(string name, int w, int h, Action<UiRaster> paint) => Draw(name, w, h, w, paint);

    private static Texture2D Draw(string name, int w, int h, float designWidth, Action<UiRaster> paint)
    {
        var r = new UiRaster(w, h, designWidth, designWidth * h / w);
        paint(r);
        return r.ToTexture(name);
    }

    private static float Blob(float u, float v, float cu, float cv, float radius)
    {
        float du = (u - cu) / radius;
        float dv = (v - cv) / (radius * 0.9f);
        return MathF.Exp(-((du * du) + (dv * dv)) * 1.6f);
    }

    private static Color SkyAt(float u, float v)
    {
        var top = new Color(0.02f, 0.02f, 0.07f);
        var middle = new Color(0.09f, 0.035f, 0.2f);
        var bottom = new Color(0.015f, 0.05f, 0.13f);
        var magenta = new Color(0.75f, 0.18f, 0.75f);
        var cyan = new Color(0.12f, 0.55f, 0.9f);
        var c = v < 0.55f ? Color.Lerp(top, middle, v / 0.55f) : Color.Lerp(middle, bottom, (v - 0.55f) / 0.45f);
        float cloudA = Blob(u, v, 0.28f, 0.3f, 0.35f) * Texels.Fbm(u * 4.2f, v * 7.5f);
        float cloudB = Blob(u, v, 0.78f, 0.68f, 0.4f) * Texels.Fbm((u * 3.7f) + 11f, (v * 6.1f) + 5f);
        c = Color.Lerp(c, magenta, 0.4f * cloudA * cloudA);
        return Color.Lerp(c, cyan, 0.32f * cloudB * cloudB);
    }

    // Stars on a jittered grid, at most one a cell: sharp bright cores with a little glow.
    private static void SplatStars(float[] stars, int w, int h)
    {
        const int cell = 14;
        for (int gy = 0; gy * cell < h; gy++)
        {
            for (int gx = 0; gx * cell < w; gx++)
            {
                if (Texels.Hash(gx, gy, 1) > 0.42f)
                {
                    continue;
                }
                float sx = (gx + Texels.Hash(gx, gy, 2)) * cell;
                float sy = (gy + Texels.Hash(gx, gy, 3)) * cell;
                float brightness = Texels.Hash(gx, gy, 4);
                float size = 0.45f + (brightness * brightness * 1.1f);
                float peak = 0.25f + (0.75f * brightness);
                int reach = (int)MathF.Ceiling(size * 2.5f);
                for (int y = (int)sy - reach; y <= (int)sy + reach; y++)
                {
                    for (int x = (int)sx - reach; x <= (int)sx + reach; x++)
                    {
                        if ((uint)x >= (uint)w || (uint)y >= (uint)h)
                        {
                            continue;
                        }
                        float dx = x + 0.5f - sx;
                        float dy = y + 0.5f - sy;
                        float d2 = ((dx * dx) + (dy * dy)) / (size * size);
                        int i = (y * w) + x;
                        stars[i] = MathF.Min(1f, stars[i] + (peak * MathF.Exp(-d2 * 1.8f)));
                    }
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
