using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>A store over another that reports whatever save problem the test sets (null: it saves).</summary>
public sealed class SaveProblemStore : IKeyValueStore, ISaveStatus
{
    private IKeyValueStore inner = new InMemoryKeyValueStore();

    public volatile string? problem;

    public string? saveProblem => problem;

    /// <summary>Reads and writes go to <paramref name="store"/> from now on.</summary>
    public SaveProblemStore Over(IKeyValueStore store)
    {
        inner = store;
        return this;
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void SetFloat(string key, float value) => inner.SetFloat(key, value);

    public void SetString(string key, string value) => inner.SetString(key, value);

    public bool HasKey(string key) => inner.HasKey(key);

    public IReadOnlyList<KeyValueEntry> AllEntries() => inner.AllEntries();
}
