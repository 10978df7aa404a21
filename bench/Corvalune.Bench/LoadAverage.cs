using System.Globalization;

namespace Corvalune.Bench;

/// <summary>The machine's load average, from /proc/loadavg: how busy the neighbours were while a group ran.</summary>
public static class LoadAverage
{
    /// <summary>The 1, 5 and 15 minute averages as the kernel writes them; "n/a" off Linux.</summary>
    public static string Read()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length >= 3 ? string.Join(' ', parts[..3]) : "n/a";
        }
        catch (IOException)
        {
            return "n/a";
        }
        catch (UnauthorizedAccessException)
        {
            return "n/a";
        }
    }

    /// <summary>The one-minute average of a <see cref="Read"/> value.</summary>
    public static string OneMinute(string load)
    {
        string first = load.Split(' ')[0];
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v.ToString("0.0", CultureInfo.InvariantCulture) : "n/a";
    }
}
