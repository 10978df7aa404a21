/*
 * Checks that MemoryTrim answers a full garbage collection with one trim, once its delay has
 * passed. The tests pass in the time in seconds themselves, so no real waiting is involved.
 */
using Corvalune.Desktop.Hosting;

namespace Corvalune.Desktop.Tests.Hosting;

// Alone: a full collection in a test running beside it would move the trim's clock.
[CollectionDefinition(nameof(MemoryTrimTests), DisableParallelization = true)]
public sealed class MemoryTrimCollection;

[Collection(nameof(MemoryTrimTests))]
public class MemoryTrimTests
{
    [Fact]
    public void Frames_without_full_collections_never_trim()
    {
        var trim = new MemoryTrim();
        for (int frame = 0; frame < 600; frame++)
        {
            Assert.False(trim.AfterFrame(frame / 60.0));
        }
        Assert.Equal(0, trim.trims);
    }

    [Fact]
    public void A_full_collection_brings_one_trim_after_the_delay_and_the_trim_does_not_bring_another()
    {
        var trim = new MemoryTrim();
        // The collection must come after the constructor to count as new; the call at 10.0 then
        // notices it and starts the delay.
        GC.Collect();
        Assert.False(trim.AfterFrame(10.0));
        Assert.False(trim.AfterFrame(10.0 + MemoryTrim.Delay - 0.01));
        Assert.True(trim.AfterFrame(10.0 + MemoryTrim.Delay));
        for (int frame = 1; frame <= 600; frame++)
        {
            // Ten more seconds of frames give a trim that set itself off again time to show up.
            Assert.False(trim.AfterFrame(10.0 + MemoryTrim.Delay + (frame / 60.0)));
        }
        Assert.Equal(1, trim.trims);
    }
}
