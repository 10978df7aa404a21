using System.Collections.Concurrent;
using System.Globalization;

namespace Corvalune.Analytics;

/// <summary>
/// Event names and stored keys that end in numbers ("gameplay_start_road_3",
/// "gameplay_die_road_2_stage_4"), made once per number: every road logs a few of them.
/// </summary>
internal static class EventNames
{
    private static readonly ConcurrentDictionary<(string prefix, int n), string> One = new();
    private static readonly ConcurrentDictionary<(string prefix, int n, string middle, int m), string> Two = new();

    /// <summary><paramref name="prefix"/> followed by <paramref name="n"/>.</summary>
    public static string Of(string prefix, int n)
        => One.GetOrAdd((prefix, n), static k => k.prefix + k.n.ToString(CultureInfo.InvariantCulture));

    /// <summary><paramref name="prefix"/>, <paramref name="n"/>, <paramref name="middle"/>, <paramref name="m"/>.</summary>
    public static string Of(string prefix, int n, string middle, int m)
        => Two.GetOrAdd((prefix, n, middle, m), static k => k.prefix + k.n.ToString(CultureInfo.InvariantCulture) + k.middle + k.m.ToString(CultureInfo.InvariantCulture));
}
