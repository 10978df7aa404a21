using System.Collections.Concurrent;

namespace Corvalune.Engine.Rendering;

/// <summary>
/// Textures painted ahead of use, offered to a window so it can take them to the GPU a few a
/// frame and drop their CPU pixels: painted ahead but never shown, they would keep their
/// pixels in the heap for the whole session. Without a window nothing is kept.
/// </summary>
public static class TextureUploads
{
    private static readonly ConcurrentQueue<Texture2D> Offered = new();
    private static int takers;

    /// <summary>True while a window takes offered textures.</summary>
    public static bool wanted => Volatile.Read(ref takers) > 0;

    /// <summary>Marks that a window takes offered textures, until <see cref="StopTaking"/>.</summary>
    public static void StartTaking() => Interlocked.Increment(ref takers);

    /// <summary>Ends what <see cref="StartTaking"/> began; the last taker leaves the queue empty.</summary>
    public static void StopTaking()
    {
        if (Interlocked.Decrement(ref takers) <= 0)
        {
            Volatile.Write(ref takers, 0);
            Offered.Clear();
        }
    }

    /// <summary>Offers a freshly painted texture; callable from any thread, ignored with no window.</summary>
    public static void Offer(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (wanted)
        {
            Offered.Enqueue(texture);
        }
    }

    /// <summary>Textures offered and not yet taken.</summary>
    public static int pending => Offered.Count;

    /// <summary>The next offered texture, if any.</summary>
    public static bool TryTake(out Texture2D texture) => Offered.TryDequeue(out texture!);
}
