using System.Numerics;
using Corvalune.Art;
using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>
/// A top-down picture of one track for its designers: the road from the start (bottom) to the
/// finish (top), each cell in the colour and shape the game draws it, slide ranges, tunnels and
/// their walls, row numbers down the side, a legend, and the passable corridor over it all.
/// </summary>
public sealed class TrackPreview
{
    public const int RowHeight = 26;
    public const float PixelsPerUnit = 40;
    public const int Gutter = 64;
    public const int Header = 104;
    public const int Footer = 28;
    public const int LegendWidth = 250;
    private const int LegendHeight = 420;

    /// <summary>The most rows a picture holds: far more than any road carries, and the picture stays a few megabytes.</summary>
    public const int MaxRows = 1000;

    private static readonly Color Background = ArtPalette.Night;
    private static readonly Color RoadDark = ArtPalette.Hex("#141A36");
    private static readonly Color RoadLight = ArtPalette.Hex("#1B2347");
    private static readonly Color LaneLine = ArtPalette.Hex("#2E3A6B");
    private static readonly Color Ink = ArtPalette.Hex("#E8ECFF");
    private static readonly Color Dim = ArtPalette.Hex("#6E78A8");
    private static readonly Color Corridor = ArtPalette.Hex("#5CFFC8");
    private static readonly Color Wall = ArtPalette.Hex("#C8324E");
    private static readonly Color Arch = ArtPalette.Hex("#82E9FF");
    private static readonly Color StartGreen = ArtPalette.Hex("#4DFF9A");

    private readonly TrackGrid grid;
    private readonly IReadOnlyList<IReadOnlyList<LateralSpan>>? corridor;
    private readonly string source;
    private readonly Canvas canvas;

    private TrackPreview(TrackGrid grid, IRowCorridor? corridor, string source)
    {
        this.grid = grid;
        this.corridor = corridor?.Spans(grid);
        this.source = source;
        width = Gutter + (int)MathF.Ceiling(2 * RoadGeometry.RoadHalfWidth * PixelsPerUnit) + 24 + LegendWidth + 16;
        height = Header + Math.Max(Math.Max(grid.Rows.Count, 1) * RowHeight, LegendHeight) + Footer;
        canvas = new Canvas(width, height);
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The first row with no way through, by the corridor given; null when every row has one (or no corridor was given).</summary>
    public int? FirstImpassableRow
    {
        get
        {
            if (corridor is null)
            {
                return null;
            }
            for (int i = 0; i < corridor.Count; i++)
            {
                if (corridor[i].Count == 0)
                {
                    return grid.Rows[i].RowNumber;
                }
            }
            return null;
        }
    }

    /// <summary>Paints the picture of <paramref name="grid"/>; <paramref name="source"/> names where it came from in the title.</summary>
    public static TrackPreview Paint(TrackGrid grid, IRowCorridor? corridor, string source)
    {
        var preview = new TrackPreview(grid, corridor, source);
        preview.PaintAll();
        return preview;
    }

    /// <summary>The picture as 8-bit RGBA, row 0 at the top.</summary>
    public byte[] ToRgba8() => canvas.ToRgba8();

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] ToPng() => PngWriter.Encode(width, height, canvas.ToRgba8());

    /// <summary>The x of the picture's pixel column at road position <paramref name="roadX"/>.</summary>
    public static float ColumnOf(float roadX) => Gutter + ((roadX + RoadGeometry.RoadHalfWidth) * PixelsPerUnit);

    /// <summary>The y of the middle of the row at <paramref name="index"/> of the grid's rows (0 is the start, drawn lowest).</summary>
    public float RowCentre(int index) => Header + ((grid.Rows.Count - 1 - index) * RowHeight) + (RowHeight / 2f);

    private const float RoadLeft = Gutter;

    private static float RoadRight => Gutter + (2 * RoadGeometry.RoadHalfWidth * PixelsPerUnit);

    private void PaintAll()
    {
        canvas.PaintTexels((_, _) => Background);
        PaintRoad();
        for (int i = 0; i < grid.Rows.Count; i++)
        {
            PaintRow(i);
        }
        PaintCorridor();
        PaintRowNumbers();
        PaintTitle();
        PaintLegend();
    }

    private void PaintRoad()
    {
        float top = Header - 6;
        float bottom = Header + (grid.Rows.Count * RowHeight) + 6;
        Rect(RoadLeft, top, RoadRight, bottom, RoadDark);
        for (int i = 0; i < grid.Rows.Count; i += 2)
        {
            float y = RowCentre(i) - (RowHeight / 2f);
            Rect(RoadLeft, y, RoadRight, y + RowHeight, RoadLight.WithAlpha(0.55f));
        }
        // Lane edges, dashed like road paint, and the road's rims.
        for (int lane = 0; lane <= RoadGeometry.Lanes; lane++)
        {
            float x = ColumnOf(RoadGeometry.LaneX(lane) - (RoadGeometry.LaneSpacing / 2));
            canvas.PaintTexels((px, py) => MathF.Abs(px - x) < 1 && py >= top && py < bottom && ((int)(py - top) / 8) % 2 == 0 ? LaneLine : Color.clear, new Vector2(x, (top + bottom) / 2), MathF.Max(bottom - top, 4));
        }
        Rect(RoadLeft, top, RoadLeft + 2, bottom, Arch.WithAlpha(0.6f));
        Rect(RoadRight - 2, top, RoadRight, bottom, Arch.WithAlpha(0.6f));
    }

    private void PaintRow(int index)
    {
        TrackRow row = grid.Rows[index];
        float y = RowCentre(index);
        for (int lane = 0; lane < RoadGeometry.Lanes; lane++)
        {
            if (row.CellAt(lane) is { } cell)
            {
                PaintCell(cell, lane, y);
            }
        }
    }

    private void PaintCell(TrackCell cell, int lane, float y)
    {
        float x = ColumnOf(RoadGeometry.LaneX(lane));
        const float r = 10;
        switch (cell.Kind)
        {
            case TrackCellKind.Start:
                Band(y, StartGreen, "START", chequered: false);
                break;
            case TrackCellKind.Finish:
                Band(y, Ink, "FINISH", chequered: true);
                break;
            case TrackCellKind.Coin:
                Coin(x, y, r * 0.8f);
                break;
            case TrackCellKind.Item:
                Item(cell.Colour!.Value, x, y, r);
                break;
            case TrackCellKind.Switch:
                Switch(cell.Colour!.Value, x, y, r);
                break;
            case TrackCellKind.RandomSwitch:
                Switch(0, x, y, r);
                break;
            case TrackCellKind.Tunnel:
            case TrackCellKind.TunnelWithBlock:
                if (RoadGeometry.TunnelCentre(lane, cell.TunnelX!.Value) is float c)
                {
                    Tunnel(c, y, walled: cell.Kind == TrackCellKind.TunnelWithBlock);
                }
                break;
            case TrackCellKind.MoveItem:
                SlideRange(-RoadGeometry.ItemSlide, RoadGeometry.ItemSlide, y, ArtPalette.Item(cell.Colour!.Value));
                Item(cell.Colour!.Value, x, y, r);
                break;
            case TrackCellKind.MoveCoin:
                SlideRange(-RoadGeometry.ItemSlide, RoadGeometry.ItemSlide, y, ArtPalette.Gold);
                Coin(x, y, r * 0.8f);
                break;
            case TrackCellKind.MoveTunnel:
                if (RoadGeometry.TunnelCentre(lane, cell.TunnelX!.Value) is float m)
                {
                    float half = RoadGeometry.TunnelWidth / 2;
                    SlideRange(-RoadGeometry.TunnelSlide - half, RoadGeometry.TunnelSlide + half, y, Wall);
                    Pillars(m, y, Wall);
                }
                break;
        }
    }

    private void PaintCorridor()
    {
        if (corridor is null)
        {
            return;
        }
        for (int i = 0; i < corridor.Count && i < grid.Rows.Count; i++)
        {
            float top = RowCentre(i) - (RowHeight / 2f);
            if (corridor[i].Count == 0)
            {
                Rect(RoadLeft, top, RoadRight, top + RowHeight, ArtPalette.Danger.WithAlpha(0.38f));
                Rect(RoadLeft, top, RoadRight, top + 2, ArtPalette.Danger);
                Rect(RoadLeft, top + RowHeight - 2, RoadRight, top + RowHeight, ArtPalette.Danger);
                continue;
            }
            foreach (LateralSpan span in corridor[i])
            {
                float l = ColumnOf(span.Min);
                float rgt = ColumnOf(span.Max);
                Rect(l, top, rgt, top + RowHeight, Corridor.WithAlpha(0.14f));
                Rect(l, top, l + 2, top + RowHeight, Corridor.WithAlpha(0.7f));
                Rect(rgt - 2, top, rgt, top + RowHeight, Corridor.WithAlpha(0.7f));
            }
        }
    }

    private void PaintRowNumbers()
    {
        for (int i = 0; i < grid.Rows.Count; i++)
        {
            TrackRow row = grid.Rows[i];
            bool closed = corridor is not null && i < corridor.Count && corridor[i].Count == 0;
            bool busy = row.Cells.Any(c => c is not null);
            Color colour = closed ? ArtPalette.Danger : busy ? Ink : Dim;
            string label = row.RowNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int scale = 2;
            int x = Gutter - 10 - PixelFont.Measure(label, scale);
            int y = (int)RowCentre(i) - (PixelFont.GlyphHeight * scale / 2);
            Text(label, x, y, scale, colour);
            if (closed)
            {
                Text("X", 4, y, scale, ArtPalette.Danger);
            }
        }
    }

    private void PaintTitle()
    {
        Text($"TRACK {grid.Track}", 16, 16, 4, Ink);
        string state = corridor is null ? "" : FirstImpassableRow is int row ? $"  NO WAY THROUGH AT ROW {row}" : "  PASSABLE";
        Text($"{grid.Rows.Count} ROWS{state}", 16, 56, 2, FirstImpassableRow is null ? Corridor : ArtPalette.Danger);
        Text(Shorten(source.ToUpperInvariant(), (width - 32) / PixelFont.Advance), 16, 80, 1, Dim);
    }

    private void PaintLegend()
    {
        int left = (int)RoadRight + 24;
        int y = Header;
        Text("LEGEND", left, y, 2, Ink);
        y += 30;
        for (int colour = 1; colour <= 4; colour++)
        {
            Item(colour, left + 12, y + 7, 10);
            Text($"ITEM-{colour}", left + 34, y + 1, 2, Ink);
            y += 28;
        }
        Coin(left + 12, y + 7, 8);
        Text("COIN", left + 34, y + 1, 2, Ink);
        y += 28;
        Switch(2, left + 12, y + 7, 10);
        Text("SWITCH-2", left + 34, y + 1, 2, Ink);
        y += 28;
        Switch(0, left + 12, y + 7, 10);
        Text("SWITCH-?", left + 34, y + 1, 2, Ink);
        y += 28;
        SlideSwatch(left, y + 7, Ink);
        Text("SLIDES", left + 34, y + 1, 2, Ink);
        y += 28;
        PillarsAt(left + 12, y + 7, 8, Arch);
        Text("TUNNEL", left + 34, y + 1, 2, Ink);
        y += 28;
        Rect(left, y, left + 5, y + 14, Wall);
        PillarsAt(left + 12, y + 7, 8, Arch);
        Rect(left + 19, y, left + 24, y + 14, Wall);
        Text("WALLED", left + 34, y + 1, 2, Ink);
        y += 28;
        Rect(left, y, left + 24, y + 14, Corridor.WithAlpha(0.25f));
        Rect(left, y, left + 2, y + 14, Corridor);
        Rect(left + 22, y, left + 24, y + 14, Corridor);
        Text("WAY THROUGH", left + 34, y + 1, 2, Ink);
        y += 28;
        Rect(left, y, left + 24, y + 14, ArtPalette.Danger.WithAlpha(0.5f));
        Text("NO WAY", left + 34, y + 1, 2, Ink);
        y += 40;
        Text("START AT THE BOTTOM,", left, y, 1, Dim);
        Text("FINISH AT THE TOP.", left, y + 12, 1, Dim);
        Text("ROW NUMBERS AS CHECK", left, y + 30, 1, Dim);
        Text("REPORTS THEM.", left, y + 42, 1, Dim);
    }

    private void Item(int colour, float x, float y, float r)
    {
        var c = ArtPalette.Item(colour);
        var shape = ItemSprites.ShapeOf(colour);
        Shape(shape, x, y, r, 1.2f, ArtPalette.Darken(c, 0.55f));
        Shape(shape, x, y, r, 0, c);
        Shape(p => Sdf.Intersect(shape(p) + 0.25f, Sdf.Ellipse(p, new Vector2(-0.15f, 0.35f), new Vector2(0.45f, 0.2f))), x, y, r, 0, Color.white.WithAlpha(0.3f));
    }

    private void Coin(float x, float y, float r)
    {
        Shape(p => Sdf.Circle(p, Vector2.Zero, 1), x, y, r, 1.2f, ArtPalette.GoldDeep);
        Shape(p => Sdf.Circle(p, Vector2.Zero, 1), x, y, r, 0, ArtPalette.Gold);
        Shape(p => Sdf.Outline(Sdf.Circle(p, Vector2.Zero, 0.62f), 0.09f), x, y, r, 0, ArtPalette.GoldLight);
    }

    // A ring of the colour's shape, as the switch core draws it; colour 0 is the random one.
    private void Switch(int colour, float x, float y, float r)
    {
        Func<Vector2, float> ring = colour == 0
            ? p => Sdf.Outline(Sdf.Circle(p, Vector2.Zero, 0.8f), 0.16f)
            : p => Sdf.Outline(ItemSprites.ShapeOf(colour)(p) + 0.08f, 0.16f);
        if (colour == 0)
        {
            for (int k = 1; k <= 4; k++)
            {
                int quarter = k;
                Shape(p => Sdf.Intersect(ring(p), Quarter(p, quarter)), x, y, r, 0, ArtPalette.Item(k));
            }
            Text("?", (int)x - 2, (int)y - 3, 1, Ink);
            return;
        }
        Shape(ring, x, y, r, 0, ArtPalette.Lighten(ArtPalette.Item(colour), 0.15f));
        Shape(p => Sdf.Circle(p, new Vector2(0, colour == 2 ? -0.15f : 0), 0.2f), x, y, r, 0, Color.white);
    }

    private static float Quarter(Vector2 p, int quarter)
    {
        float a = (MathF.Atan2(p.Y, p.X) / (2 * MathF.PI)) + 0.5f;
        return (int)(a * 4) + 1 == quarter ? -1 : 1;
    }

    private void Tunnel(float centre, float y, bool walled)
    {
        float half = RoadGeometry.TunnelWidth / 2;
        if (walled)
        {
            float leftWall = centre - half - RoadGeometry.PillarWidth;
            float rightWall = centre + half + RoadGeometry.PillarWidth;
            WallBlock(-RoadGeometry.RoadHalfWidth, leftWall, y);
            WallBlock(rightWall, RoadGeometry.RoadHalfWidth, y);
        }
        Pillars(centre, y, walled ? ArtPalette.Lighten(Wall, 0.35f) : Arch);
    }

    private void WallBlock(float from, float to, float y)
    {
        if (to - from <= 0.01f)
        {
            return;
        }
        float l = ColumnOf(from);
        float r = ColumnOf(to);
        float top = y - 8;
        float bottom = y + 8;
        Rect(l, top, r, bottom, Wall);
        var stripe = ArtPalette.Darken(Wall, 0.35f);
        canvas.PaintTexels((px, py) => px >= l && px < r && py >= top + 2 && py < bottom - 2 && ((int)(px + py) / 4) % 3 == 0 ? stripe : Color.clear, new Vector2((l + r) / 2, y), MathF.Max((r - l) / 2, 10));
        Rect(l, top, r, top + 1, ArtPalette.Lighten(Wall, 0.4f));
    }

    private void Pillars(float centre, float y, Color colour)
    {
        float half = RoadGeometry.TunnelWidth / 2;
        float w = RoadGeometry.PillarWidth * PixelsPerUnit;
        float l = ColumnOf(centre - half);
        float r = ColumnOf(centre + half);
        Rect(l - w, y - 10, l, y + 10, colour);
        Rect(r, y - 10, r + w, y + 10, colour);
        // The arch over the opening, as a thin line: it does not hurt.
        Rect(l, y - 10, r, y - 8, colour.WithAlpha(0.55f));
    }

    private void PillarsAt(float x, float y, float half, Color colour)
    {
        Rect(x - half - 3, y - 7, x - half, y + 7, colour);
        Rect(x + half, y - 7, x + half + 3, y + 7, colour);
        Rect(x - half, y - 7, x + half, y - 6, colour.WithAlpha(0.55f));
    }

    private void SlideRange(float from, float to, float y, Color colour)
    {
        float l = ColumnOf(from);
        float r = ColumnOf(to);
        var c = colour.WithAlpha(0.75f);
        canvas.PaintTexels((px, py) => px >= l && px < r && MathF.Abs(py - y) < 1 && ((int)(px - l) / 5) % 2 == 0 ? c : Color.clear, new Vector2((l + r) / 2, y), MathF.Max((r - l) / 2, 4) + 1);
        Arrow(l, y, -1, c);
        Arrow(r, y, 1, c);
    }

    private void SlideSwatch(float left, float y, Color colour)
    {
        Rect(left + 3, y - 0.5f, left + 21, y + 1, colour);
        Arrow(left + 2, y, -1, colour);
        Arrow(left + 22, y, 1, colour);
    }

    private void Arrow(float tipX, float y, int side, Color colour)
    {
        Vector2[] head = [new(tipX, y), new(tipX - (side * 7), y - 5), new(tipX - (side * 7), y + 5)];
        Px(p => Sdf.Polygon(p, head), new Vector2(tipX - (side * 4), y), 8, colour);
    }

    private void Band(float y, Color colour, string label, bool chequered)
    {
        float top = y - (RowHeight / 2f) + 3;
        float bottom = y + (RowHeight / 2f) - 3;
        if (chequered)
        {
            canvas.PaintTexels((px, py) => px >= RoadLeft && px < RoadRight && py >= top && py < bottom ? ((((int)(px - RoadLeft) / 10) + ((int)(py - top) / 10)) % 2 == 0 ? Ink.WithAlpha(0.85f) : Background.WithAlpha(0.85f)) : Color.clear, new Vector2((RoadLeft + RoadRight) / 2, y), (RoadRight - RoadLeft) / 2);
        }
        else
        {
            Rect(RoadLeft, top, RoadRight, bottom, colour.WithAlpha(0.22f));
            Rect(RoadLeft, top, RoadRight, top + 2, colour);
        }
        int scale = 2;
        int w = PixelFont.Measure(label, scale);
        int x = (int)(((RoadLeft + RoadRight) / 2) - (w / 2f));
        Rect(x - 6, y - 9, x + w + 6, y + 9, Background.WithAlpha(0.9f));
        Text(label, x, (int)y - 7, scale, colour);
    }

    // A unit-square shape (as the item art gives it) drawn with radius r pixels, grown by a pixel margin.
    private void Shape(Func<Vector2, float> unitShape, float x, float y, float r, float grow, Color colour) =>
        Px(p => (unitShape(new Vector2((p.X - x) / r, -(p.Y - y) / r)) * r) - grow, new Vector2(x, y), (r * 1.3f) + grow + 2, colour);

    // A shape given as a signed distance in pixels, anti-aliased over one pixel.
    private void Px(Func<Vector2, float> shape, Vector2 centre, float reach, Color colour) =>
        canvas.PaintTexels(
            (px, py) =>
            {
                float d = shape(new Vector2(px, py));
                return d >= 0.5f ? Color.clear : colour.WithAlpha(colour.a * Math.Clamp(0.5f - d, 0, 1));
            },
            centre,
            reach);

    private void Rect(float l, float t, float r, float b, Color colour) =>
        canvas.PaintTexels((px, py) => px >= l && px < r && py >= t && py < b ? colour : Color.clear, new Vector2((l + r) / 2, (t + b) / 2), MathF.Max(r - l, b - t) / 2 + 1);

    private void Text(string text, int x, int y, int scale, Color colour)
    {
        var lit = new HashSet<(int, int)>();
        PixelFont.Draw(text, x, y, scale, (px, py) => lit.Add((px, py)));
        int w = PixelFont.Measure(text, scale);
        int h = PixelFont.GlyphHeight * scale;
        canvas.PaintTexels((px, py) => lit.Contains(((int)px, (int)py)) ? colour : Color.clear, new Vector2(x + (w / 2f), y + (h / 2f)), (MathF.Max(w, h) / 2f) + 1);
    }

    private static string Shorten(string text, int max) => text.Length <= max ? text : "..." + text[^(max - 3)..];
}
