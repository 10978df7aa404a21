using System.Collections.Concurrent;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art;

/// <summary>
/// Painted textures by asset path (or another key for textures several assets share), shared by every world of the process. A painter is pure
/// (a path always gives the same texels) and nothing changes a texture once painted, so one
/// copy serves all worlds, and the boot can paint ahead on worker threads while the cover shows.
/// </summary>
public static class PaintCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Textures = new(StringComparer.Ordinal);

    /// <summary>Defines the painter of a path (the first definition stands) and returns what gets its texture, painting it on first call.</summary>
    public static Func<Texture2D> Define(string path, Func<Texture2D> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var texture = Textures.GetOrAdd(path, _ => new Lazy<Texture2D>(() => Repaintable(paint), LazyThreadSafetyMode.ExecutionAndPublication));
        return () => texture.Value;
    }

    // A painter is pure, so a window that keeps the texture on the GPU may drop the pixels and paint them again if asked.
    private static Texture2D Repaintable(Func<Texture2D> paint)
    {
        var texture = paint();
        texture.SetRepainter(() => paint().pixels);
        // A window takes it to the GPU before it is first drawn, and drops the pixels then.
        TextureUploads.Offer(texture);
        return texture;
    }

    /// <summary>True once a painter is defined for the path (painted or not).</summary>
    public static bool IsDefined(string path) => Textures.ContainsKey(path);

    /// <summary>True once the texture of a path has been painted.</summary>
    public static bool IsPainted(string path) => Textures.TryGetValue(path, out var texture) && texture.IsValueCreated;

    /// <summary>
    /// Paints the defined paths among <paramref name="paths"/> on warm-up threads, taken in
    /// order. A texture asked for meanwhile waits for the thread painting it; one not yet
    /// started is painted by whoever asks first. A painter that fails is reported by its loader.
    /// </summary>
    public static Task PaintAhead(IEnumerable<string> paths)
    {
        var jobs = paths.Distinct(StringComparer.Ordinal)
            .Select(p => Textures.GetValueOrDefault(p))
            .OfType<Lazy<Texture2D>>()
            .Where(t => !t.IsValueCreated)
            .Select(t => (Action)(() => _ = t.Value))
            .ToArray();
        return WarmUpThreads.Run(jobs, WarmUpThreads.DefaultThreads);
    }
}
