namespace Corvalune.Session;

/// <summary>Dotted version numbers ("1.2.0") as the boot and the session compare them.</summary>
public static class VersionText
{
    /// <summary>Parses up to four dotted numbers; missing parts are 0. False when the text is not a version.</summary>
    public static bool TryParse(string? text, out int[] parts)
    {
        parts = new int[4];
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var pieces = text.Trim().Split('.');
        if (pieces.Length > 4)
        {
            return false;
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out parts[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Sign of a - b over all four numbers; 0 when either does not parse (treated as equal).</summary>
    public static int Compare(string? a, string? b)
    {
        if (!TryParse(a, out var x) || !TryParse(b, out var y))
        {
            return 0;
        }
        for (int i = 0; i < 4; i++)
        {
            if (x[i] != y[i])
            {
                return x[i] > y[i] ? 1 : -1;
            }
        }
        return 0;
    }

    /// <summary>True when <paramref name="latest"/> is newer than <paramref name="current"/> by major or minor number.</summary>
    public static bool IsNewerPublished(string? latest, string? current)
    {
        if (!TryParse(latest, out var l) || !TryParse(current, out var c))
        {
            return false;
        }
        return l[0] > c[0] || (l[0] == c[0] && l[1] > c[1]);
    }
}
