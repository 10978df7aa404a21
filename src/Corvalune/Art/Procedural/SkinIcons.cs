using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// The skin shop's pictures, made from the game's own skin pictures: the four items of a skin,
/// a tail streaming behind the avatar and a stretch of road running into space. They reuse the
/// textures the road and the avatar already hold, so opening the shop stays quick.
/// </summary>
public static class SkinIcons
{
    public const int SquareSize = 256;
    public const int WideWidth = 300;
    public const int WideHeight = 206;

    /// <summary>Texels per world unit of the item pictures: 166 reference pixels across.</summary>
    public const float SquarePixelsPerUnit = SquareSize * 100f / 166f;

    /// <summary>Texels per world unit of the wide pictures (the shop sizes them itself).</summary>
    public const float WidePixelsPerUnit = WideWidth * 100f / 225f;

    private static readonly Color SkyTop = ArtPalette.Hex("#05061A");
    private static readonly Color SkyLow = ArtPalette.Hex("#1E0F46");

    /// <summary>A skin's four item pictures (colours 1 to 4), two by two.</summary>
    public static Texture2D Items(string skin, IReadOnlyList<Texture2D> colours)
    {
        const float item = SquareSize / 2f;
        var pixels = new Canvas(SquareSize, SquareSize);
        for (int i = 0; i < colours.Count && i < 4; i++)
        {
            var at = new Vector2((i % 2) + 0.5f, (i / 2) + 0.5f) * item;
            Stamp(pixels, colours[i], at, item);
        }
        return pixels.ToTexture("Item_Icons/" + skin);
    }

    /// <summary>The tail behind the avatar picture, streaming to the left in a gentle wave.</summary>
    public static Texture2D Tail(PlayerArt.TailLook look, Texture2D avatar)
    {
        var strip = TailTextures.Draw(look.pattern, look.rainbow);
        const float headX = WideWidth * 0.72f;
        const float headY = WideHeight * 0.46f;
        const float tailX = WideWidth * 0.02f;
        const float avatarPixels = 138f;
        const float unit = avatarPixels / 1.75f;
        // Drawn wider than in play: the picture is small and the trail is what it shows.
        float startWidth = MathF.Max(look.startWidth, 0.3f) * unit * 1.5f;
        float endWidth = MathF.Max(look.endWidth * unit * 1.5f, 6f);
        float along = (headX - tailX) / (startWidth * TailTextures.Aspect);
        Func<float, float> yOf = x =>
        {
            float d = (headX - x) / (headX - tailX);
            return headY + (WideHeight * 0.16f * d * MathF.Sin(d * MathF.PI * 1.5f));
        };
        var pixels = new Canvas(WideWidth, WideHeight);
        pixels.PaintTexels((x, y) =>
        {
            float t = (headX - x) / (headX - tailX);
            if (t < -0.08f || t > 1f)
            {
                return Color.clear;
            }
            float tc = Math.Clamp(t, 0f, 1f);
            float slope = (yOf(x + 1f) - yOf(x - 1f)) / 2f;
            float across = (y - yOf(x)) / MathF.Sqrt(1f + (slope * slope));
            float width = MathUtil.Lerp(startWidth, endWidth, tc);
            float u = 0.5f + (across / width);
            if (u <= 0f || u >= 1f)
            {
                return Color.clear;
            }
            var s = Sample(strip, u, tc * along, repeat: true);
            var tint = Color.Lerp(look.startColor, look.endColor.WithAlpha(look.endColor.a + (0.25f * look.startColor.a)), tc);
            // The trail fades in from under the body and out towards its end.
            float fade = Sdf.SmoothStep(-0.08f, 0.04f, t) * (1f - Sdf.SmoothStep(0.8f, 1f, t));
            return new Color(s.r * tint.r, s.g * tint.g, s.b * tint.b, Math.Clamp(s.a * tint.a * fade * 1.8f, 0f, 1f));
        });
        if (look.sparks != PlayerArt.Sparks.None)
        {
            Sparkle(pixels, yOf, headX, tailX, look.startColor);
        }
        Stamp(pixels, avatar, new Vector2(headX, headY), avatarPixels);
        return pixels.ToTexture("Tail_Icons/" + look.name);
    }

    /// <summary>A stretch of road with the tile of a road skin, curving away into a starry sky.</summary>
    public static Texture2D Road(string skin, Texture2D tile)
    {
        const float horizon = WideHeight * 0.2f;
        const float corner = 23f;
        var pixels = new Canvas(WideWidth, WideHeight);
        pixels.PaintTexels((x, y) =>
        {
            // Rounded corners: the picture reads as a window onto the course.
            float inside = Sdf.Box(new Vector2(x, y), new Vector2(WideWidth / 2f, WideHeight / 2f), new Vector2((WideWidth / 2f) - 1f, (WideHeight / 2f) - 1f), corner);
            float cover = Math.Clamp(0.5f - inside, 0f, 1f);
            if (cover <= 0f)
            {
                return Color.clear;
            }
            var c = Sky(x, y);
            if (y > horizon)
            {
                var road = RoadAt(tile, x, y, horizon);
                c = Texels.Over(c, road);
            }
            return c.WithAlpha(cover);
        });
        return pixels.ToTexture("Road_Icons/" + skin);
    }

    // 2 × 2 samples of the perspective road under a texel, faded into the distance.
    private static Color RoadAt(Texture2D tile, float x, float y, float horizon)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int sy = 0; sy < 2; sy++)
        {
            for (int sx = 0; sx < 2; sx++)
            {
                float px = x - 0.25f + (sx * 0.5f);
                float py = y - 0.25f + (sy * 0.5f);
                float s = (py - horizon) / (WideHeight - horizon);
                float depth = 1f / MathF.Max(s, 0.02f);
                float bend = 47f * (1f - s) * (1f - s);
                float centre = (WideWidth * 0.5f) + bend;
                float half = WideWidth * 0.47f * s;
                float u = 0.5f + ((px - centre) / (2f * half));
                if (u < 0f || u > 1f)
                {
                    continue;
                }
                var c = Brighter(Sample(tile, u, 1f - ((depth - 1f) * 0.55f), repeat: true), 1.45f);
                float fog = 1f - Sdf.SmoothStep(5f, 14f, depth);
                float k = c.a * fog * 0.25f;
                r += c.r * k;
                g += c.g * k;
                b += c.b * k;
                a += k;
            }
        }
        return a > 0 ? new Color(r / a, g / a, b / a, a) : Color.clear;
    }

    private static Color Sky(float x, float y)
    {
        float v = y / WideHeight;
        var c = Color.Lerp(SkyTop, SkyLow, Sdf.SmoothStep(0f, 0.5f, v));
        int gx = (int)(x / 6f);
        int gy = (int)(y / 6f);
        float h = Texels.Hash(gx, gy);
        if (h > 0.86f)
        {
            float sx = (gx + Texels.Hash(gy, gx)) * 6f;
            float sy = (gy + Texels.Hash(gx + 7, gy)) * 6f;
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(sx, sy));
            float star = MathF.Exp(-d * d / 0.8f) * ((h - 0.86f) / 0.14f);
            c = Color.Lerp(c, Color.white, Math.Clamp(star, 0f, 1f));
        }
        return c;
    }

    // Small glints shed along the trail, as the tails with particles do.
    private static void Sparkle(Canvas pixels, Func<float, float> yOf, float headX, float tailX, Color colour)
    {
        var glint = colour.WithAlpha(1f);
        for (int i = 0; i < 14; i++)
        {
            float t = 0.08f + (0.8f * Texels.Hash(i, 3));
            float x = headX - ((headX - tailX) * t);
            float y = yOf(x) + ((Texels.Hash(i, 5) - 0.5f) * 46f);
            float size = 2f + (3.5f * Texels.Hash(i, 9) * (1f - t));
            pixels.PaintTexels((px, py) =>
            {
                float d = Vector2.Distance(new Vector2(px, py), new Vector2(x, y));
                if (d > size * 4f)
                {
                    return Color.clear;
                }
                float core = Math.Clamp(1.2f - (d / size), 0f, 1f);
                float halo = MathF.Exp(-d / size) * 0.5f;
                return Color.Lerp(glint, Color.white, core).WithAlpha(Math.Clamp(core + halo, 0f, 1f) * (1f - (t * 0.6f)));
            }, new Vector2(x, y), size * 4f);
        }
    }

    /// <summary>Bilinear sample of a texture at (u from the left, v from the top), straight alpha.</summary>
    public static Color Sample(Texture2D texture, float u, float v, bool repeat)
    {
        float fx = (u * texture.width) - 0.5f;
        float fy = (v * texture.height) - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < 2; j++)
        {
            for (int i = 0; i < 2; i++)
            {
                float w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                var c = Texel(texture, x0 + i, y0 + j, repeat);
                r += c.r * c.a * w;
                g += c.g * c.a * w;
                b += c.b * c.a * w;
                a += c.a * w;
            }
        }
        return a > 1e-5f ? new Color(r / a, g / a, b / a, a) : Color.clear;
    }

    private static Color Texel(Texture2D texture, int x, int y, bool repeat)
    {
        if (repeat)
        {
            x = ((x % texture.width) + texture.width) % texture.width;
            y = ((y % texture.height) + texture.height) % texture.height;
        }
        return texture.GetPixel(x, y);
    }

    private static Color Brighter(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    // Draws a picture centred at a point (in texels), <paramref name="size"/> texels square.
    private static void Stamp(Canvas pixels, Texture2D picture, Vector2 centre, float size)
    {
        var origin = centre - new Vector2(size / 2f);
        pixels.PaintTexels((x, y) =>
        {
            float u = (x - origin.X) / size;
            float v = (y - origin.Y) / size;
            return u < 0 || u > 1 || v < 0 || v > 1 ? Color.clear : Sample(picture, u, v, repeat: false);
        }, centre, size / 2f);
    }
}
