namespace Corvalune.Engine.Effects;

/// <summary>
/// Fixed-size ring of trail points, oldest first. Held in a readonly field so a copied
/// object starts with its own, empty ring.
/// </summary>
internal sealed class TrailBuffer
{
    private TrailPoint[] items = Array.Empty<TrailPoint>();
    private int start;

    public int count { get; private set; }

    public int capacity => items.Length;

    public TrailPoint this[int index] => items[(start + index) % items.Length];

    public void Resize(int newCapacity)
    {
        if (newCapacity == items.Length)
        {
            return;
        }
        var next = new TrailPoint[newCapacity];
        // Keep the newest points: they are the ones next to the object.
        int keep = Math.Min(count, newCapacity);
        for (int i = 0; i < keep; i++)
        {
            next[i] = this[count - keep + i];
        }
        items = next;
        start = 0;
        count = keep;
    }

    /// <summary>Adds a point, dropping the oldest when full.</summary>
    public void Push(TrailPoint point)
    {
        if (items.Length == 0)
        {
            return;
        }
        if (count == items.Length)
        {
            DropOldest();
        }
        items[(start + count) % items.Length] = point;
        count++;
    }

    public void DropOldest()
    {
        if (count == 0)
        {
            return;
        }
        start = (start + 1) % items.Length;
        count--;
    }

    public void Clear()
    {
        start = 0;
        count = 0;
    }
}
