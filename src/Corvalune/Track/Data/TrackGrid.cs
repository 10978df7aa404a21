/*
 * Turns a road's CSV text into rows ordered by distance. Parse keeps the first line as the header
 * and gives the others to ParseRow, with a distance from RowDistance; ParseRow splits a line into
 * lanes and has TrackCell read each one. Null or empty text gives a grid without rows.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Track.Data;

public sealed class TrackGrid
{
    public const double DefaultInitZ = 100;
    public const double DefaultSpacing = 30;
    public const int DefaultLanes = 4;

    private TrackGrid(int track, string header, IReadOnlyList<TrackRow> rows)
    {
        Track = track;
        Header = header;
        Rows = rows;
    }

    public int Track { get; }

    public string Header { get; }

    // Start row first, finish row last: the order in which the avatar meets them.
    public IReadOnlyList<TrackRow> Rows { get; }

    public static TrackGrid Empty(int track) => new(track, "", []);

    public static double RowDistance(int rowNumber, double initZ = DefaultInitZ, double spacing = DefaultSpacing) =>
        initZ + (rowNumber + 1) * spacing;

    public static TrackGrid Parse(string? gridText, int track = 0, double initZ = DefaultInitZ, double spacing = DefaultSpacing, int lanes = DefaultLanes)
    {
        if (string.IsNullOrEmpty(gridText))
        {
            return Empty(track);
        }
        string[] lines = gridText.Split('\n');
        var rows = new List<TrackRow>(lines.Length - 1);
        // The text is drawn with the finish on top, so it is read bottom up. With the defaults,
        // "h\nA\nB" makes B row 0 at 100 + 1 * 30 = 130 and A row 1 at 160.
        for (int i = lines.Length - 1; i >= 1; i--)
        {
            int rowNumber = rows.Count;
            rows.Add(ParseRow(lines[i], track, rowNumber, RowDistance(rowNumber, initZ, spacing), lanes));
        }
        return new TrackGrid(track, lines[0], rows);
    }

    public static TrackRow ParseRow(string line, int track, int rowNumber, double distance, int lanes = DefaultLanes)
    {
        if (line.Length == 0)
        {
            return new TrackRow(rowNumber, distance, line, [], []);
        }
        string[] columns = line.Split(',');
        // Column 0 is not a lane, so six columns hold five lane texts, cut to four by default. The
        // inner Max keeps a negative lane count from making Clamp throw.
        int count = Math.Clamp(columns.Length - 1, 0, Math.Max(lanes, 0));
        var laneTexts = new string[count];
        var cells = new TrackCell?[count];
        for (int col = 0; col < count; col++)
        {
            string text = columns[col + 1];
            laneTexts[col] = text;
            if (TrackCell.TryParse(text, out TrackCell? cell) == TrackCellParseStatus.Malformed)
            {
                Debug.LogWarning($"Track {track}, row {rowNumber}, lane {col}: cell \"{text}\" lacks a valid number; skipped.");
            }
            cells[col] = cell;
        }
        return new TrackRow(rowNumber, distance, line, laneTexts, cells);
    }
}
