namespace Corvalune.Testing;

/// <summary>What a block of work allocates on the calling thread once the runtime has settled.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="block"/> allocated on this thread over up to
    /// <paramref name="tries"/> runs. The runtime may allocate on the calling thread while it
    /// counts calls or tiers a method up, at a moment that depends on the machine's load;
    /// code that allocates does so on every run.
    /// </summary>
    public static long Fewest(Action block, int tries = 5)
    {
        ArgumentNullException.ThrowIfNull(block);
        long fewest = long.MaxValue;
        for (int i = 0; i < tries && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            block();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
