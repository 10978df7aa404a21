namespace Corvalune.Track;

/// <summary>
/// A track's grid text read into rows: a header line, then one line per row from the finish
/// down to the start; column 0 labels a row, columns 1 to 4 are its lanes, any further columns
/// are the designer's notes. A lane cell that names a kind but lacks a valid number builds
/// nothing and is kept in <see cref="Problems"/>.
/// </summary>
public sealed class TrackGrid
{
    public const double DefaultInitZ = 100;
    public const double DefaultSpacing = 30;
    public const int DefaultLanes = 4;

    private TrackGrid(int track, string header, IReadOnlyList<TrackRow> rows, IReadOnlyList<TrackCellProblem> problems)
    {
        Track = track;
        Header = header;
        Rows = rows;
        Problems = problems;
    }

    public int Track { get; }

    public string Header { get; }

    // Start row first, finish row last: the order in which the avatar meets them.
    public IReadOnlyList<TrackRow> Rows { get; }

    /// <summary>The malformed cells, by row and lane, in the order they were read.</summary>
    public IReadOnlyList<TrackCellProblem> Problems { get; }

    /// <summary>The first <paramref name="rows"/> rows only, as a road too short for the rest holds them.</summary>
    public TrackGrid Take(int rows) =>
        rows >= Rows.Count ? this : new(Track, Header, Rows.Take(Math.Max(0, rows)).ToList(), Problems.Where(p => p.Row < rows).ToList());

    public static TrackGrid Empty(int track) => new(track, "", [], []);

    public static double RowDistance(int rowNumber, double initZ = DefaultInitZ, double spacing = DefaultSpacing) =>
        initZ + (rowNumber + 1) * spacing;

    /// <summary>Reads a grid and logs a warning for each malformed cell.</summary>
    public static TrackGrid Parse(string? gridText, int track = 0, double initZ = DefaultInitZ, double spacing = DefaultSpacing, int lanes = DefaultLanes)
    {
        TrackGrid grid = Read(gridText, track, initZ, spacing, lanes);
        foreach (TrackCellProblem problem in grid.Problems)
        {
            problem.Log();
        }
        return grid;
    }

    /// <summary>Reads a grid without logging: its problems are left in <see cref="Problems"/>.</summary>
    public static TrackGrid Read(string? gridText, int track = 0, double initZ = DefaultInitZ, double spacing = DefaultSpacing, int lanes = DefaultLanes)
    {
        if (string.IsNullOrEmpty(gridText))
        {
            return Empty(track);
        }
        string[] lines = gridText.Split('\n');
        var rows = new List<TrackRow>(lines.Length - 1);
        var problems = new List<TrackCellProblem>();
        for (int i = lines.Length - 1; i >= 1; i--)
        {
            int rowNumber = rows.Count;
            rows.Add(ReadRow(lines[i], track, rowNumber, RowDistance(rowNumber, initZ, spacing), lanes, problems));
        }
        return new TrackGrid(track, lines[0], rows, problems);
    }

    /// <summary>Reads one row and logs a warning for each malformed cell.</summary>
    public static TrackRow ParseRow(string line, int track, int rowNumber, double distance, int lanes = DefaultLanes)
    {
        var problems = new List<TrackCellProblem>();
        TrackRow row = ReadRow(line, track, rowNumber, distance, lanes, problems);
        foreach (TrackCellProblem problem in problems)
        {
            problem.Log();
        }
        return row;
    }

    /// <summary>Reads one row, adding its malformed cells to <paramref name="problems"/> when given.</summary>
    public static TrackRow ReadRow(string line, int track, int rowNumber, double distance, int lanes = DefaultLanes, List<TrackCellProblem>? problems = null)
    {
        if (line.Length == 0)
        {
            return new TrackRow(rowNumber, distance, line, [], []);
        }
        // Split no further than the lanes: the designer's notes after them may be long.
        int wanted = Math.Max(lanes, 0);
        string[] columns = line.Split(',', wanted + 2);
        int count = Math.Clamp(columns.Length - 1, 0, wanted);
        var laneTexts = new string[count];
        var cells = new TrackCell?[count];
        for (int col = 0; col < count; col++)
        {
            string text = columns[col + 1];
            laneTexts[col] = text;
            if (TrackCell.TryParse(text, out TrackCell? cell) == TrackCellParseStatus.Malformed)
            {
                problems?.Add(new TrackCellProblem(track, rowNumber, col, text));
            }
            cells[col] = cell;
        }
        return new TrackRow(rowNumber, distance, line, laneTexts, cells);
    }
}
