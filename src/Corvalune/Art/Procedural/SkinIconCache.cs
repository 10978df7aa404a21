using System.Collections.Concurrent;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// The skin shop's pictures, drawn once per process and shared by every world. Drawing all of
/// them takes seconds, so <see cref="WarmUp"/> draws them on a worker thread while the player is
/// still in the lobby; a picture asked for before the worker reached it is drawn on the spot.
/// </summary>
public static class SkinIconCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Pictures = new(StringComparer.Ordinal);
    private static int started;

    /// <summary>The picture under <paramref name="key"/>, drawn by <paramref name="draw"/> the first time.</summary>
    public static Texture2D Get(string key, Func<Texture2D> draw)
        => Pictures.GetOrAdd(key, _ => new Lazy<Texture2D>(draw, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Starts drawing the pictures in order on a worker thread; only the first call does anything.</summary>
    public static void WarmUp(IReadOnlyList<(string key, Func<Texture2D> draw)> jobs)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }
        Task.Run(() =>
        {
            foreach (var (key, draw) in jobs)
            {
                try
                {
                    Get(key, draw);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The asset that needs this picture reports the failure when it asks for it.
                }
            }
        });
    }
}
