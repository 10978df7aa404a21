namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Hands freed memory back to the system a while after a burst of painting or building.
/// Such a burst ends in a full collection; the heap is small again then, but the collector keeps
/// what it freed committed for later and gives it back only slowly. One compacting, decommitting
/// collection a little later returns it at once. Play that allocates nothing never collects, so it
/// never pays for one.
/// </summary>
public sealed class MemoryTrim
{
    /// <summary>Seconds after the last full collection: painting bursts come in runs, one trim serves them all.</summary>
    public const double Delay = 2.0;

    private int fullCollections = GC.CollectionCount(2);
    private double due = double.NaN;

    /// <summary>Trims collected so far.</summary>
    public int trims { get; private set; }

    /// <summary>Called once a frame with the time in seconds; true when it trimmed.</summary>
    public bool AfterFrame(double now)
    {
        int count = GC.CollectionCount(2);
        if (count != fullCollections)
        {
            fullCollections = count;
            due = now + Delay;
            return false;
        }
        if (double.IsNaN(due) || now < due)
        {
            return false;
        }
        due = double.NaN;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        fullCollections = GC.CollectionCount(2);
        trims++;
        return true;
    }
}
