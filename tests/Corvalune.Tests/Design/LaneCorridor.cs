using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>
/// A quick corridor from the grid alone: a lane is open unless its cell kills every colour the
/// avatar can have there (it starts in colour 1 and may take any switch it meets), and a walled
/// tunnel leaves only its opening. Sliding cells and reaction time are not weighed.
/// </summary>
internal sealed class LaneCorridor : IRowCorridor
{
    private const int StartColour = 1;
    private const int Colours = 4;

    public IReadOnlyList<IReadOnlyList<LateralSpan>> Spans(TrackGrid grid)
    {
        var colours = new HashSet<int> { StartColour };
        var result = new List<IReadOnlyList<LateralSpan>>(grid.Rows.Count);
        foreach (TrackRow row in grid.Rows)
        {
            var open = new List<LateralSpan>();
            LateralSpan? opening = null;
            for (int lane = 0; lane < RoadGeometry.Lanes; lane++)
            {
                TrackCell? cell = row.CellAt(lane);
                if (cell is { Kind: TrackCellKind.TunnelWithBlock } && RoadGeometry.TunnelCentre(lane, cell.TunnelX!.Value) is float c)
                {
                    opening = new LateralSpan(c - (RoadGeometry.TunnelWidth / 2), c + (RoadGeometry.TunnelWidth / 2));
                }
                if (cell is { Kind: TrackCellKind.Item } && !colours.Contains(cell.Colour!.Value))
                {
                    continue;
                }
                float x = RoadGeometry.LaneX(lane);
                Add(open, new LateralSpan(x - (RoadGeometry.LaneSpacing / 2), x + (RoadGeometry.LaneSpacing / 2)));
            }
            result.Add(opening is { } o ? Clip(open, o) : open);
            foreach (TrackCell? cell in row.Cells)
            {
                if (cell?.Kind == TrackCellKind.Switch)
                {
                    colours.Add(cell.Colour!.Value);
                }
                else if (cell?.Kind == TrackCellKind.RandomSwitch)
                {
                    colours.UnionWith(Enumerable.Range(1, Colours));
                }
            }
        }
        return result;
    }

    // Lanes come left to right: a span touching the last one joins it.
    private static void Add(List<LateralSpan> spans, LateralSpan span)
    {
        if (spans.Count > 0 && spans[^1].Max >= span.Min - 1e-4f)
        {
            spans[^1] = spans[^1] with { Max = span.Max };
            return;
        }
        spans.Add(span);
    }

    private static List<LateralSpan> Clip(List<LateralSpan> spans, LateralSpan window)
    {
        var clipped = new List<LateralSpan>();
        foreach (LateralSpan s in spans)
        {
            float min = MathF.Max(s.Min, window.Min);
            float max = MathF.Min(s.Max, window.Max);
            if (max > min)
            {
                clipped.Add(new LateralSpan(min, max));
            }
        }
        return clipped;
    }
}
