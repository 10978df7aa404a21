namespace Corvalune.Track;

public sealed record TrackRow(int RowNumber, double Distance, string Line, IReadOnlyList<string> LaneTexts, IReadOnlyList<TrackCell?> Cells)
{
    // An empty line still takes a row number and a spacing, but gets no post-score area.
    public bool HasPostScoreArea => Line.Length != 0;

    public string PostScoreText => string.Join(",", LaneTexts);

    public TrackCell? CellAt(int lane) => lane >= 0 && lane < Cells.Count ? Cells[lane] : null;
}
