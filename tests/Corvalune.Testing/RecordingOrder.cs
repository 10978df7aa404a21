namespace Corvalune.Testing;

// One counter for every recording double, so a test can tell which service was called first.
internal static class RecordingOrder
{
    private static long last;

    public static long Next() => Interlocked.Increment(ref last);
}
