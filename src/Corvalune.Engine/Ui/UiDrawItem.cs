using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// One graphic to draw, fully resolved. Rectangles are screen pixels with y up from the
/// bottom (flip with <c>screenHeight - (y + height)</c> for a y-down target); texel
/// rectangles (<see cref="source"/>) are y down from the top of the texture, as
/// <see cref="Sprite.rect"/>. Draw items in list order, each inside <see cref="clipRect"/>
/// when <see cref="clipped"/> (a scissor rectangle).
/// </summary>
public struct UiDrawItem
{
    /// <summary>Image or text.</summary>
    public UiDrawKind kind { get; internal set; }

    /// <summary>The graphic this item came from (for anything not copied here).</summary>
    public UiGraphic graphic { get; internal set; }

    /// <summary>
    /// Where to draw, unrotated: for an image the part the sprite covers (aspect and
    /// horizontal or vertical fill applied); for a text the box its lines are aligned in.
    /// </summary>
    public Rect rect { get; internal set; }

    /// <summary>Rotation in degrees, counter-clockwise on screen, about <see cref="rotationCenter"/>.</summary>
    public float rotation { get; internal set; }

    /// <summary>The element's centre in screen pixels; rotation turns about it.</summary>
    public Vector2 rotationCenter { get; internal set; }

    /// <summary>Final colour: the graphic's colour × a button's tint × the alpha of enclosing groups.</summary>
    public Color color { get; internal set; }

    /// <summary>True when <see cref="clipRect"/> applies.</summary>
    public bool clipped { get; internal set; }

    /// <summary>Screen rectangle outside which nothing of this item may show.</summary>
    public Rect clipRect { get; internal set; }

    /// <summary>Image: the sprite, or null for a solid rectangle.</summary>
    public Sprite? sprite { get; internal set; }

    /// <summary>Image: the texel rectangle to sample (the sprite's rectangle, cropped by a linear fill).</summary>
    public Rect source { get; internal set; }

    /// <summary>Image: simple, sliced or filled.</summary>
    public UiImageType imageType { get; internal set; }

    /// <summary>Image: fill method (radial fills are drawn with <see cref="BuildRadialFan"/>).</summary>
    public UiFillMethod fillMethod { get; internal set; }

    /// <summary>Image: fill amount, 0 to 1.</summary>
    public float fillAmount { get; internal set; }

    /// <summary>Image: fill origin.</summary>
    public int fillOrigin { get; internal set; }

    /// <summary>Image: radial fill direction.</summary>
    public bool fillClockwise { get; internal set; }

    /// <summary>Sliced image: border in texels (x left, y bottom, z right, w top).</summary>
    public Vector4 border { get; internal set; }

    /// <summary>Sliced image: screen pixels per border texel (drawn with <see cref="BuildSlices"/>).</summary>
    public float borderScale { get; internal set; }

    /// <summary>Text: the text with wrapping line breaks; split at '\n', one line every <see cref="fontSize"/>.</summary>
    public string text { get; internal set; }

    /// <summary>Text: size in screen pixels.</summary>
    public float fontSize { get; internal set; }

    /// <summary>Text: block placement and line alignment inside <see cref="rect"/>.</summary>
    public TextAnchor alignment { get; internal set; }

    /// <summary>Text: bold face.</summary>
    public bool bold { get; internal set; }

    /// <summary>Text: outline colour (alpha 0: none), already multiplied by group alpha.</summary>
    public Color outlineColor { get; internal set; }

    /// <summary>Text: outline thickness in screen pixels.</summary>
    public float outlineWidth { get; internal set; }

    /// <summary>
    /// Nine-slice pieces of a sliced image: fills up to 9 destination rectangles (screen,
    /// y up) and their texel rectangles (y down) and returns how many; empty pieces are left out.
    /// </summary>
    public readonly int BuildSlices(Span<Rect> destinations, Span<Rect> sources)
    {
        var s = source;
        var r = rect;
        float k = borderScale;
        float l = border.X;
        float b = border.Y;
        float rt = border.Z;
        float t = border.W;
        // Borders too wide for the rectangle shrink together, as they would on a small button.
        float fitX = (l + rt) * k > r.width && l + rt > 0 ? r.width / ((l + rt) * k) : 1f;
        float fitY = (b + t) * k > r.height && b + t > 0 ? r.height / ((b + t) * k) : 1f;
        Span<float> dx = stackalloc float[] { r.x, r.x + (l * k * fitX), r.x + r.width - (rt * k * fitX), r.x + r.width };
        Span<float> dy = stackalloc float[] { r.y, r.y + (b * k * fitY), r.y + r.height - (t * k * fitY), r.y + r.height };
        Span<float> sx = stackalloc float[] { s.x, s.x + l, s.x + s.width - rt, s.x + s.width };
        // Texel rows run top down: the bottom slice of the screen is the last rows of the sprite.
        Span<float> sy = stackalloc float[] { s.y + s.height, s.y + s.height - b, s.y + t, s.y };
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col];
                float h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0 || n >= destinations.Length || n >= sources.Length)
                {
                    continue;
                }
                destinations[n] = new Rect(dx[col], dy[row], w, h);
                sources[n] = new Rect(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Triangle fan of a radial fill: vertex 0 is the centre, then the rim from the fill
    /// origin round by the fill amount. Fills screen positions (y up) and texture
    /// coordinates (0 to 1 over the texture, v down) and returns the vertex count (at most 8;
    /// 0 for an empty fill). Draw triangles (0, i, i + 1).
    /// </summary>
    public readonly int BuildRadialFan(Span<Vector2> positions, Span<Vector2> texcoords)
    {
        return UiRadialFill.Build(rect, source, sprite?.texture, fillAmount, fillOrigin, fillClockwise, positions, texcoords);
    }
}
