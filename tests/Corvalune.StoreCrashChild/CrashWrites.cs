using System.Globalization;
using Corvalune.Platform;

namespace Corvalune.StoreCrashChild;

/// <summary>The write for each counter value, shared by the child and the test that checks it.</summary>
public static class CrashWrites
{
    /// <summary>
    /// Counter i writes i under one of 50 int keys, 13 string keys or 5 real keys; values
    /// only grow, so a later write of a key always holds a larger number.
    /// </summary>
    public static KeyValueEntry EntryFor(long i)
    {
        if (i % 4 == 3)
        {
            return KeyValueEntry.OfString("S" + (i % 13).ToString(CultureInfo.InvariantCulture), i.ToString("D12", CultureInfo.InvariantCulture));
        }
        if (i % 8 == 6)
        {
            // Small enough that a float holds it exactly.
            return KeyValueEntry.OfFloat("F" + (i % 5).ToString(CultureInfo.InvariantCulture), i);
        }
        return KeyValueEntry.OfInt("K" + (i % 50).ToString(CultureInfo.InvariantCulture), checked((int)i));
    }

    /// <summary>The counter that a stored value of the crash writes stands for.</summary>
    public static long CounterOf(KeyValueEntry entry) => entry.Value switch
    {
        int integer => integer,
        float real => (long)real,
        _ => long.Parse((string)entry.Value, CultureInfo.InvariantCulture),
    };
}
