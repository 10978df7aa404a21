using Corvalune.Engine.Core;

namespace Corvalune.Engine.Effects;

/// <summary>
/// The live particles and the generator of one system. Held in a readonly field so a
/// copied object starts with its own, empty store.
/// </summary>
internal sealed class ParticleStore
{
    public Particle[] items = Array.Empty<Particle>();

    public int count;

    // Made with the store so the first emission allocates nothing; seeded at that emission.
    public readonly RandomSource random = new(1);

    public bool seeded;

    /// <summary>Makes room for <paramref name="capacity"/> particles, keeping the oldest live ones.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (items.Length == capacity)
        {
            return;
        }
        var next = new Particle[capacity];
        count = Math.Min(count, capacity);
        Array.Copy(items, next, count);
        items = next;
    }
}
