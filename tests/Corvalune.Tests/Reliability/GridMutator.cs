/*
 * Makes one damaged track grid for a given index and seed number. Mutate takes the kind from the
 * cycle in DocumentMutator, creates a Random and splits the grid into lines, then runs the edit
 * for that kind. Three kinds share EditCells and differ in the function that supplies the new cell
 * text. The single Random passes through all the helpers, so changing the order or number of draws
 * changes what follows.
 */
using System.Globalization;
using System.Text;

namespace Corvalune.Tests.Reliability;

/// <summary>Breaks a track grid text in seeded, repeatable ways, cycling through every <see cref="MutationKind"/>.</summary>
internal static class GridMutator
{
    /// <summary>
    /// No entry contains a comma or a newline, so putting one in a cell keeps the row's cell count.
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

    public static (MutationKind kind, string text) Mutate(string grid, int index, int randomSeed)
    {
        // The third hashed value sets this Random apart from the one DocumentMutator makes for the
        // same seed number and index.
        var random = new Random(HashCode.Combine(randomSeed, index, 7));
        // The index must not be negative, or the remainder would fall outside the array.
        MutationKind kind = DocumentMutator.Kinds[index % DocumentMutator.Kinds.Length];
        string[] lines = grid.Split('\n');
        // The 7 passed to Next for the Empty kind must match the number of texts in that array.
        // The last arm takes Noise and any kind without its own arm.
        return (kind, kind switch
        {
            MutationKind.Truncated => grid[..random.Next(grid.Length + 1)],
            MutationKind.WrongType => EditCells(lines, random, _ => Codes[random.Next(Codes.Length)]),
            MutationKind.HugeNumber => EditCells(lines, random, _ => HugeCell(random)),
            MutationKind.DeepNesting => EditCells(lines, random, _ => Deep(random)),
            MutationKind.InvalidUtf8 => Broken(grid, random),
            MutationKind.Empty => new[] { "", "\n", "\n\n\n", lines[0], lines[0] + "\n", ",,,,", lines[0] + "\n,,,,\n" }[random.Next(7)],
            MutationKind.RepeatedMember => Repeat(lines, random),
            _ => Noise(grid, random),
        });
    }

    private static string HugeCell(Random random)
    {
        // Drawn once, so the last form repeats the same number: "Move-Tunnel-NaN|NaN".
        string n = HugeNumbers[random.Next(HugeNumbers.Length)];
        return random.Next(6) switch
        {
            0 => "Item-" + n,
            1 => "Switch-" + n,
            2 => "Tunnel-" + n,
            3 => "TunnelWithBlock-" + n,
            4 => "Move-Item-1|" + n,
            _ => "Move-Tunnel-" + n + "|" + n,
        };
    }

    private static string Deep(Random random)
    {
        // Half the chains have 2 to 49 links, the other half 1,000 to 19,999.
        int depth = random.Next(2) == 0 ? random.Next(2, 50) : random.Next(1000, 20000);
        var sb = new StringBuilder("Move");
        for (int i = 0; i < depth; i++)
        {
            // Separator and token are drawn apart, so "Move|1-Item" is a possible two-link chain.
            sb.Append(random.Next(3) == 0 ? '|' : '-').Append(random.Next(3) == 0 ? "Item" : "1");
        }
        return sb.ToString();
    }

    private static string EditCells(string[] lines, Random random, Func<string, string> replace)
    {
        // The edits go into a copy, leaving the caller's array as it was.
        var copy = (string[])lines.Clone();
        int edits = random.Next(1, 6);
        // A grid with just a header skips the loop, because there is no row 1 to pick, and is
        // returned unchanged.
        for (int e = 0; e < edits && copy.Length > 1; e++)
        {
            int row = random.Next(1, copy.Length);
            var cells = copy[row].Split(',').ToList();
            // Lanes 1 to 4 must exist, so "a,b" is padded to "a,b,,," first. The first cell is
            // left alone.
            while (cells.Count < 5)
            {
                cells.Add("");
            }
            int lane = random.Next(1, 5);
            // The old cell text is passed in, though the functions given by Mutate ignore it and
            // draw a new one. Cells are edited one after another, so a later edit may overwrite an
            // earlier one.
            cells[lane] = replace(cells[lane]);
            copy[row] = string.Join(",", cells);
        }
        return string.Join("\n", copy);
    }

    private static string Broken(string grid, Random random)
    {
        int at = random.Next(grid.Length + 1);
        string bad = random.Next(4) switch
        {
            0 => "\uD800",
            1 => "\uFFFD\uFFFD",
            2 => "Item-\uDFFF",
            _ => "\u0000\r",
        };
        return grid[..at] + bad + grid[at..];
    }

    // Lines repeated many times over: a track far longer than its road.
    private static string Repeat(string[] lines, Random random)
    {
        // With one line, Next(1, 1) returns 1 and the index below would be out of range.
        if (lines.Length < 2)
        {
            return string.Join("\n", lines);
        }
        string line = lines[random.Next(1, lines.Length)];
        int times = random.Next(2) == 0 ? random.Next(2, 20) : random.Next(200, 400);
        var list = lines.ToList();
        // Inserts from position 1 up to the end, never above the header. The original line stays,
        // so times = 2 leaves three copies.
        list.InsertRange(random.Next(1, list.Count + 1), Enumerable.Repeat(line, times));
        return string.Join("\n", list);
    }

    private static string Noise(string grid, Random random)
    {
        const string alphabet = ",-|\n0123456789.eItemCoinSwitchTunnel?";
        var sb = new StringBuilder(grid);
        int edits = random.Next(1, 10);
        for (int i = 0; i < edits; i++)
        {
            int at = random.Next(sb.Length + 1);
            // The coin toss comes first and is drawn even at the end of the text, where a removal
            // becomes an insertion.
            if (random.Next(2) == 0 && at < sb.Length)
            {
                sb.Remove(at, 1);
            }
            else
            {
                sb.Insert(at, alphabet[random.Next(alphabet.Length)].ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }
}
