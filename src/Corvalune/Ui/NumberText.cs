using System.Globalization;

namespace Corvalune.Ui;

/// <summary>
/// The text of a counter's value, made once per value and shared: a score or a coin total
/// changes every few frames in play and would make a new string each time. Values count
/// up one by one, so the block of values after the one in use is made ahead on a
/// background thread; a value whose block is not made yet is formatted on the spot.
/// </summary>
internal static class NumberText
{
    private const int BlockSize = 1024;
    private const int Blocks = 8192;

    private static readonly string?[]?[] Made = new string?[]?[Blocks];
    private static readonly int[] Queued = new int[Blocks];

    public static string Of(int value)
    {
        if (value < 0 || value >= BlockSize * Blocks)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        int block = value / BlockSize;
        var made = Volatile.Read(ref Made[block]);
        if (block + 1 < Blocks && Volatile.Read(ref Queued[block + 1]) == 0)
        {
            MakeAhead(block + 1);
        }
        if (made is null)
        {
            if (block == 0)
            {
                // The first block is what every run starts with: made at once, on first use.
                Build(0);
                return Volatile.Read(ref Made[0])![value]!;
            }
            MakeAhead(block);
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return made[value % BlockSize]!;
    }

    private static void MakeAhead(int block)
    {
        if (Interlocked.CompareExchange(ref Queued[block], 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(Builders[block % Builders.Length].For(block), preferLocal: false);
        }
    }

    private static void Build(int block)
    {
        if (Volatile.Read(ref Made[block]) is not null)
        {
            return;
        }
        var texts = new string[BlockSize];
        int first = block * BlockSize;
        for (int i = 0; i < BlockSize; i++)
        {
            texts[i] = (first + i).ToString(CultureInfo.InvariantCulture);
        }
        Interlocked.CompareExchange(ref Made[block], texts, null);
        Volatile.Write(ref Queued[block], 1);
    }

    // Work items made up front, so asking for a block ahead allocates nothing on the caller's thread.
    private static readonly BlockBuilder[] Builders = Enumerable.Range(0, 4).Select(_ => new BlockBuilder()).ToArray();

    private sealed class BlockBuilder : IThreadPoolWorkItem
    {
        private readonly object gate = new();
        private readonly Queue<int> blocks = new();

        public BlockBuilder For(int block)
        {
            lock (gate)
            {
                blocks.Enqueue(block);
            }
            return this;
        }

        public void Execute()
        {
            int block;
            lock (gate)
            {
                if (!blocks.TryDequeue(out block))
                {
                    return;
                }
            }
            Build(block);
        }
    }
}
