namespace Corvalune.Engine.Core;

public sealed partial class World
{
    private readonly object localsGate = new();
    private object?[] locals = [];

    /// <summary>
    /// Where this world's lines go; null: to the sink of the flow that logs
    /// (<see cref="Debug.SetSink"/>).
    /// </summary>
    public Action<LogLevel, string>? log { get; set; }

    /// <summary>
    /// Runs <paramref name="action"/> with this world as the calling thread's current one, then
    /// gives the thread back its own: for a callback on a worker thread that reads or sets its
    /// world's class-level state (never its scene objects, which belong to the stepping thread).
    /// </summary>
    public void RunAsCurrent(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var before = current;
        current = this;
        try
        {
            action();
        }
        finally
        {
            current = before;
        }
    }

    /// <summary>
    /// This world's own <typeparamref name="T"/>: made on first use and kept for the world's
    /// life, across scene loads. Class-level state lives here, so worlds side by side never
    /// see each other's.
    /// </summary>
    public T Local<T>()
        where T : class, new()
    {
        int slot = LocalSlot<T>.index;
        var table = Volatile.Read(ref locals);
        if ((uint)slot < (uint)table.Length && table[slot] is T found)
        {
            return found;
        }
        return MakeLocal<T>(slot);
    }

    private T MakeLocal<T>(int slot)
        where T : class, new()
    {
        lock (localsGate)
        {
            var table = locals;
            if ((uint)slot < (uint)table.Length && table[slot] is T found)
            {
                return found;
            }
            if (slot >= table.Length)
            {
                Array.Resize(ref table, Math.Max(slot + 1, table.Length * 2));
            }
            var made = new T();
            table[slot] = made;
            Volatile.Write(ref locals, table);
            return made;
        }
    }

    // One index per type, handed out once: the only thing the worlds share about their locals.
    private static class LocalSlots
    {
        private static int taken;

        public static int Take() => Interlocked.Increment(ref taken) - 1;
    }

    private static class LocalSlot<T>
    {
        public static readonly int index = LocalSlots.Take();
    }
}
