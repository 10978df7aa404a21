/*
 * Turns a track grid, with rows split by newlines and cells by commas, into a CsCheck generator of
 * damaged grids, each labelled with its kind of damage. Of splits the grid once and shares the
 * lines among its generators. Three kinds differ just in the cell text they hand to EditCells; the
 * others cut, splice or repeat raw text. EditCells and Repeat leave the first line, the header, in
 * place and work on copies of the shared lines.
 */
using System.Text;
using CsCheck;

namespace Corvalune.Tests.Reliability;

/// <summary>
/// Broken versions of a track grid text, one generator per <see cref="MutationKind"/>. A failing
/// grid shrinks to a shorter cut, fewer edited cells, a shallower chain.
/// </summary>
internal static class BrokenGrids
{
    /// <summary>
    /// Written into a cell as they stand. None holds a comma or a newline, so the row keeps its
    /// number of cells.
    /// </summary>
    private static readonly string[] Codes =
    [
        "Start", "Finish", "Coin", "Item-", "Item-1", "Switch-", "Switch-?", "Tunnel-", "TunnelWithBlock-", "Move-", "Move-Item-",
        "Move-Item-2|", "Move-Coin-|", "Move-Tunnel-|", "Move-Tunnel-1.5|1|2", "Item-1-2-3", "Switch-0", "Item-0", "Item-5", "Item--1",
        "Tunnel-x", "Move-Nothing-1", " Coin", "coin", "Item-1.5", "TunnelWithBlock-3|1",
    ];

    private static readonly string[] HugeNumbers =
    [
        "99999999999", "-2147483648", "2147483647", "1e39", "-1e39", "1e308", "NaN", "Infinity", "-Infinity", "1e-45", "340282356779733661637539395458142568448",
    ];

    private static readonly Gen<string> HugeCell = Gen.Select(Gen.Int[0, 5], Gen.OneOf(HugeNumbers), (form, n) => form switch
    {
        0 => "Item-" + n,
        1 => "Switch-" + n,
        2 => "Tunnel-" + n,
        3 => "TunnelWithBlock-" + n,
        4 => "Move-Item-1|" + n,
        _ => "Move-Tunnel-" + n + "|" + n,
    });

    // A move chain a few links long, or thousands.
    private static readonly Gen<string> DeepCell = Gen.OneOf<int>(Gen.Int[2, 49], Gen.Int[1000, 19_999])
        .SelectMany(depth => Gen.Select(Gen.Int[0, 2], Gen.Int[0, 2]).Array[depth])
        .Select(links =>
        {
            // Each link adds a separator and a token, and one draw in three picks '|' or "Item".
            // The links (1, 0) and (0, 2) give "Move-Item|1".
            var sb = new StringBuilder("Move");
            foreach (var (separator, token) in links)
            {
                sb.Append(separator == 0 ? '|' : '-').Append(token == 0 ? "Item" : "1");
            }
            return sb.ToString();
        });

    public static Gen<(MutationKind kind, string text)> Of(string grid)
    {
        // Split returns at least one entry, so lines[0] exists for any grid, and joining with a
        // newline gives back the same text.
        string[] lines = grid.Split('\n');
        return Gen.OneOf<(MutationKind kind, string text)>(
            Gen.Int[0, grid.Length].Select(n => (MutationKind.Truncated, grid[..n])),
            EditCells(lines, Gen.OneOf(Codes)).Select(t => (MutationKind.WrongType, t)),
            EditCells(lines, HugeCell).Select(t => (MutationKind.HugeNumber, t)),
            EditCells(lines, DeepCell).Select(t => (MutationKind.DeepNesting, t)),
            Gen.Select(Gen.Int[0, grid.Length], Gen.OneOf("\uD800", "\uFFFD\uFFFD", "Item-\uDFFF", "\u0000\r"),
                (at, bad) => (MutationKind.InvalidUtf8, grid[..at] + bad + grid[at..])),
            Gen.OneOf("", "\n", "\n\n\n", lines[0], lines[0] + "\n", ",,,,", lines[0] + "\n,,,,\n").Select(t => (MutationKind.Empty, t)),
            Repeat(lines).Select(t => (MutationKind.RepeatedMember, t)),
            Noise(grid).Select(t => (MutationKind.Noise, t)));
    }

    // One to five cells of the rows below the header replaced.
    private static Gen<string> EditCells(string[] lines, Gen<string> cell) =>
        Gen.Select(Gen.Int[1, Math.Max(1, lines.Length - 1)], Gen.Int[1, 4], cell).Array[1, 5].Select(edits =>
        {
            // The array is shared by all cases of this generator, so writing to it directly would
            // let edits pile up from case to case.
            var copy = (string[])lines.Clone();
            // With a header alone, the row range is still 1 to 1 and row 1 does not exist, so the
            // edits are dropped and the text comes back unchanged.
            foreach (var (row, lane, text) in copy.Length > 1 ? edits : [])
            {
                var cells = copy[row].Split(',').ToList();
                // Lanes run from 1 to 4, so a short row is padded to five cells first. An empty
                // row with "Coin" in lane 2 becomes ",,Coin,,". Cell 0 is never replaced.
                while (cells.Count < 5)
                {
                    cells.Add("");
                }
                cells[lane] = text;
                // Stored back before the next edit, so two edits of one row both show, and the
                // later one wins if they hit the same cell.
                copy[row] = string.Join(",", cells);
            }
            return string.Join("\n", copy);
        });

    // A line repeated many times over: a track far longer than its road.
    private static Gen<string> Repeat(string[] lines) =>
        lines.Length < 2
            ? Gen.Const(string.Join("\n", lines))
            : Gen.Select(Gen.Int[1, lines.Length - 1], Gen.OneOf<int>(Gen.Int[2, 19], Gen.Int[200, 399]), Gen.Int[1, lines.Length], (line, times, at) =>
            {
                var list = lines.ToList();
                // The copies come on top of the line already there: times = 2 leaves three of it.
                // The position runs from 1 to the line count, so copies can go last but not above
                // the header.
                list.InsertRange(at, Enumerable.Repeat(lines[line], times));
                return string.Join("\n", list);
            });

    private static Gen<string> Noise(string grid) =>
        Gen.Select(Gen.Int[0, grid.Length + 9], Gen.Bool, Gen.Char[",-|\n0123456789.eItemCoinSwitchTunnel?"]).Array[1, 9].Select(edits =>
        {
            var sb = new StringBuilder(grid);
            foreach (var (place, remove, c) in edits)
            {
                int at = Math.Min(place, sb.Length);
                // A removal at the very end turns into an insertion, so no edit is lost. Commas
                // and newlines among the characters can shift cells or split rows.
                if (remove && at < sb.Length)
                {
                    sb.Remove(at, 1);
                }
                else
                {
                    sb.Insert(at, c);
                }
            }
            return sb.ToString();
        });
}
