using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>A remote-configuration cache held in memory, counting its saves.</summary>
public sealed class InMemoryRemoteConfigCache : IRemoteConfigCache
{
    private readonly object gate = new();
    private string? payload;
    private int saveCount;

    /// <summary>Creates a cache, optionally holding a payload already.</summary>
    public InMemoryRemoteConfigCache(string? payloadJson = null)
    {
        payload = payloadJson;
    }

    /// <summary>The saved payload text, or null.</summary>
    public string? Payload
    {
        get
        {
            lock (gate)
            {
                return payload;
            }
        }
    }

    /// <summary>Number of saves so far.</summary>
    public int SaveCount
    {
        get
        {
            lock (gate)
            {
                return saveCount;
            }
        }
    }

    /// <inheritdoc />
    public string? Load() => Payload;

    /// <inheritdoc />
    public void Save(string payloadJson)
    {
        lock (gate)
        {
            payload = payloadJson;
            saveCount++;
        }
    }
}
