/*
 * Turns the frame's collected UI items into raylib calls, one item at a time, so later items paint
 * over earlier ones. For each item the scissor is settled first, then the item goes to the text or
 * the image path, and both convert UI rectangles and points to target pixels just before drawing.
 * The scissor stays open from item to item and is tracked in fields, so it must be closed when the
 * loop ends. The lists and arrays are scratch space reused between items and frames, so one
 * instance can serve only one draw at a time.
 */
using System.Numerics;
using Corvalune.Engine.Ui;
using Raylib_cs;
using Rect = Corvalune.Engine.Rendering.Rect;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws the overlay UI of every canvas over the scene, in the toolkit's draw order. The
/// toolkit speaks screen pixels with y up; the surface is y down,
/// and the overlay may sit anywhere in it (<see cref="RenderFrame.origin"/>).
/// </summary>
public sealed class UiOverlayPass : IRenderPass
{
    private readonly List<UiDrawItem> items = new();
    private readonly Vector2[] fanPositions = new Vector2[8];
    private readonly Vector2[] fanUvs = new Vector2[8];
    private readonly Rect[] sliceDest = new Rect[9];
    private readonly Rect[] sliceSrc = new Rect[9];
    private readonly List<string> lines = new();
    private bool scissoring;
    /// <summary>
    /// Holds the last scissor's rectangle in UI pixels, and means something only while scissoring
    /// is true.
    /// </summary>
    private Rect currentClip;

    public void Draw(RenderFrame frame)
    {
        UiDrawList.Collect(frame.world, items);
        foreach (var item in items)
        {
            Clip(frame, item);
            if (item.kind == UiDrawKind.Text)
            {
                DrawText(frame, item);
            }
            else
            {
                DrawImage(frame, item);
            }
        }
        // The last item may have left its scissor open; without this it would cut whatever is
        // drawn next and carry over into the next frame.
        if (scissoring)
        {
            DrawCalls.EndScissor();
            scissoring = false;
        }
    }

    /// <summary>
    /// Brings the scissor in line with one item, changing it only when the clip differs from the
    /// previous item's, so a run of items with equal clips shares one scissor.
    /// </summary>
    private void Clip(RenderFrame frame, in UiDrawItem item)
    {
        if (!item.clipped)
        {
            if (scissoring)
            {
                DrawCalls.EndScissor();
                scissoring = false;
            }
            return;
        }
        if (scissoring && currentClip == item.clipRect)
        {
            return;
        }
        if (scissoring)
        {
            DrawCalls.EndScissor();
        }
        var r = item.clipRect;
        int x = (int)MathF.Floor(frame.origin.X + r.x);
        // The scissor wants its top edge measured downwards: with origin 0, height 720 and a clip
        // at y 100 that is 50 high, the top is 720 - 150 = 570.
        int y = (int)MathF.Floor(frame.origin.Y + frame.height - (r.y + r.height));
        DrawCalls.BeginScissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
        scissoring = true;
        currentClip = r;
    }

    private void DrawImage(RenderFrame frame, in UiDrawItem item)
    {
        var dest = ToTarget(frame, item.rect);
        var tint = FontLibrary.ToRaylib(item.color);
        if (item.color.a <= 0.001f)
        {
            return;
        }
        if (item.sprite is not { } sprite)
        {
            if (item.rotation == 0)
            {
                DrawCalls.DrawRectangle(dest, tint);
            }
            else
            {
                var centre = ToTargetPoint(frame, item.rotationCenter);
                // The pivot is given relative to the rectangle's top left corner, while the
                // rectangle itself is placed at the pivot. A dest at (100, 200) with centre (120,
                // 210) gives origin (20, 10). The angle is negated because flipping y reverses the
                // sense of rotation.
                var origin = new Vector2(centre.X - dest.X, centre.Y - dest.Y);
                DrawCalls.DrawRectanglePro(new Rectangle(centre.X, centre.Y, dest.Width, dest.Height), origin, -item.rotation, tint);
            }
            return;
        }
        var texture = frame.renderer.gpu.Get(sprite.texture).raylibTexture;
        if (item.imageType == UiImageType.Filled && item.fillMethod == UiFillMethod.Radial360)
        {
            int n = item.BuildRadialFan(fanPositions, fanUvs);
            DrawCalls.SetTexture(texture.Id);
            DrawCalls.Begin(DrawMode.Triangles);
            DrawCalls.Color4ub(tint.R, tint.G, tint.B, tint.A);
            // Point 0 is shared by every triangle, so n points give n - 2 of them: five points
            // make (0,2,1), (0,3,2) and (0,4,3), and fewer than three draw nothing.
            for (int i = 1; i + 1 < n; i++)
            {
                // Reversed corners: the target's y runs down, so screen-clockwise turns around.
                Fan(frame, 0);
                Fan(frame, i + 1);
                Fan(frame, i);
            }
            DrawCalls.End();
            DrawCalls.SetTexture(0);
            return;
        }
        if (item.imageType == UiImageType.Sliced)
        {
            int n = item.BuildSlices(sliceDest, sliceSrc);
            for (int i = 0; i < n; i++)
            {
                var s = sliceSrc[i];
                DrawCalls.DrawTexturePro(texture, new Rectangle(s.x, s.y, s.width, s.height), ToTarget(frame, sliceDest[i]), Vector2.Zero, 0f, tint);
            }
            return;
        }
        var src = item.source;
        var source = new Rectangle(src.x, src.y, src.width, src.height);
        if (item.rotation == 0)
        {
            DrawCalls.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        }
        else
        {
            var centre = ToTargetPoint(frame, item.rotationCenter);
            var origin = new Vector2(centre.X - dest.X, centre.Y - dest.Y);
            DrawCalls.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, dest.Width, dest.Height), origin, -item.rotation, tint);
        }
    }

    private void Fan(RenderFrame frame, int i)
    {
        var p = ToTargetPoint(frame, fanPositions[i]);
        // A vertex takes the texture coordinate current when it is issued, so this must come
        // before it.
        DrawCalls.TexCoord(fanUvs[i].X, fanUvs[i].Y);
        DrawCalls.Vertex2(p.X, p.Y);
    }

    private void DrawText(RenderFrame frame, in UiDrawItem item)
    {
        // The fill's alpha decides for the whole item: a transparent fill hides the outline too.
        if (string.IsNullOrEmpty(item.text) || item.fontSize <= 0 || item.color.a <= 0.001f)
        {
            return;
        }
        var fonts = frame.renderer.fonts;
        var rect = ToTarget(frame, item.rect);
        lines.Clear();
        var text = item.text;
        if (!text.Contains('\n'))
        {
            // Most texts are one line: draw the string itself rather than a copy.
            lines.Add(text);
        }
        else
        {
            int start = 0;
            // Runs one step past the end so the last line is added as well; "a\n" yields "a" and
            // an empty line, which still counts towards the height.
            for (int i = 0; i <= text.Length; i++)
            {
                if (i == text.Length || text[i] == '\n')
                {
                    lines.Add(text[start..i]);
                    start = i + 1;
                }
            }
        }
        float lineStep = item.fontSize * FontLibrary.LineHeight;
        // Only the gaps between lines use the full step: three lines of size 20 with a step of 24
        // take 20 + 48 = 68.
        float blockHeight = item.fontSize + (lineStep * (lines.Count - 1));
        var anchor = SceneTextPass.Anchor(item.alignment);
        // The anchor shares out the spare height: 100 - 68 = 32 at 0.5 moves the block down 16. A
        // block taller than its rectangle makes this negative and spills over.
        float y = rect.Y + ((rect.Height - blockHeight) * anchor.Y);
        foreach (var line in lines)
        {
            float w = fonts.Measure(line, item.fontSize, item.bold).X;
            float x = rect.X + ((rect.Width - w) * anchor.X);
            // Rounds only the drawn position; y keeps its fraction, so rounding errors don't add
            // up from line to line.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (item.outlineColor.a > 0 && item.outlineWidth > 0)
            {
                // Eight copies set 45 degrees apart form the outline; they come before the fill so
                // that it covers their middle.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    fonts.Draw(line, at + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * item.outlineWidth), item.fontSize, item.outlineColor, item.bold);
                }
            }
            fonts.Draw(line, at, item.fontSize, item.color, item.bold);
            y += lineStep;
        }
    }

    /// <summary>
    /// A UI rectangle starts at its bottom edge and a target one at its top, hence y plus height is
    /// subtracted; a point has no height to add.
    /// </summary>
    private static Rectangle ToTarget(RenderFrame frame, Rect r) => new(frame.origin.X + r.x, frame.origin.Y + frame.height - (r.y + r.height), r.width, r.height);

    private static Vector2 ToTargetPoint(RenderFrame frame, Vector2 p) => new(frame.origin.X + p.X, frame.origin.Y + frame.height - p.Y);
}
