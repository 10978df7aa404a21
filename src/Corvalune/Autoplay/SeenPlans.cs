namespace Corvalune.Autoplay;

/// <summary>The plans the bot made over its reaction time, oldest first: a ring that grows to the longest it has held.</summary>
internal sealed class SeenPlans
{
    private (double time, float x)[] items = new (double, float)[16];
    private int head;

    public int Count { get; private set; }

    public (double time, float x) First => items[head];

    public (double time, float x) Second => items[(head + 1) % items.Length];

    public void Enqueue((double time, float x) plan)
    {
        if (Count == items.Length)
        {
            var grown = new (double, float)[items.Length * 2];
            for (int i = 0; i < Count; i++)
            {
                grown[i] = items[(head + i) % items.Length];
            }
            items = grown;
            head = 0;
        }
        items[(head + Count) % items.Length] = plan;
        Count++;
    }

    public void Dequeue()
    {
        head = (head + 1) % items.Length;
        Count--;
    }

    public void Clear()
    {
        head = 0;
        Count = 0;
    }
}
