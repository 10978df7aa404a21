namespace Corvalune.Engine.Core;

/// <summary>
/// Assets by path ("Prefabs/Items/Item", "Textures/Skins/UFO_V2/Skin3"). Each path is
/// registered with a factory that runs once, on the first load. A missing path or a
/// wrong type loads as null, never an exception. Loads may come from any thread: a factory
/// runs outside the shared lock, so a worker making one asset ahead of need holds up only
/// a load of that same asset, which waits for it.
/// </summary>
public sealed class Assets
{
    private readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<object?>> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly object gate = new();

    /// <summary>Registers (or replaces) the factory of a path.</summary>
    public void Register<T>(string path, Func<T> factory)
        where T : class
    {
        lock (gate)
        {
            factories[path] = factory;
            loaded.Remove(path);
        }
    }

    /// <summary>Registers an asset that already exists.</summary>
    public void Register<T>(string path, T asset)
        where T : class
    {
        lock (gate)
        {
            factories[path] = () => asset;
            loaded[path] = new Lazy<object?>(asset);
        }
    }

    /// <summary>True when something is registered under the path.</summary>
    public bool Contains(string path)
    {
        lock (gate)
        {
            return factories.ContainsKey(path);
        }
    }

    /// <summary>Every registered path.</summary>
    public IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (gate)
            {
                return factories.Keys.ToArray();
            }
        }
    }

    /// <summary>The asset at a path as <typeparamref name="T"/>, or null when absent, of another type, or its factory failed.</summary>
    public T? Load<T>(string? path)
        where T : class
    {
        if (path is null)
        {
            return null;
        }
        Lazy<object?>? asset;
        lock (gate)
        {
            if (!loaded.TryGetValue(path, out asset))
            {
                if (!factories.TryGetValue(path, out var factory))
                {
                    if (reportedMissing.Add(path))
                    {
                        Debug.LogWarning("Asset not found: " + path);
                    }
                    return null;
                }
                asset = Pending(path, factory);
                loaded[path] = asset;
            }
        }
        return asset.Value as T;
    }

    // Apart from Load: a lambda there would capture its arguments in an object made on every
    // call, found or not, and the game loads sprites and effects all through play.
    private static Lazy<object?> Pending(string path, Func<object?> factory) =>
        new(() => Build(path, factory), LazyThreadSafetyMode.ExecutionAndPublication);

    private static object? Build(string path, Func<object?> factory)
    {
        try
        {
            return factory();
        }
        catch (Exception e)
        {
            Debug.LogError("Asset failed to build: " + path + ": " + e.Message);
            return null;
        }
    }
}
