using System.Globalization;

namespace Corvalune.Ui;

/// <summary>
/// The text of a counter's value ("1234", "Combo 1234", "+12"), made once per value and
/// shared: a score, a combo or a coin total changes every few frames in play and would
/// make a new string each time. Values count up one by one, so the block of values after
/// the one in use is made ahead on a background thread; a value whose block is not made
/// yet is formatted on the spot.
/// </summary>
internal sealed class NumberText
{
    private const int BlockSize = 1024;
    private const int Blocks = 8192;

    // Work items made up front, so asking for a block ahead allocates nothing on the caller's thread.
    private readonly BlockBuilder[] builders;
    private readonly string prefix;
    private readonly string?[]?[] made = new string?[]?[Blocks];
    private readonly int[] queued = new int[Blocks];

    private NumberText(string prefix)
    {
        this.prefix = prefix;
        builders = Enumerable.Range(0, 2).Select(_ => new BlockBuilder(this)).ToArray();
    }

    /// <summary>"1234".</summary>
    public static NumberText Plain { get; } = new("");

    /// <summary>"Combo 1234".</summary>
    public static NumberText Combo { get; } = new("Combo ");

    /// <summary>"+12".</summary>
    public static NumberText Plus { get; } = new("+");

    public string Of(int value)
    {
        if (value < 0 || value >= BlockSize * Blocks)
        {
            return Format(value);
        }
        int block = value / BlockSize;
        var texts = Volatile.Read(ref made[block]);
        if (block + 1 < Blocks && Volatile.Read(ref queued[block + 1]) == 0)
        {
            MakeAhead(block + 1);
        }
        if (texts is null)
        {
            if (block == 0)
            {
                // The first block is what every run starts with: made at once, on first use.
                Build(0);
                return Volatile.Read(ref made[0])![value]!;
            }
            MakeAhead(block);
            return Format(value);
        }
        return texts[value % BlockSize]!;
    }

    private string Format(int value) => prefix + value.ToString(CultureInfo.InvariantCulture);

    private void MakeAhead(int block)
    {
        if (Interlocked.CompareExchange(ref queued[block], 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(builders[block % builders.Length].For(block), preferLocal: false);
        }
    }

    private void Build(int block)
    {
        if (Volatile.Read(ref made[block]) is not null)
        {
            return;
        }
        var texts = new string[BlockSize];
        int first = block * BlockSize;
        for (int i = 0; i < BlockSize; i++)
        {
            texts[i] = Format(first + i);
        }
        Interlocked.CompareExchange(ref made[block], texts, null);
        Volatile.Write(ref queued[block], 1);
    }

    private sealed class BlockBuilder : IThreadPoolWorkItem
    {
        private readonly NumberText owner;
        private readonly object gate = new();
        private readonly Queue<int> blocks = new();

        public BlockBuilder(NumberText owner) => this.owner = owner;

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
            owner.Build(block);
        }
    }
}
