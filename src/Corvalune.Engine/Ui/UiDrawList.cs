/*
 * Turns one walk of the UI tree into a flat list of resolved draw items. Collect empties the
 * caller's list and hands a struct visitor to UiWalker.Walk, which calls Visit with each graphic's
 * screen rectangle, scale, clip and group alpha. Visit drops what cannot show, settles the colour,
 * then passes a half-filled item by reference to BuildImage or BuildText. These fill the fields of
 * their kind and return false to drop the item. Items are appended as visited, so the walker's
 * order is the draw order.
 */
using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Gathers what the overlay draws this frame, for the host renderer: every shown graphic of
/// every root canvas, in draw order (canvases by sorting order, each tree depth first, later
/// siblings on top). Graphics with nothing to show (alpha 0, zero size, empty text, empty
/// fill, wholly clipped) are left out.
/// </summary>
public static class UiDrawList
{
    /// <summary>Clears <paramref name="items"/> and fills it; a list kept between frames allocates nothing once it has grown.</summary>
    public static void Collect(World world, List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        var visitor = new DrawVisitor { items = items };
        UiWalker.Walk(UiEventSystem.For(world), ref visitor);
    }

    /// <summary>
    /// Holds just a reference to the caller's list, so Visit can be readonly and still append to
    /// it.
    /// </summary>
    private struct DrawVisitor : IUiVisitor
    {
        public List<UiDrawItem> items;

        public readonly void Visit(in UiVisit visit)
        {
            if (!visit.drawn || visit.screen.width <= 0 || visit.screen.height <= 0)
            {
                return;
            }
            var g = visit.graphic;
            var color = g.color * g.tint;
            // Group alpha scales opacity alone, not red, green or blue: a graphic at 0.8 in a
            // group at 0.5 is drawn at 0.4.
            color = color with { a = color.a * visit.alpha };
            if (color.a <= 0)
            {
                return;
            }
            // The rectangle is provisional, as BuildImage may shrink it. The rotation centre stays
            // that of the whole element, so a cropped image still turns about the element's
            // centre.
            var item = new UiDrawItem
            {
                graphic = g,
                rect = visit.screen,
                rotation = visit.rotation,
                rotationCenter = visit.screen.center,
                color = color,
                clipped = visit.clipped,
                clipRect = visit.clip,
                text = "",
            };
            // The guards do the building: a false result skips Add, and a graphic that is neither
            // image nor text adds nothing.
            switch (g)
            {
                case UiImage image when BuildImage(image, visit, ref item):
                    items.Add(item);
                    break;
                case UiText text when BuildText(text, visit, ref item):
                    items.Add(item);
                    break;
            }
        }

        private static bool BuildImage(UiImage image, in UiVisit visit, ref UiDrawItem item)
        {
            var sprite = image.sprite;
            var rect = visit.screen;
            var source = sprite?.rect ?? default;
            var type = image.imageType;
            item.kind = UiDrawKind.Image;
            item.sprite = sprite;
            item.fillMethod = image.fillMethod;
            item.fillAmount = image.fillAmount;
            item.fillOrigin = image.fillOrigin;
            item.fillClockwise = image.fillClockwise;
            // Without a sprite or border there is nothing to slice. Falling back to Simple also
            // lets preserveAspect apply and keeps a null sprite away from the border scale below.
            if (type == UiImageType.Sliced && (sprite is null || image.border == Vector4.Zero))
            {
                type = UiImageType.Simple;
            }
            item.imageType = type;
            // The height checks keep both divisions off zero. This runs before the fill, so a fill
            // crops the fitted rectangle.
            if (type != UiImageType.Sliced && image.preserveAspect && sprite is not null && source.height > 0 && rect.height > 0)
            {
                float aspect = source.width / source.height;
                var pivot = image.rectTransform.pivot;
                // Shrinks the longer side and shares the spare room by pivot: a square sprite in a
                // 200 x 100 box gets width 100, and pivot X 0.5 moves it 50 to the right.
                if (rect.width / rect.height > aspect)
                {
                    float w = rect.height * aspect;
                    rect = rect with { x = rect.x + ((rect.width - w) * pivot.X), width = w };
                }
                else
                {
                    float h = rect.width / aspect;
                    rect = rect with { y = rect.y + ((rect.height - h) * pivot.Y), height = h };
                }
            }
            if (type == UiImageType.Filled)
            {
                // Only linear fills crop here, rectangle and texels by the same share. A radial
                // fill keeps both whole and relies on the fill fields copied above.
                float f = image.fillAmount;
                if (f <= 0)
                {
                    return false;
                }
                if (image.fillMethod == UiFillMethod.Horizontal)
                {
                    // Origin 1 keeps the right end. At 0.25 a 100 wide box starts 75 further right
                    // and becomes 25 wide. The start must move before the width shrinks, since the
                    // shift uses the full width.
                    if (image.fillOrigin == 1)
                    {
                        rect = rect with { x = rect.x + (rect.width * (1 - f)) };
                        source = source with { x = source.x + (source.width * (1 - f)) };
                    }
                    rect = rect with { width = rect.width * f };
                    source = source with { width = source.width * f };
                }
                else if (image.fillMethod == UiFillMethod.Vertical)
                {
                    // Origin 1 keeps the top: the screen rectangle moves up, while the texels
                    // already start at the top row. Otherwise the screen start stays and the texel
                    // start moves down.
                    if (image.fillOrigin == 1)
                    {
                        rect = rect with { y = rect.y + (rect.height * (1 - f)) };
                    }
                    else
                    {
                        // Texel rows run top down: the bottom of the sprite is its last rows.
                        source = source with { y = source.y + (source.height * (1 - f)) };
                    }
                    rect = rect with { height = rect.height * f };
                    source = source with { height = source.height * f };
                }
            }
            if (type == UiImageType.Sliced)
            {
                item.border = image.border;
                // The horizontal scale serves both axes, so borders keep their proportions. The
                // sprite cannot be null here, because Sliced without one became Simple above.
                item.borderScale = visit.scaleX * UiImage.referencePixelsPerUnit / sprite!.pixelsPerUnit;
            }
            item.rect = rect;
            item.source = source;
            return rect.width > 0 && rect.height > 0;
        }

        private static bool BuildText(UiText text, in UiVisit visit, ref UiDrawItem item)
        {
            // Must come first: the rendered text and font size read below are results of this
            // layout, done in the element's local units and then scaled to screen pixels.
            text.Refresh(visit.local.Size());
            var rendered = text.lastRenderedText;
            if (rendered.Length == 0)
            {
                return false;
            }
            item.kind = UiDrawKind.Text;
            item.text = rendered;
            item.fontSize = text.lastRenderedFontSize * visit.scaleY;
            item.alignment = text.alignment;
            item.bold = text.bold;
            var outline = text.outlineColor;
            // The outline takes the group alpha but not the graphic's tint.
            item.outlineColor = outline with { a = outline.a * visit.alpha };
            item.outlineWidth = text.outlineWidth * visit.scaleY;
            return item.fontSize > 0;
        }
    }
}
